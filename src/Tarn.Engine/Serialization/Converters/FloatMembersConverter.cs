/*
 * Converts a struct of floats to and from a JSON object through one shared index: position i in
 * the names, the defaults and the value span is the same member. Read fills a span from the tokens
 * and hands it to Create; Write has Decompose fill one and emits it in the order of the names. A
 * subclass supplies the names and those two methods, and may accept input that is not an object
 * through TryReadOther.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Engine.Serialization.Converters;

/// <summary>
/// Reads and writes a small struct of floats as an object of named numbers, e.g. <c>{"x": 1, "y": 2}</c>.
/// Every member is required (unless it has a default), unknown members and non-numbers fail.
/// </summary>
public abstract class FloatMembersConverter<T> : JsonConverter<T> where T : struct
{
    readonly string[] names;
    /// <summary>
    /// Indexed like names, so it must be as long. NaN keeps a single member required while others
    /// have defaults; null makes them all required.
    /// </summary>
    readonly float[]? defaults;

    protected FloatMembersConverter(string[] names, float[]? defaults = null)
    {
        this.names = names;
        this.defaults = defaults;
    }

    /// <summary>The JSON members of a value, in order.</summary>
    public IReadOnlyList<string> MemberNames => names;

    protected abstract T Create(ReadOnlySpan<float> values);

    /// <summary>
    /// Must set the entries in the order of names, because Write pairs the two by index.
    /// </summary>
    protected abstract void Decompose(T value, Span<float> values);

    /// <summary>Lets a subclass accept another form (a hex colour text); return false to fail.</summary>
    protected virtual bool TryReadOther(ref Utf8JsonReader reader, out T value)
    {
        value = default;
        return false;
    }

    public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            // The reader still stands on the value's first token; a subclass that accepts must
            // leave it on the last one, as the serializer expects of a converter.
            if (TryReadOther(ref reader, out var other)) return other;
            throw new JsonException($"Expected an object with {string.Join(", ", names)} for {typeof(T).Name}, got {Describe(reader.TokenType)}.");
        }
        Span<float> values = stackalloc float[names.Length];
        // One bit per member, so the int has room for 32 names. With x, y, z, reading x and z
        // gives binary 101, and only index 1 needs a default.
        var seen = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var index = IndexOf(ref reader);
            if (index < 0) throw new JsonException($"{typeof(T).Name} has no member '{reader.GetString()}'; expected {string.Join(", ", names)}.");
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number)
                throw new JsonException($"{typeof(T).Name}.{names[index]} must be a number, got {Describe(reader.TokenType)}.");
            // A repeated member overwrites the earlier one: {"x": 1, "x": 2} gives 2.
            values[index] = reader.GetSingle();
            seen |= 1 << index;
        }
        for (var i = 0; i < names.Length; i++)
        {
            if ((seen & (1 << i)) != 0) continue;
            if (defaults is null || float.IsNaN(defaults[i])) throw new JsonException($"{typeof(T).Name} is missing '{names[i]}'.");
            values[i] = defaults[i];
        }
        return Create(values);
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        Span<float> values = stackalloc float[names.Length];
        Decompose(value, values);
        writer.WriteStartObject();
        for (var i = 0; i < names.Length; i++) writer.WriteNumber(names[i], values[i]);
        writer.WriteEndObject();
    }

    int IndexOf(ref Utf8JsonReader reader)
    {
        // The match is exact, letter case included, and builds no string for the property name.
        for (var i = 0; i < names.Length; i++)
            if (reader.ValueTextEquals(names[i])) return i;
        return -1;
    }

    internal static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.StartObject => "an object",
        _ => token.ToString(),
    };
}
