namespace Tarn.Player.Cli;

/// <summary>What the user asked the player for on the command line.</summary>
public sealed record PlayerOptions
{
    public string Device { get; init; } = PlayerCommand.DefaultDevice;

    public bool Headless { get; init; }

    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>"device" or "window": the size of the screenshots; none takes the device's for --screenshot and the window's for the shots of a tour or an input script.</summary>
    public string? ScreenshotScale { get; init; }

    public string? DataDirectory { get; init; }

    public string? CacheDirectory { get; init; }

    /// <summary>Headless only: step fixed frames back to back instead of in real time.</summary>
    public bool NoPacing { get; init; }

    /// <summary>The version service base URL to update from; none takes the host's or the settings file's.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>PEM file of the public key that signs the outside server's bundle file list.</summary>
    public string? PublicKeyFile { get; init; }

    /// <summary>Overrides the device profile's network: "lan", "carrier" or "none".</summary>
    public string? Network { get; init; }

    /// <summary>Print how long the start took: to the update source being ready, and to the end of the first frame.</summary>
    public bool ReportStartup { get; init; }

    /// <summary>At the end of the run, print the slowest frames' main-thread CPU time and the named work in them.</summary>
    public bool ReportFrames { get; init; }

    /// <summary>The SDK simulator's roads to fail on purpose: "login", "ad-load", "ad-show".</summary>
    public IReadOnlyList<string> SdkFailures { get; init; } = [];

    /// <summary>Development mode: the folder the hot-fix assembly is run from and reloaded from when it changes.</summary>
    public string? HotFixDevelopmentDir { get; init; }

    /// <summary>"debug", "info", "warn" or "error" (<see cref="PlayerLogLevel"/>); none takes the mode's default.</summary>
    public string? LogLevel { get; init; }

    /// <summary>The settings file to read instead of the one beside the program.</summary>
    public string? SettingsFile { get; init; }
}
