using System.Text.Json.Serialization;

/// <summary>
/// How the bundle download paces itself, read from the player's settings file (other keys ignored). The framework's
/// default launches one new download per frame, which spreads the first requests over the first frames; a player on
/// a fast network raises it, or lets each worker take its next file itself (<see cref="DownloadPacing.Worker"/>), so
/// that small files are not held back by the frame rate.
/// </summary>
public sealed class AppUpdateSettings
{
    /// <summary>The framework's default number of new downloads a frame may launch.</summary>
    public const int DefaultLaunchesPerFrame = 1;

    /// <summary>At most this many new downloads start in one frame (at least 1).</summary>
    public int DownloadLaunchesPerFrame { get; init; } = DefaultLaunchesPerFrame;

    /// <summary>When a worker takes its next file: in the frame's pass (the default) or at once on its own thread.</summary>
    public DownloadPacing DownloadPacing { get; init; } = DownloadPacing.Frame;

    /// <summary>Which address a download asks for: the row's name (the default) or its digest copy.</summary>
    public ContentAddresses ContentAddresses { get; init; } = ContentAddresses.Name;

    /// <summary>
    /// Further content addresses (absolute) holding the same sets, tried after the version answer's own when a file
    /// cannot be had from it; none by default.
    /// </summary>
    public IReadOnlyList<string> ContentMirrors { get; init; } = [];

    /// <summary>Whether a changed file whose installed copy a published patch starts from is fetched as that patch; off by default.</summary>
    public bool DownloadPatches { get; init; }

    /// <summary>The framework's default size from which a file is downloaded resumably: 8 MiB.</summary>
    public const long DefaultRangeDownloadMinBytes = 8L * 1024 * 1024;

    /// <summary>
    /// Files of at least this many bytes are received straight into a partial file on the disk, and an interrupted
    /// transfer continues where the last one stopped (at least 1).
    /// </summary>
    public long RangeDownloadMinBytes { get; init; } = DefaultRangeDownloadMinBytes;

    /// <summary>
    /// Whether the boot checks, rewrites and loads the hot-fix assembly on a worker thread (many frames' work, with
    /// the update screen still drawn meanwhile) and takes it up in a later frame; off by default: in the frame.
    /// </summary>
    public bool LoadHotFixOffMainThread { get; init; }

    /// <summary>Reads the settings file; a missing key keeps its default, a malformed file or value is an error naming the file.</summary>
    public static AppUpdateSettings Load(string path)
        => SettingsFile.Load<FileModel, AppUpdateSettings>(path, SettingsJson.Default, static model => new AppUpdateSettings
        {
            DownloadLaunchesPerFrame = model?.DownloadLaunchesPerFrame ?? DefaultLaunchesPerFrame,
            DownloadPacing = model?.DownloadPacing ?? DownloadPacing.Frame,
            ContentAddresses = model?.ContentAddresses ?? ContentAddresses.Name,
            ContentMirrors = model?.ContentMirrors ?? [],
            DownloadPatches = model?.DownloadPatches ?? false,
            RangeDownloadMinBytes = model?.RangeDownloadMinBytes ?? DefaultRangeDownloadMinBytes,
            LoadHotFixOffMainThread = model?.LoadHotFixOffMainThread ?? false,
        }, static s => s.Validate());

    public void Validate()
    {
        if (DownloadLaunchesPerFrame < 1)
            throw new ArgumentException($"{nameof(DownloadLaunchesPerFrame)} must be at least 1, not {DownloadLaunchesPerFrame}.", nameof(DownloadLaunchesPerFrame));
        if (!Enum.IsDefined(DownloadPacing))
            throw new ArgumentException($"{nameof(DownloadPacing)} must be Frame or Worker, not {DownloadPacing}.", nameof(DownloadPacing));
        if (!Enum.IsDefined(ContentAddresses))
            throw new ArgumentException($"{nameof(ContentAddresses)} must be Name or Digest, not {ContentAddresses}.", nameof(ContentAddresses));
        if (RangeDownloadMinBytes < 1)
            throw new ArgumentException($"{nameof(RangeDownloadMinBytes)} must be at least 1, not {RangeDownloadMinBytes}.", nameof(RangeDownloadMinBytes));
        foreach (var mirror in ContentMirrors)
            if (!Uri.TryCreate(mirror, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https" or "file"))
                throw new ArgumentException($"{nameof(ContentMirrors)}: '{mirror}' is not an absolute http, https or file address.", nameof(ContentMirrors));
    }

    internal sealed class FileModel
    {
        [JsonPropertyName("DownloadLaunchesPerFrame")] public int? DownloadLaunchesPerFrame { get; set; }
        [JsonPropertyName("DownloadPacing"), JsonConverter(typeof(JsonStringEnumConverter<DownloadPacing>))] public DownloadPacing? DownloadPacing { get; set; }
        [JsonPropertyName("ContentAddresses"), JsonConverter(typeof(JsonStringEnumConverter<ContentAddresses>))] public ContentAddresses? ContentAddresses { get; set; }
        [JsonPropertyName("ContentMirrors")] public string[]? ContentMirrors { get; set; }
        [JsonPropertyName("DownloadPatches")] public bool? DownloadPatches { get; set; }
        [JsonPropertyName("RangeDownloadMinBytes")] public long? RangeDownloadMinBytes { get; set; }
        [JsonPropertyName("LoadHotFixOffMainThread")] public bool? LoadHotFixOffMainThread { get; set; }
    }
}
