namespace Tarn.Player.Cli;

/// <summary>What the user asked the player for on the command line.</summary>
public sealed record PlayerOptions
{
    public string Device { get; init; } = PlayerCommand.DefaultDevice;

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    public string? DataDirectory { get; init; }

    public string? CacheDirectory { get; init; }

    /// <summary>Headless only: step fixed frames back to back instead of in real time.</summary>
    public bool NoPacing { get; init; }
}
