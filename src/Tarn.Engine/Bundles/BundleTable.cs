using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>The asset table of a bundle (its "bundle.json"): the assets it holds and the bundles it references.</summary>
public sealed class BundleTable
{
    [JsonPropertyName("version")]
    public int Version { get; set; } = BundleFormat.Version;

    /// <summary>The bundle's own name, as the manifest knows it.</summary>
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("assets")]
    public List<BundleTableAsset> Assets { get; set; } = [];

    /// <summary>Names of the bundles this one's assets refer to directly.</summary>
    [JsonPropertyName("dependencies")]
    public List<string> Dependencies { get; set; } = [];

    static readonly JsonSerializerOptions ReadOptions = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        NumberHandling = JsonNumberHandling.Strict,
        RespectRequiredConstructorParameters = true,
        RespectNullableAnnotations = true,
    };

    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, IndentSize = 1 };

    /// <summary>Reads and checks a table; throws <see cref="InvalidBundleException"/> naming what is wrong.</summary>
    public static BundleTable Parse(ReadOnlySpan<byte> json, string bundleName)
    {
        BundleTable? table;
        try
        {
            table = JsonSerializer.Deserialize<BundleTable>(json, ReadOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidBundleException(bundleName, $"its {BundleFormat.TableEntryName} cannot be read: {e.Message}", e);
        }
        if (table is null) throw new InvalidBundleException(bundleName, $"its {BundleFormat.TableEntryName} is empty");
        if (table.Version is < 1 or > BundleFormat.Version)
            throw new InvalidBundleException(bundleName, $"table version {table.Version} is not supported (this engine reads 1 to {BundleFormat.Version})");
        var seen = new HashSet<(string, string)>();
        foreach (var asset in table.Assets)
        {
            if (string.IsNullOrEmpty(asset.Name)) throw new InvalidBundleException(bundleName, "an asset has no name");
            if (string.IsNullOrEmpty(asset.Kind) || BundleAssetTypes.Find(asset.Kind) is null)
                throw new InvalidBundleException(bundleName, $"asset '{asset.Name}' has the unknown type '{asset.Kind}'");
            if (BundleEntryName.Problem(asset.Entry) is { } problem) throw new InvalidBundleException(bundleName, $"asset '{asset.Name}': {problem}");
            if (asset.Entry == BundleFormat.TableEntryName) throw new InvalidBundleException(bundleName, $"asset '{asset.Name}' names the table itself as its entry");
            if (!seen.Add((asset.Name, asset.Kind))) throw new InvalidBundleException(bundleName, $"asset '{asset.Name}' of type '{asset.Kind}' is listed twice");
        }
        foreach (var dependency in table.Dependencies)
            if (string.IsNullOrEmpty(dependency)) throw new InvalidBundleException(bundleName, "a dependency name is empty");
        return table;
    }

    /// <summary>The table as UTF-8 JSON; the same table always gives the same bytes.</summary>
    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, WriteOptions);
}

/// <summary>One asset of a bundle: its name, its type (an <see cref="AssetKind"/> name) and the archive entry holding its data.</summary>
public sealed class BundleTableAsset
{
    [JsonPropertyName("name")]
    public required string Name { get; set; }

    [JsonPropertyName("type")]
    public required string Kind { get; set; }

    [JsonPropertyName("entry")]
    public required string Entry { get; set; }
}
