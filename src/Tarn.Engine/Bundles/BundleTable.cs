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

    static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, IndentSize = 1 };

    /// <summary>Reads and checks a table; throws <see cref="InvalidBundleException"/> naming what is wrong.</summary>
    public static BundleTable Parse(ReadOnlySpan<byte> json, string bundleName)
    {
        BundleTable table;
        try
        {
            table = Read(json);
        }
        catch (JsonException e)
        {
            throw new InvalidBundleException(bundleName, $"its {BundleFormat.TableEntryName} cannot be read: {e.Message}", e);
        }
        if (table.Version is < 1 or > BundleFormat.Version)
            throw new InvalidBundleException(bundleName, $"table version {table.Version} is not supported (this engine reads 1 to {BundleFormat.Version})");
        var seen = table.Assets.Count > 1 ? new HashSet<(string, string)>() : null;
        foreach (var asset in table.Assets)
        {
            if (string.IsNullOrEmpty(asset.Name)) throw new InvalidBundleException(bundleName, "an asset has no name");
            if (string.IsNullOrEmpty(asset.Kind) || BundleAssetTypes.Find(asset.Kind) is null)
                throw new InvalidBundleException(bundleName, $"asset '{asset.Name}' has the unknown type '{asset.Kind}'");
            if (BundleEntryName.Problem(asset.Entry) is { } problem) throw new InvalidBundleException(bundleName, $"asset '{asset.Name}': {problem}");
            if (asset.Entry == BundleFormat.TableEntryName) throw new InvalidBundleException(bundleName, $"asset '{asset.Name}' names the table itself as its entry");
            if (seen is not null && !seen.Add((asset.Name, asset.Kind))) throw new InvalidBundleException(bundleName, $"asset '{asset.Name}' of type '{asset.Kind}' is listed twice");
        }
        foreach (var dependency in table.Dependencies)
            if (string.IsNullOrEmpty(dependency)) throw new InvalidBundleException(bundleName, "a dependency name is empty");
        return table;
    }

    // Every open reads a table, so it is read token by token rather than through the serializer (a fraction of the
    // time), as strictly: unknown members, missing asset fields, nulls and wrong value types are refused.
    static BundleTable Read(ReadOnlySpan<byte> json)
    {
        var reader = new TableReader(json);
        reader.Start(JsonTokenType.StartObject, "the table");
        var table = new BundleTable();
        while (reader.NextMember())
        {
            if (reader.Is("version"u8)) table.Version = reader.ReadInt32("version");
            else if (reader.Is("name"u8)) table.Name = reader.ReadString("name");
            else if (reader.Is("assets"u8))
            {
                reader.Expect(JsonTokenType.StartArray, "assets");
                while (reader.NextItem()) table.Assets.Add(ReadAsset(ref reader));
            }
            else if (reader.Is("dependencies"u8))
            {
                reader.Expect(JsonTokenType.StartArray, "dependencies");
                while (reader.NextItem()) table.Dependencies.Add(reader.ReadString("a dependency"));
            }
            else throw new JsonException($"the table has the unknown member '{reader.Member}'");
        }
        reader.End();
        return table;
    }

    static BundleTableAsset ReadAsset(ref TableReader reader)
    {
        reader.Expect(JsonTokenType.StartObject, "an asset");
        string? name = null, kind = null, entry = null;
        while (reader.NextMember())
        {
            if (reader.Is("name"u8)) name = reader.ReadString("an asset's name");
            else if (reader.Is("type"u8)) kind = reader.ReadString("an asset's type");
            else if (reader.Is("entry"u8)) entry = reader.ReadString("an asset's entry");
            else throw new JsonException($"an asset has the unknown member '{reader.Member}'");
        }
        if (name is null || kind is null || entry is null)
            throw new JsonException($"an asset{(name is null ? "" : $" ('{name}')")} lacks its {(name is null ? "name" : kind is null ? "type" : "entry")}");
        return new BundleTableAsset { Name = name, Kind = kind, Entry = entry };
    }

    /// <summary>A JSON reader that keeps the current member's name (a slice of the input) while it stands on its value.</summary>
    ref struct TableReader(ReadOnlySpan<byte> json)
    {
        Utf8JsonReader reader = new(json);
        ReadOnlySpan<byte> member;

        public readonly string Member => System.Text.Encoding.UTF8.GetString(member);

        public void Start(JsonTokenType type, string what)
        {
            if (!reader.Read()) throw new JsonException("the table is empty");
            Expect(type, what);
        }

        public void End()
        {
            if (reader.Read()) throw new JsonException("something follows the table");
        }

        /// <summary>Moves onto the next member's value, or returns false at the object's end.</summary>
        public bool NextMember()
        {
            Advance();
            if (reader.TokenType == JsonTokenType.EndObject) return false;
            // Names with escapes are compared by their text, plain ones straight from the input.
            member = reader.ValueIsEscaped ? System.Text.Encoding.UTF8.GetBytes(reader.GetString()!) : reader.ValueSpan;
            Advance();
            return true;
        }

        /// <summary>Moves onto the next array item, or returns false at the array's end.</summary>
        public bool NextItem()
        {
            Advance();
            return reader.TokenType != JsonTokenType.EndArray;
        }

        public readonly bool Is(ReadOnlySpan<byte> name) => member.SequenceEqual(name);

        public readonly string ReadString(string what)
        {
            Expect(JsonTokenType.String, what);
            return reader.GetString()!;
        }

        public readonly int ReadInt32(string what)
        {
            Expect(JsonTokenType.Number, what);
            return reader.TryGetInt32(out var value) ? value : throw new JsonException($"{what} {reader.GetDouble()} is not a whole number");
        }

        public readonly void Expect(JsonTokenType type, string what)
        {
            if (reader.TokenType != type) throw new JsonException($"{what} must be {Describe(type)}, not {Describe(reader.TokenType)}");
        }

        void Advance()
        {
            if (!reader.Read()) throw new JsonException("the table is cut short");
        }

        static string Describe(JsonTokenType type) => type switch
        {
            JsonTokenType.StartObject => "an object",
            JsonTokenType.StartArray => "an array",
            JsonTokenType.String => "a string",
            JsonTokenType.Number => "a number",
            JsonTokenType.Null => "null",
            JsonTokenType.True or JsonTokenType.False => "true or false",
            _ => type.ToString(),
        };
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
