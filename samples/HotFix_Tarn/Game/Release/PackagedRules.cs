// One of the two releases is built: the published one with TARN_PUBLISHED_RELEASE (HotFixRelease=Published).
#if !TARN_PUBLISHED_RELEASE
namespace HotFix_Tarn.Game.Release;

/// <summary>The rules of the release the player ships with.</summary>
public static class GameRules
{
    /// <summary>The release of the game's code, shown on the title screen.</summary>
    public const int CodeRelease = 1;

    /// <summary>What the price list charges of an item's price, in percent.</summary>
    public const int PricePercent = 100;

    /// <summary>The line the code of this release adds to the title screen; none in the shipped release.</summary>
    public static string? PatchLine => null;
}
#endif
