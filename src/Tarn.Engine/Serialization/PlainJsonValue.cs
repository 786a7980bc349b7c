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
        value = e.ValueKind switch
        {
            JsonValueKind.String when type == typeof(string) => e.GetString(),
            JsonValueKind.Null when type == typeof(string) => null,
            JsonValueKind.True or JsonValueKind.False when type == typeof(bool) => e.GetBoolean(),
            JsonValueKind.Number => Number(e, type),
            JsonValueKind.String when type.IsEnum => MemberNamed(e.GetString()!, type),
            _ => NotRead,
        };
        if (ReferenceEquals(value, NotRead)) { value = null; return false; }
        return true;
    }

    // Stands for "left to the serializer" where null is a value read.
    static readonly object NotRead = new();

    static object Number(JsonElement e, Type type) =>
        type == typeof(int) ? (e.TryGetInt32(out var i) ? i : NotRead)
        : type == typeof(float) ? (e.TryGetSingle(out var f) ? f : NotRead)
        : type == typeof(double) ? (e.TryGetDouble(out var d) ? d : NotRead)
        : type == typeof(long) ? (e.TryGetInt64(out var l) ? l : NotRead)
        : NotRead;

    /// <summary>One member's own name, spelled exactly; combinations, other spellings and numbers go to the serializer.</summary>
    static object MemberNamed(string text, Type type)
    {
        // An identifier parses only as a member's name: no number, list or padding gets through.
        if (text.Length == 0 || !(char.IsLetter(text[0]) || text[0] == '_')) return NotRead;
        foreach (var c in text)
            if (!(char.IsLetterOrDigit(c) || c == '_')) return NotRead;
        if (!(bool)namedByMembers.GetValue(type, static t => !t.GetFields(BindingFlags.Public | BindingFlags.Static).Any(f => f.IsDefined(typeof(JsonStringEnumMemberNameAttribute)))))
            return NotRead;
        return Enum.TryParse(type, text, ignoreCase: false, out var member) ? member! : NotRead;
    }
}
