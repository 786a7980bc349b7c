/*
 * Turns a type into a phrase by testing cases in order, from the shape kinds down to the
 * converters; the first match wins. MembersOf takes the member names from the converter that
 * EngineJson holds for the type, so the text follows the names Read accepts. A type that fits no
 * case is given by its bare name.
 */
using System.Numerics;
using Tarn.Engine.Serialization.Converters;

namespace Tarn.Engine.Serialization;

/// <summary>
/// What JSON a saved field of a type takes, in words ("integer", "{\"x\", \"y\"} numbers", "one of Left, Right"),
/// worked out from the same shapes and converters that read it; for error messages and the component reference.
/// </summary>
public static class JsonValueForm
{
    public static string Of(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var shape = ValueShape.For(type);
        switch (shape.Kind)
        {
            case ValueKind.Reference:
                if (typeof(GameObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
                    return "object reference {\"ref\": \"Path#Component\"}";
                return type == typeof(Sprite)
                    ? "asset reference {\"asset\": \"Bundle/Path\", \"name\": \"Sprite\"} or {\"atlas\": \"Tag\", \"name\": \"Sprite\"}"
                    : "asset reference {\"asset\": \"Bundle/Path\", \"name\": \"Asset\"}";
            case ValueKind.Array or ValueKind.List:
                // Recurses on the element type, so int[] gives "array of integer".
                return "array of " + Of(shape.ElementType!);
            case ValueKind.Composite:
                return $"object ({type.Name} fields)";
        }
        if (type == typeof(bool)) return "boolean";
        if (type == typeof(string)) return "string";
        if (type.IsEnum) return "one of " + string.Join(", ", Enum.GetNames(type));
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return "number";
        // bool, float and double are primitives too but have returned above, so only the
        // whole-number types are left here.
        if (type.IsPrimitive && type != typeof(char) && type != typeof(IntPtr) && type != typeof(UIntPtr)) return "integer";
        // Has to come before the converter lookup: MembersOf has no case for Color32, which would
        // end as its bare type name.
        if (type == typeof(Color32)) return "{\"r\", \"g\", \"b\", \"a\"} integers 0..255 or \"#RRGGBB[AA]\"";
        if (EngineJson.Options.GetConverter(type) is { } converter && MembersOf(converter) is { } members)
        {
            var form = "{" + string.Join(", ", members.Select(m => $"\"{m}\"")) + "} numbers";
            return type == typeof(Color) ? form + " or \"#RRGGBB[AA]\"" : form;
        }
        return type.Name;
    }

    /// <summary>
    /// A pattern must name the closed generic type, so each struct has its own case; without one,
    /// Of falls back to the type name.
    /// </summary>
    static IReadOnlyList<string>? MembersOf(object converter) => converter switch
    {
        FloatMembersConverter<Vector2> c => c.MemberNames,
        FloatMembersConverter<Vector3> c => c.MemberNames,
        FloatMembersConverter<Vector4> c => c.MemberNames,
        FloatMembersConverter<Quaternion> c => c.MemberNames,
        FloatMembersConverter<Rect> c => c.MemberNames,
        FloatMembersConverter<Color> c => c.MemberNames,
        _ => null,
    };
}
