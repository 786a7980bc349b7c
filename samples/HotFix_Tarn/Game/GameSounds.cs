namespace HotFix_Tarn.Game;

/// <summary>The game's short sounds (synthesized for it, in Game/Audio of the content), by asset path, played with <see cref="OneShotSound"/>.</summary>
internal static class GameSounds
{
    public const string Coin = "Game/Audio/Coin.wav";
    public const string PanelOpen = "Game/Audio/PanelOpen.wav";
    public const string PanelClose = "Game/Audio/PanelClose.wav";
    public const string Reward = "Game/Audio/Reward.wav";

    /// <summary>Loads the clips now, so that the first plays are not late.</summary>
    public static CTask Load() => OneShotSound.Preload(Coin, PanelOpen, PanelClose, Reward);
}
