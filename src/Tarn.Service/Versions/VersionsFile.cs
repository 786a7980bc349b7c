using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace Tarn.Service.Versions;

/// <summary>
/// The file a publisher edits: one JSON object mapping a platform name to its <see cref="VersionRecord"/>
/// (or to null, which the service then answers as the JSON null).
/// </summary>
public static class VersionsFile
{
    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        AllowDuplicateProperties = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        WriteIndented = true,
        TypeInfoResolver = ServiceJson.Default,
    };

    /// <summary>Options of the answer on the wire: the same keys, compact.</summary>
    internal static readonly JsonSerializerOptions AnswerOptions = new(JsonOptions) { WriteIndented = false };

    /// <summary>Reads a versions file; platform names are matched without case.</summary>
    /// <exception cref="InvalidDataException">The file is not a valid versions file; the message names the file and the fault.</exception>
    public static IReadOnlyDictionary<string, VersionRecord?> Load(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        return Parse(bytes, path);
    }

    /// <summary>Writes a versions file atomically (a reader never sees half a file).</summary>
    public static void Save(string path, IReadOnlyDictionary<string, VersionRecord?> records) =>
        SaveBytes(path, JsonSerializer.SerializeToUtf8Bytes(records, JsonOptions));

    /// <summary>Writes a catalogue's bytes atomically (a reader never sees half a file).</summary>
    public static void SaveBytes(string path, byte[] catalogue)
    {
        string fullPath = Path.GetFullPath(path);
        string temporary = fullPath + ".tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllBytes(temporary, catalogue);
        File.Move(temporary, fullPath, overwrite: true);
    }

    /// <summary>
    /// The catalogue <paramref name="catalogue"/> with the record of <paramref name="platform"/> pointing at
    /// <paramref name="resVersion"/>, every other field and record kept as it stands.
    /// </summary>
    /// <exception cref="InvalidDataException">The catalogue is malformed, or has no record for the platform to move.</exception>
    public static byte[] WithResVersion(ReadOnlySpan<byte> catalogue, string source, string platform, int resVersion)
    {
        Dictionary<string, VersionRecord?> records = Parse(catalogue, source);
        if (!records.TryGetValue(platform, out VersionRecord? record) || record is null)
        {
            string known = string.Join(", ", records.Where(r => r.Value is not null).Select(r => r.Key));
            throw new InvalidDataException($"Versions file '{source}' has no record for platform '{platform}' to point at version {resVersion} (records: {(known.Length == 0 ? "none" : known)}); add it by hand first.");
        }

        // Edited as a tree, so every other key stays as the publisher wrote it (none is added or reordered).
        JsonObject tree = JsonNode.Parse(catalogue, new JsonNodeOptions { PropertyNameCaseInsensitive = false })!.AsObject();
        JsonObject target = tree.First(entry => string.Equals(entry.Key, platform, StringComparison.OrdinalIgnoreCase)).Value!.AsObject();
        target["ResVersion"] = resVersion;
        return JsonSerializer.SerializeToUtf8Bytes(tree, JsonTreeOptions);
    }

    private static readonly JsonSerializerOptions JsonTreeOptions = new() { WriteIndented = true, TypeInfoResolver = JsonNodeContext.Default };

    internal static Dictionary<string, VersionRecord?> Parse(ReadOnlySpan<byte> json, string source)
    {
        Dictionary<string, VersionRecord?>? parsed;
        try
        {
            parsed = JsonSerializer.Deserialize<Dictionary<string, VersionRecord?>>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Versions file '{source}' is malformed: {e.Message}", e);
        }

        if (parsed is null)
        {
            throw new InvalidDataException($"Versions file '{source}' holds null; expected an object mapping platform names to version records.");
        }

        var byPlatform = new Dictionary<string, VersionRecord?>(StringComparer.OrdinalIgnoreCase);
        foreach ((string platform, VersionRecord? record) in parsed)
        {
            if (!byPlatform.TryAdd(platform, record))
            {
                throw new InvalidDataException($"Versions file '{source}' lists platform '{platform}' twice (names are matched without case).");
            }
        }

        return byPlatform;
    }
}

[JsonSerializable(typeof(JsonObject))]
internal sealed partial class JsonNodeContext : JsonSerializerContext;
