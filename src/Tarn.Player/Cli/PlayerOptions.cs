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

    /// <summary>Show the gallery of UI primitives instead of booting the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>Show the gallery's 3D scene instead of booting the game.</summary>
    public bool Gallery3D { get; init; }

    /// <summary>The version service base URL to update from; none takes the host's or the settings file's.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>PEM file of the public key that signs the outside server's bundle file list.</summary>
    public string? PublicKeyFile { get; init; }

    /// <summary>Overrides the device profile's network: "lan", "carrier" or "none".</summary>
    public string? Network { get; init; }
}
