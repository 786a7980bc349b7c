using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tarn.Engine.Serialization;

/// <summary>
/// Reads the commonest plain values (texts, switches, whole and decimal numbers, enum members by name) straight from
/// a JSON element, exactly as <see cref="EngineJson.Options"/> reads them, without System.Text.Json building a
/// converter for each through reflection (which, for a screen's first template, costs more than reading it).
/// </summary>
/// <remarks>Whatever it does not take, it leaves to the serializer, which also words the error for a bad value.</remarks>
internal static class PlainJsonValue
{
    // Enums whose members all go by their own names in JSON; one with a renamed member is left to the serializer.
    // Weakly keyed, so an unloading hot-fix assembly's enums are not kept alive.
    static readonly ConditionalWeakTable<Type, object> namedByMembers = new();

    public static bool TryRead(JsonElement e, Type type, out object? value)
    {
        value = null;
        switch (e.ValueKind)
        {
            case JsonValueKind.String when type == typeof(string):
                value = e.GetString();
                return true;
            case JsonValueKind.Null when type == typeof(string):
                return true;
            case JsonValueKind.True or JsonValueKind.False when type == typeof(bool):
                value = e.GetBoolean();
                return true;
            case JsonValueKind.Number when type == typeof(int) && e.TryGetInt32(out var i):
                value = i;
                return true;
            case JsonValueKind.Number when type == typeof(float) && e.TryGetSingle(out var f):
                value = f;
                return true;
            case JsonValueKind.Number when type == typeof(double) && e.TryGetDouble(out var d):
                value = d;
                return true;
            case JsonValueKind.Number when type == typeof(long) && e.TryGetInt64(out var l):
                value = l;
                return true;
            case JsonValueKind.String when type.IsEnum:
                return TryReadMemberName(e.GetString()!, type, out value);
            default:
                return false;
        }
    }

    /// <summary>One member's own name, spelled exactly; combinations, other spellings and numbers go to the serializer.</summary>
    static bool TryReadMemberName(string text, Type type, out object? value)
    {
        value = null;
        if (text.Length == 0 || !(char.IsLetter(text[0]) || text[0] == '_')) return false;
        foreach (var c in text)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return false;
        if (!(bool)namedByMembers.GetValue(type, static t => !t.GetFields(BindingFlags.Public | BindingFlags.Static).Any(f => f.IsDefined(typeof(JsonStringEnumMemberNameAttribute)))))
            return false;
        if (!Enum.TryParse(type, text, ignoreCase: false, out value) || !Enum.IsDefined(type, value!)) return false;
        return true;
    }
}
