using System.Numerics;
using System.Text.Json.Serialization;

namespace Tarn.Engine.Bundles;

// The JSON documents stored as asset entries. The content builder writes them, the built-in decoders read them,
// both with EngineJson options (strict numbers, no unknown members).

/// <summary>A reference to an asset: <c>{"asset": "Bundle/Path", "name": "Asset"}</c>; no "asset" means the same bundle.</summary>
public sealed class AssetReferenceDocument
{
    [JsonPropertyName("asset")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Asset { get; set; }

    [JsonPropertyName("name")]
    public required string Name { get; set; }
}

/// <summary>A sprite over a texture: rectangle in pixels (y up from the texture's bottom), pivot, 9-slice border.</summary>
public sealed class SpriteDocument
{
    [JsonPropertyName("texture")]
    public required AssetReferenceDocument Texture { get; set; }

    [JsonPropertyName("rect")]
    public Rect Rect { get; set; }

    [JsonPropertyName("pivot")]
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Left, bottom, right, top in pixels.</summary>
    [JsonPropertyName("border")]
    public Vector4 Border { get; set; }

    [JsonPropertyName("pixelsPerUnit")]
    public float PixelsPerUnit { get; set; } = 100f;
}

/// <summary>A sprite atlas: its tag and the names of its sprites, which are sprite assets of the same bundle.</summary>
public sealed class AtlasDocument
{
    [JsonPropertyName("tag")]
    public required string Tag { get; set; }

    [JsonPropertyName("sprites")]
    public List<string> Sprites { get; set; } = [];
}

/// <summary>A material: shader name and float, colour and texture properties.</summary>
public sealed class MaterialDocument
{
    [JsonPropertyName("shader")]
    public required string Shader { get; set; }

    [JsonPropertyName("floats")]
    public SortedDictionary<string, float> Floats { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("colors")]
    public SortedDictionary<string, Color> Colors { get; set; } = new(StringComparer.Ordinal);

    [JsonPropertyName("textures")]
    public SortedDictionary<string, AssetReferenceDocument?> Textures { get; set; } = new(StringComparer.Ordinal);
}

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
