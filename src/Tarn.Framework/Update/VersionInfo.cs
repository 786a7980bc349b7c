using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The version service's answer: current installer and resource versions, where the content server is, and
/// flags for the game code. Keys are read exactly as spelled; unknown keys are skipped; a wrong value type fails the read.
/// </summary>
public sealed class VersionInfo
{
    public string? Platform { get; set; }
    public string? AppVersion { get; set; }
    public int ResVersion { get; set; }
    public bool IsForcedUpdate { get; set; }
    public bool IsAPPDownLoad { get; set; }
    public int ApkState { get; set; }
    public string? ResURL { get; set; }

    /// <summary>
    /// Further content addresses holding the same set, tried in turn when a file cannot be had from <see cref="ResURL"/>
    /// (absolute, or relative to the version address like it); optional.
    /// </summary>
    public string[]? ResMirrors { get; set; }
    public string? AppDownloadURL { get; set; }

    /// <summary>
    /// The MD5 digest (hexadecimal) of the installer at <see cref="AppDownloadURL"/>: a downloaded installer is handed
    /// to the system only when its bytes have this digest, so one changed on the download server is never installed.
    /// </summary>
    public string? AppDownloadMD5 { get; set; }
    public int ServState { get; set; }
    public string? LoginUrl { get; set; }

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.Strict,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        TypeInfoResolver = UpdateJson.Default,
    };

    /// <summary>Reads one record; a JSON null gives null. Anything but one object (an array included) is an error.</summary>
    /// <exception cref="JsonException">The text is not valid JSON, not one object, or has a value of the wrong type.</exception>
    public static VersionInfo? Parse(string json) => JsonSerializer.Deserialize<VersionInfo>(json, options);

    /// <summary>Reads an array of records (one per platform). A single object is read as an array of one.</summary>
    public static VersionInfo[] ParseArray(string json)
    {
        using var document = JsonDocument.Parse(json);
        return document.RootElement.ValueKind == JsonValueKind.Object
            ? [document.RootElement.Deserialize<VersionInfo>(options)!]
            : document.RootElement.Deserialize<VersionInfo?[]>(options)?.OfType<VersionInfo>().ToArray() ?? [];
    }

    /// <summary>
    /// Makes the content address absolute and ending in one "/": a relative address (empty, "content/",
    /// "/content/") is resolved against <paramref name="versionAddress"/>, the address the answer came from, as a
    /// browser resolves a link, so a <c>Version</c> file on any static server can point next to itself. Fails when
    /// the answer had no content address.
    /// </summary>
    public void NormaliseResURL(string? versionAddress = null)
    {
        if (ResURL is null) throw new InvalidDataException("The version answer has no ResURL.");
        ResURL = Normalise(ResURL, versionAddress)
            ?? throw new InvalidDataException($"The version answer's ResURL '{ResURL}' cannot be resolved against '{versionAddress}'.");
        // A mirror that cannot be resolved is left out: the set is still had from the others.
        if (ResMirrors is { } mirrors)
            ResMirrors = [.. mirrors.Where(m => !string.IsNullOrEmpty(m)).Select(m => Normalise(m, versionAddress)).OfType<string>()];
    }

    static string? Normalise(string address, string? versionAddress)
    {
        // On Unix "/content" parses as an absolute file address; for a content address it is a path on the server.
        var relative = address.StartsWith('/') || !Uri.TryCreate(address, UriKind.Absolute, out _);
        if (relative && versionAddress is not null && Uri.TryCreate(versionAddress, UriKind.Absolute, out var baseAddress))
        {
            if (!Uri.TryCreate(baseAddress, address.Length == 0 ? "./" : address, out var resolved)) return null;
            address = resolved.GetLeftPart(UriPartial.Path);
        }
        return address.TrimEnd('/') + "/";
    }
}
