/*
 * Turns the untyped result of a bridge call into the type the caller asked for, or throws a
 * JavaException that names the source of the value.
 */
using System.Globalization;

namespace Tarn.Engine.Platform.Java;

internal static class JavaValues
{
    public static T? Convert<T>(object? value, string source)
    {
        switch (value)
        {
            case null: return default;
            case T typed: return typed;
            // Reached only when the value is not already a T, so a caller asking for object gets
            // the raw object unwrapped.
            case IJavaObject raw when typeof(T) == typeof(JavaObject): return (T)(object)new JavaObject(raw);
        }
        // ChangeType cannot target a Nullable type, so int? is converted as int.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        if (value is IConvertible && (target.IsPrimitive || target == typeof(string) || target == typeof(decimal)))
        {
            try
            {
                return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
            {
                throw new JavaException($"{source} returned {value.GetType().Name} '{value}', which is not a {target.Name}.", e);
            }
        }
        throw new JavaException($"{source} returned {value.GetType().Name}, not {typeof(T).Name}.");
    }
}
