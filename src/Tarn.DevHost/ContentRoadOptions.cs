namespace Tarn.DevHost;

/// <summary>Where the update road gets its content from.</summary>
public sealed record ContentRoadOptions
{
    /// <summary>An outside version service base URL; null starts the embedded service.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>PEM file of the public key that signs an outside server's bundle file list.</summary>
    public string? PublicKeyFile { get; init; }

    /// <summary>The content source folder; null takes the repository's sample content.</summary>
    public string? ContentSource { get; init; }

    /// <summary>The built hot-fix assembly to pack; null takes the sample built beside the player.</summary>
    public string? HotFixAssembly { get; init; }

    /// <summary>Packs no hot-fix assembly at all: the boot then stops after the UI root, with the update screen up.</summary>
    public bool WithoutHotFix { get; init; }

    /// <summary>The installed application's version text, which the embedded service reports as current.</summary>
    public required string AppVersion { get; init; }

    /// <summary>Throttles the embedded service's answers to this many bytes per second (to watch a download).</summary>
    public int? ThrottleBytesPerSecond { get; init; }

    /// <summary>Embedded service only: send the development installer at this many bytes per second (the bundle rate wins when both are set).</summary>
    public int? InstallerBytesPerSecond { get; init; }

    /// <summary>Writes one log line per request the embedded service answers.</summary>
    public bool LogRequests { get; init; }
}
