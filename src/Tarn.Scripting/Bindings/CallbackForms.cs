/*
 * Relates delegate types to the Action and Func families. KindOf tells which family a type belongs
 * to, and CallbackSignatureRegistry uses it to choose a table; GenericFormOf goes the other way
 * and builds the matching Action or Func from a delegate's Invoke signature. Both work from two
 * arrays indexed by parameter count. The Describe overloads supply readable names for messages.
 */
using System.Reflection;

namespace Tarn.Scripting;

internal enum CallbackKind
{
    /// <summary>
    /// Also the answer for open generic types and for delegates outside the two families, even if
    /// their signature would fit.
    /// </summary>
    None,
    Method,
    Function,
}

/// <summary>Maps delegate types to their generic callback form: the <c>Action</c> or <c>Func</c> with the same parameters and result.</summary>
internal static class CallbackForms
{
    /// <summary>
    /// The index is the number of parameters, 0 to 8; GenericFormOf depends on this order.
    /// </summary>
    private static readonly Type[] Actions =
    [
        typeof(Action), typeof(Action<>), typeof(Action<,>), typeof(Action<,,>), typeof(Action<,,,>),
        typeof(Action<,,,,>), typeof(Action<,,,,,>), typeof(Action<,,,,,,>), typeof(Action<,,,,,,,>),
    ];

    /// <summary>
    /// Indexed by parameter count as well, so entry n has n + 1 type arguments, the last being the
    /// result. It must stay as long as Actions, whose length is the limit checked for both.
    /// </summary>
    private static readonly Type[] Functions =
    [
        typeof(Func<>), typeof(Func<,>), typeof(Func<,,>), typeof(Func<,,,>), typeof(Func<,,,,>),
        typeof(Func<,,,,,>), typeof(Func<,,,,,,>), typeof(Func<,,,,,,,>), typeof(Func<,,,,,,,,>),
    ];

    public static CallbackKind KindOf(Type type)
    {
        // Plain Action is not generic, so the test below would turn it away.
        if (type == typeof(Action))
        {
            return CallbackKind.Method;
        }
        if (!type.IsGenericType || type.ContainsGenericParameters)
        {
            return CallbackKind.None;
        }
        var definition = type.GetGenericTypeDefinition();
        // Index 0 is the plain Action handled above and -1 means not found, so a match must be
        // above 0. Func<> is generic and sits at index 0, hence the different comparison.
        return Array.IndexOf(Actions, definition) > 0 ? CallbackKind.Method
            : Array.IndexOf(Functions, definition) >= 0 ? CallbackKind.Function
            : CallbackKind.None;
    }

    /// <summary>The generic form of <paramref name="delegateType"/>, e.g. <c>Action&lt;Single&gt;</c> for a delegate taking one float.</summary>
    public static Type GenericFormOf(Type delegateType)
    {
        // Delegate and MulticastDelegate pass the first test but declare no Invoke method, so the
        // second rejects them.
        if (!typeof(Delegate).IsAssignableFrom(delegateType) || delegateType.GetMethod("Invoke") is not { } invoke)
        {
            throw new ArgumentException($"'{Describe(delegateType)}' is not a delegate type.", nameof(delegateType));
        }
        var parameters = invoke.GetParameters().Select(p => p.ParameterType).ToArray();
        // By-reference and pointer types cannot be generic type arguments. With nine entries in
        // the array, eight parameters are accepted and nine are refused.
        if (parameters.Any(p => p.IsByRef || p.IsPointer) || invoke.ReturnType.IsByRef || parameters.Length >= Actions.Length)
        {
            throw new ScriptBindingException($"Delegate type '{Describe(delegateType)}' has no generic callback form (by-reference, pointer or too many parameters).");
        }
        if (invoke.ReturnType == typeof(void))
        {
            // MakeGenericType would throw on the non-generic Action, so the case without
            // parameters returns it directly.
            return parameters.Length == 0 ? typeof(Action) : Actions[parameters.Length].MakeGenericType(parameters);
        }
        // The result type goes last, as Func expects: a delegate taking a string and returning an
        // int uses entry 1 and becomes Func<String, Int32>.
        return Functions[parameters.Length].MakeGenericType([.. parameters, invoke.ReturnType]);
    }

    /// <summary>A C#-like name: <c>Action&lt;String, Single&gt;</c>.</summary>
    public static string Describe(Type type)
    {
        if (!type.IsGenericType)
        {
            // FullName is null for some types, such as generic type parameters; the short name
            // then stands in.
            return type.FullName ?? type.Name;
        }
        var name = type.GetGenericTypeDefinition().FullName ?? type.Name;
        // Reflection names end in a backtick and the parameter count, which is cut off here:
        // System.Action`2 becomes System.Action, followed by its arguments, each described by this
        // same method.
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(Describe)) + ">";
    }

    /// <summary>
    /// The declaring type is given in full but parameter types by short name only, for example
    /// Game.Timer.Start(Single, Action).
    /// </summary>
    public static string Describe(MethodInfo method) =>
        $"{method.DeclaringType?.FullName}.{method.Name}({string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name))})";
}
