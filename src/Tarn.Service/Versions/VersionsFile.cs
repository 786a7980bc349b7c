using System.Text.Json;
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
    public static void Save(string path, IReadOnlyDictionary<string, VersionRecord?> records)
    {
        string fullPath = Path.GetFullPath(path);
        string temporary = fullPath + ".tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllBytes(temporary, JsonSerializer.SerializeToUtf8Bytes(records, JsonOptions));
        File.Move(temporary, fullPath, overwrite: true);
    }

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
