/*
 * Converts the key-value store's entries to and from the bytes of its JSON file, while
 * KeyValueStore does the locking and disk access. Write sorts the entries, then passes over them
 * once per section, so each lands under its own kind. Read parses the whole document and fills one
 * dictionary, giving up at the first part it does not accept. Bad content must surface as
 * InvalidDataException, because the store's loading code moves the damaged file aside only for
 * that type.
 */
using System.Text.Json;

namespace Tarn.Engine.Storage;

/// <summary>
/// The on-disk form of the key-value store: one JSON object with a section per value kind,
/// <c>{"ints": {...}, "floats": {...}, "strings": {...}}</c>.
/// </summary>
internal static class KeyValueFile
{
    const string IntsSection = "ints";
    const string FloatsSection = "floats";
    const string StringsSection = "strings";

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    /// <summary>
    /// The sort enumerates the entries here, so the caller must keep them from changing meanwhile;
    /// KeyValueStore calls this while holding its lock.
    /// </summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, StoredValue>> entries)
    {
        // Ordinal order makes equal contents give equal bytes, whatever order the dictionary
        // yields.
        var ordered = entries.OrderBy(e => e.Key, StringComparer.Ordinal).ToArray();
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed; its block must close before ToArray,
        // or the JSON would be cut short.
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            WriteSection(writer, IntsSection, ordered, StoredValueKind.Int);
            WriteSection(writer, FloatsSection, ordered, StoredValueKind.Float);
            WriteSection(writer, StringsSection, ordered, StoredValueKind.String);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// A kind without entries still gets its section, as an empty object.
    /// </summary>
    static void WriteSection(Utf8JsonWriter writer, string name, KeyValuePair<string, StoredValue>[] entries, StoredValueKind kind)
    {
        writer.WriteStartObject(name);
        foreach (var (key, value) in entries)
        {
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case StoredValueKind.Int: writer.WriteNumber(key, value.Int); break;
                // JSON has no NaN or infinities; they are kept as the strings "NaN", "Infinity", "-Infinity".
                case StoredValueKind.Float when !float.IsFinite(value.Float): writer.WriteString(key, value.Float.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                // A whole float such as 1 is written as plain 1, so on reading only the section
                // tells it from an int.
                case StoredValueKind.Float: writer.WriteNumber(key, value.Float); break;
                default: writer.WriteString(key, value.String); break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>Reads a store file; throws <see cref="InvalidDataException"/> saying what is wrong.</summary>
    public static Dictionary<string, StoredValue> Read(byte[] bytes)
    {
        var result = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON ({e.Message})", e);
        }
        // Elements read from the document are views into it, so all reading happens before it is
        // disposed.
        using (document)
        {
            try
            {
                ReadSections(document.RootElement, result);
            }
            catch (InvalidOperationException e)
            {
                // The parser checks structure only: a name or text that is not valid UTF-8 fails when it is decoded.
                throw new InvalidDataException($"a name or text is not valid UTF-8 ({e.Message})", e);
            }
        }
        return result;
    }

    /// <summary>
    /// Absent sections are accepted, so {} reads as an empty store.
    /// </summary>
    static void ReadSections(JsonElement root, Dictionary<string, StoredValue> result)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
                throw new InvalidDataException($"unknown section '{section.Name}'");
            if (section.Value.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"section '{section.Name}' is not a JSON object");
            // Assigning by key lets the later entry win when a key repeats, even across sections.
            foreach (var entry in section.Value.EnumerateObject())
                result[entry.Name] = ReadValue(section.Name, entry);
        }
    }

    static StoredValue ReadValue(string section, JsonProperty entry)
    {
        var value = entry.Value;
        switch (section)
        {
            // The kind is tested first because TryGetInt32 throws on a non-number; 1.5 or
            // 3000000000 fails it and falls to the default case.
            case IntsSection when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i):
                return StoredValue.Of(i);
            case FloatsSection when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f):
                return StoredValue.Of(f);
            // Only non-finite names pass: "NaN" is taken, but "1.5" in quotes parses as finite and
            // is rejected.
            case FloatsSection when value.ValueKind == JsonValueKind.String
                                    && float.TryParse(value.GetString(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var named)
                                    && !float.IsFinite(named):
                return StoredValue.Of(named);
            case StringsSection when value.ValueKind == JsonValueKind.String:
                return StoredValue.Of(value.GetString()!);
            default:
                throw new InvalidDataException($"'{section}.{entry.Name}' holds {Describe(value)}, not a {section.TrimEnd('s')} value");
        }
    }

    static string Describe(JsonElement value)
    {
        // Raw text keeps a string's quotes, so 39 plain characters count as 41 and are reported as
        // "a string", keeping the message short.
        var raw = value.GetRawText();
        return raw.Length > 40 ? $"a {value.ValueKind.ToString().ToLowerInvariant()}" : raw;
    }
}
