using Tarn.Scripting;

/// <summary>Resolves the hot-fix methods an adaptor forwards to, once each, and gives adaptors their text form.</summary>
public static class AdaptHelper
{
    /// <summary>A hot-fix method an adaptor forwards to, named by name and parameter count; <see cref="Method"/> is kept once resolved.</summary>
    public sealed class AdaptMethod
    {
#pragma warning disable CA1051 // plain record of the adaptor tables
        public string Name = "";
        public int ParamCount;
        public ScriptMethod? Method;
#pragma warning restore CA1051
    }

    /// <summary>The method of <paramref name="type"/> (own or inherited) that <paramref name="m"/> names, resolved on first use.</summary>
    /// <exception cref="MissingMethodException">The type has no such method.</exception>
    public static ScriptMethod GetMethod(ScriptType type, AdaptMethod m)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(m);
        if (m.Method is not null) return m.Method;
        if (type.TryGetMethod(m.Name, m.ParamCount, out var method)) return m.Method = method;
        throw new MissingMethodException(string.Format(
            System.Globalization.CultureInfo.InvariantCulture,
            "can't find the method: {0}.{1}:{2}, paramCount={3}",
            type.FullName, m.Name, FrameworkBaseName(type), m.ParamCount));
    }

    /// <summary>The script type of a wrapped hot-fix object.</summary>
    public static ScriptType TypeOf(ScriptDomain domain, object instance)
    {
        ArgumentNullException.ThrowIfNull(domain);
        ArgumentNullException.ThrowIfNull(instance);
        var type = instance.GetType();
        return domain.GetType(type.FullName ?? type.Name);
    }

    /// <summary>
    /// An adaptor's text form: the wrapped object's own when its type does not override <see cref="object.ToString"/> or
    /// overrides it in hot-fix code, else the hot-fix type's full name.
    /// </summary>
    public static string TextOf(ScriptDomain domain, object instance)
    {
        var type = TypeOf(domain, instance);
        var toString = type.GetOverride(typeof(object).GetMethod(nameof(ToString), Type.EmptyTypes)!);
        return toString is null || domain.IsScriptMember(toString) ? instance.ToString() ?? "" : type.FullName;
    }

    /// <summary>The first framework base type of a hot-fix type, else its first framework interface, else empty.</summary>
    static string FrameworkBaseName(ScriptType type)
    {
        var domain = type.Domain;
        for (var b = type.Type.BaseType; b is not null && b != typeof(object) && b != typeof(ValueType); b = b.BaseType)
        {
            if (!domain.IsScriptType(b)) return b.FullName ?? b.Name;
        }
        var face = type.Type.GetInterfaces().FirstOrDefault(i => !domain.IsScriptType(i));
        return face?.FullName ?? "";
    }
}
