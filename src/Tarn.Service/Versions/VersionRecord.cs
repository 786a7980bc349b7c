using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Service.Versions;

/// <summary>
/// What the version service answers for one platform: the JSON object the client reads into its own
/// version record. Property names are the wire keys, spelled exactly (case matters to the client).
/// </summary>
/// <remarks>
/// Absent texts stay absent on the wire (the key is left out), so a client keeps its own default
/// for them. Keys in the versions file that match no property are carried into the answer unchanged,
/// which lets a publisher (or a test) send the extra keys a client must skip.
/// </remarks>
public sealed record VersionRecord
{
    public string? Platform { get; init; }

    public string? AppVersion { get; init; }

    public int ResVersion { get; init; }

    public bool IsForcedUpdate { get; init; }

    public bool IsAPPDownLoad { get; init; }

    public int ApkState { get; init; }

    /// <summary>
    /// Base address of the published set. A relative address (for example "" or "content/") is
    /// resolved against the address the request came in on, so a service bound to a system-assigned
    /// port can point clients at itself.
    /// </summary>
    public string? ResURL { get; init; }

    public string? AppDownloadURL { get; init; }

    public int ServState { get; init; }

    public string? LoginUrl { get; init; }

    // Settable, not init-only: the compile-time serializer fills extension data only through a setter.
    [JsonExtensionData]
    public IDictionary<string, JsonElement>? ExtraKeys { get; set; }
}
