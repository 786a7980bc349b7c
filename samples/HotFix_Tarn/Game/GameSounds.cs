using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace HotFix_Tarn.Game;

/// <summary>The game's short sounds (synthesized for it, in Game/Audio of the content), played on one audio source.</summary>
internal static class GameSounds
{
    public const string Coin = "Coin";
    public const string PanelOpen = "PanelOpen";
    public const string PanelClose = "PanelClose";
    public const string Reward = "Reward";
    static readonly string[] Names = [Coin, PanelOpen, PanelClose, Reward];
    static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    static AudioSource? source;

    /// <summary>The name of the sound played last (for the tour's checks and the log).</summary>
    public static string? LastPlayed { get; private set; }

    public static async CTask Load()
    {
        clips.Clear();
        var holder = new GameObject("GameAudio");
        source = holder.AddComponent<AudioSource>();
        source.playOnAwake = false;
        foreach (var name in Names)
        {
            var clip = await Mgr.Assetbundle.LoadAsset<AudioClip>("Game/Audio/" + name + ".wav", name);
            if (clip is not null) clips[name] = clip;
            else CLog.Error("The sound '" + name + "' is missing from the content.");
        }
    }

    public static void Play(string name)
    {
        if (source is null || !clips.TryGetValue(name, out var clip)) return;
        // A sound asked for again while it still plays is not cut short by its own restart.
        var tools = AudioClipTools.Instance;
        if (source.isPlaying && tools.IsSampleAudioClip(tools.getClip(source), clip)) return;
        source.clip = clip;
        source.Play();
        LastPlayed = name;
    }
}
