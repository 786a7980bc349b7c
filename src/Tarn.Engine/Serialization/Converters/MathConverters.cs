/*
 * Defines the JSON forms of vectors, quaternions, rectangles and colours. The float types pass
 * their member names to FloatMembersConverter, which does the parsing and writing, and add only
 * the mapping between struct and span. In each of them the order of the names must match the
 * indexes in Create and Decompose. Color32 has its own read loop because its members are bytes,
 * but it follows the same pattern of a slot per name and a mask of the members seen.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine.Serialization.Converters;

public sealed class Vector2Converter() : FloatMembersConverter<Vector2>(["x", "y"])
{
    protected override Vector2 Create(ReadOnlySpan<float> v) => new(v[0], v[1]);
    protected override void Decompose(Vector2 value, Span<float> v) { v[0] = value.X; v[1] = value.Y; }
}

public sealed class Vector3Converter() : FloatMembersConverter<Vector3>(["x", "y", "z"])
{
    protected override Vector3 Create(ReadOnlySpan<float> v) => new(v[0], v[1], v[2]);
    protected override void Decompose(Vector3 value, Span<float> v) { v[0] = value.X; v[1] = value.Y; v[2] = value.Z; }
}

public sealed class Vector4Converter() : FloatMembersConverter<Vector4>(["x", "y", "z", "w"])
{
    protected override Vector4 Create(ReadOnlySpan<float> v) => new(v[0], v[1], v[2], v[3]);
    protected override void Decompose(Vector4 value, Span<float> v) { v[0] = value.X; v[1] = value.Y; v[2] = value.Z; v[3] = value.W; }
}

/// <summary>
/// The four numbers are taken as they stand, with no normalising on read or write.
/// </summary>
public sealed class QuaternionConverter() : FloatMembersConverter<Quaternion>(["x", "y", "z", "w"])
{
    protected override Quaternion Create(ReadOnlySpan<float> v) => new(v[0], v[1], v[2], v[3]);
    protected override void Decompose(Quaternion value, Span<float> v) { v[0] = value.X; v[1] = value.Y; v[2] = value.Z; v[3] = value.W; }
}

/// <summary>
/// The last two numbers are a size, not the opposite corner.
/// </summary>
public sealed class RectConverter() : FloatMembersConverter<Rect>(["x", "y", "width", "height"])
{
    protected override Rect Create(ReadOnlySpan<float> v) => new(v[0], v[1], v[2], v[3]);
    protected override void Decompose(Rect value, Span<float> v) { v[0] = value.x; v[1] = value.y; v[2] = value.width; v[3] = value.height; }
}

/// <summary>A colour as <c>{"r", "g", "b", "a"}</c> floats (alpha defaults to 1) or as "#RRGGBB[AA]" text.</summary>
public sealed class ColorConverter() : FloatMembersConverter<Color>(["r", "g", "b", "a"], [float.NaN, float.NaN, float.NaN, 1f])
{
    protected override Color Create(ReadOnlySpan<float> v) => new(v[0], v[1], v[2], v[3]);
    protected override void Decompose(Color value, Span<float> v) { v[0] = value.r; v[1] = value.g; v[2] = value.b; v[3] = value.a; }

    /// <summary>
    /// The base class calls this for a value that is not an object. Text that fails to parse throws
    /// here instead of returning false, so the error can quote the text. A string is a single
    /// token, so the reader needs no advancing.
    /// </summary>
    protected override bool TryReadOther(ref Utf8JsonReader reader, out Color value)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.String) return false;
        var text = reader.GetString()!;
        if (!Color.TryParseHex(text, out value)) throw new JsonException($"'{text}' is not a #RRGGBB or #RRGGBBAA colour.");
        return true;
    }
}

/// <summary>A byte colour as <c>{"r", "g", "b", "a"}</c> integers 0..255 (alpha defaults to 255) or as "#RRGGBB[AA]" text.</summary>
public sealed class Color32Converter : System.Text.Json.Serialization.JsonConverter<Color32>
{
    static readonly string[] Names = ["r", "g", "b", "a"];

    public override Color32 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            var text = reader.GetString()!;
            if (!Color.TryParseHex(text, out var c)) throw new JsonException($"'{text}' is not a #RRGGBB or #RRGGBBAA colour.");
            return c.ToColor32();
        }
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"Expected an object with r, g, b, a for Color32, got {FloatMembersConverter<Color>.Describe(reader.TokenType)}.");
        // Alpha starts at 255 and keeps that value unless the object supplies one.
        Span<byte> v = [0, 0, 0, 255];
        var seen = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var index = -1;
            for (var i = 0; i < Names.Length && index < 0; i++)
                if (reader.ValueTextEquals(Names[i])) index = i;
            if (index < 0) throw new JsonException($"Color32 has no member '{reader.GetString()}'; expected r, g, b, a.");
            // The token type is tested first because TryGetByte throws on a token that is not a
            // number. For numbers such as 256, -1 or 1.5 it returns false, which leads to the same
            // error.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number || !reader.TryGetByte(out v[index]))
                throw new JsonException($"Color32.{Names[index]} must be an integer from 0 to 255.");
            seen |= 1 << index;
        }
        // Bits 0 to 2 stand for r, g and b. With only r and g, seen is 3 and the read fails; with
        // r, g and b it is 7, and the alpha bit, 8, is masked out.
        if ((seen & 7) != 7) throw new JsonException("Color32 needs r, g and b.");
        return new Color32(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Writes the object form even for a colour that was read from hex text.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color32 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("r", value.r);
        writer.WriteNumber("g", value.g);
        writer.WriteNumber("b", value.b);
        writer.WriteNumber("a", value.a);
        writer.WriteEndObject();
    }
}
