using System.Text.Json.Serialization;

/// <summary>
/// The version service base URLs of a deployment and how long or how slowly a transfer from its servers may stall, read from the
/// player's settings file (JSON, other keys ignored). Each URL is an absolute http(s) URL ending with "/", because
/// requests append their path directly.
/// </summary>
public sealed class AppServerSettings
{
    public const string DefaultServerURL = "http://127.0.0.1:5080/";

    public string ReleaseServerURL { get; init; } = DefaultServerURL;

    public string TestServerURL { get; init; } = DefaultServerURL;

    public string EditorTestServerURL { get; init; } = DefaultServerURL;

    /// <summary>
    /// The public key (SubjectPublicKeyInfo PEM) that content signatures are checked against: downloaded code runs
    /// only when its signature verifies with this key. None means no signed content can be accepted.
    /// </summary>
    public string? ContentPublicKey { get; init; }

    /// <summary>
    /// Seconds a transfer on the update road (version answer, lists, signatures, bundles, installer) may go without
    /// receiving a byte before it fails and takes the retry road. The default suits a phone network.
    /// </summary>
    public double TransferStallSeconds { get; init; } = DefaultTransferStallSeconds;

    public const double DefaultTransferStallSeconds = 20;

    /// <summary>
    /// The slowest a transfer on the update road may be: at least this many bytes per second on average over every
    /// <see cref="TransferRateWindowSeconds"/>, and done within two windows plus the time its size takes at this rate.
    /// A server slower than that (a drip) fails the transfer, which takes the retry road saying the server is too slow.
    /// 0 switches the floor off. The default suits a slow phone network.
    /// </summary>
    public double MinimumTransferBytesPerSecond { get; init; } = DefaultMinimumTransferBytesPerSecond;

    public const double DefaultMinimumTransferBytesPerSecond = 1024;

    /// <summary>The window over which <see cref="MinimumTransferBytesPerSecond"/> is averaged, in seconds.</summary>
    public double TransferRateWindowSeconds { get; init; } = DefaultTransferRateWindowSeconds;

    public const double DefaultTransferRateWindowSeconds = 30;

    /// <summary>The rate floor these settings give every web request; none when it is switched off.</summary>
    public Tarn.Engine.Net.TransferRateFloor? RateFloor => MinimumTransferBytesPerSecond > 0
        ? new Tarn.Engine.Net.TransferRateFloor(MinimumTransferBytesPerSecond, TimeSpan.FromSeconds(TransferRateWindowSeconds))
        : null;

    /// <summary>Reads the settings file; a missing key keeps its default, a malformed file or URL is an error naming the file.</summary>
    public static AppServerSettings Load(string path)
        => SettingsFile.Load<FileModel, AppServerSettings>(path, SettingsJson.Default, static model => new AppServerSettings
        {
            ReleaseServerURL = model?.ReleaseServerURL ?? DefaultServerURL,
            TestServerURL = model?.TestServerURL ?? DefaultServerURL,
            EditorTestServerURL = model?.EditorTestServerURL ?? DefaultServerURL,
            ContentPublicKey = string.IsNullOrWhiteSpace(model?.ContentPublicKey) ? null : model.ContentPublicKey,
            TransferStallSeconds = model?.TransferStallSeconds ?? DefaultTransferStallSeconds,
            MinimumTransferBytesPerSecond = model?.MinimumTransferBytesPerSecond ?? DefaultMinimumTransferBytesPerSecond,
            TransferRateWindowSeconds = model?.TransferRateWindowSeconds ?? DefaultTransferRateWindowSeconds,
        }, static s => s.Validate());

    public void Validate()
    {
        Check(ReleaseServerURL, nameof(ReleaseServerURL));
        Check(TestServerURL, nameof(TestServerURL));
        Check(EditorTestServerURL, nameof(EditorTestServerURL));
        if (!(TransferStallSeconds > 0) || double.IsInfinity(TransferStallSeconds))
            throw new ArgumentException($"{nameof(TransferStallSeconds)} must be a number of seconds above 0, not {TransferStallSeconds}.", nameof(TransferStallSeconds));
        if (!(MinimumTransferBytesPerSecond >= 0) || double.IsInfinity(MinimumTransferBytesPerSecond))
            throw new ArgumentException($"{nameof(MinimumTransferBytesPerSecond)} must be a number of bytes per second of 0 (no floor) or more, not {MinimumTransferBytesPerSecond}.", nameof(MinimumTransferBytesPerSecond));
        if (!(TransferRateWindowSeconds > 0) || double.IsInfinity(TransferRateWindowSeconds))
            throw new ArgumentException($"{nameof(TransferRateWindowSeconds)} must be a number of seconds above 0, not {TransferRateWindowSeconds}.", nameof(TransferRateWindowSeconds));
    }

    static void Check(string url, string key)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"{key} must be an absolute http or https URL, not '{url}'.", key);
        if (!url.EndsWith('/'))
            throw new ArgumentException($"{key} must end with \"/\" ('{url}').", key);
    }

    internal sealed class FileModel
    {
        [JsonPropertyName("ReleaseServerURL")] public string? ReleaseServerURL { get; set; }
        [JsonPropertyName("TestServerURL")] public string? TestServerURL { get; set; }
        [JsonPropertyName("EditorTestServerURL")] public string? EditorTestServerURL { get; set; }
        [JsonPropertyName("ContentPublicKey")] public string? ContentPublicKey { get; set; }
        [JsonPropertyName("TransferStallSeconds")] public double? TransferStallSeconds { get; set; }
        [JsonPropertyName("MinimumTransferBytesPerSecond")] public double? MinimumTransferBytesPerSecond { get; set; }
        [JsonPropertyName("TransferRateWindowSeconds")] public double? TransferRateWindowSeconds { get; set; }
    }
}
