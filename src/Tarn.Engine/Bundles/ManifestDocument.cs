using System.Text.Json.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>The manifest: every bundle with its content hash, variant and direct dependencies.</summary>
public sealed class ManifestDocument
{
    [JsonPropertyName("bundles")]
    public List<ManifestBundleDocument> Bundles { get; set; } = [];
}

public sealed class ManifestBundleDocument
{
    [JsonPropertyName("name")]
    public required string Name { get; set; }

    /// <summary>The bundle file's content hash (32 lower-case hexadecimal digits of its MD5).</summary>
    [JsonPropertyName("hash")]
    public required string Hash { get; set; }

    [JsonPropertyName("variant")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Variant { get; set; }

    [JsonPropertyName("dependencies")]
    public List<string> Dependencies { get; set; } = [];
}
