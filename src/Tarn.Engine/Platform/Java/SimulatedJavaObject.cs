namespace Tarn.Engine.Platform.Java;

/// <summary>
/// A Java object whose methods are .NET delegates registered by name; what a desktop SDK simulator builds its
/// activity from. Calling a method that was not registered throws a <see cref="JavaException"/>, as Java would.
/// </summary>
public sealed class SimulatedJavaObject : IJavaObject
{
    readonly Dictionary<string, Func<object?[], object?>> methods = new(StringComparer.Ordinal);

    public SimulatedJavaObject(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Every call made, in order, as (method, arguments).</summary>
    public List<(string Method, object?[] Args)> Calls { get; } = [];

    /// <summary>Registers a method with a result.</summary>
    public SimulatedJavaObject On(string method, Func<object?[], object?> body)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        methods[method] = body ?? throw new ArgumentNullException(nameof(body));
        return this;
    }

    /// <summary>Registers a void method.</summary>
    public SimulatedJavaObject On(string method, Action<object?[]> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return On(method, args => { body(args); return null; });
    }

    public object? Invoke(string method, object?[] args)
    {
        Calls.Add((method, args));
        if (!methods.TryGetValue(method, out var body))
            throw new JavaException($"java.lang.NoSuchMethodError: no method '{method}' with {args.Length} argument(s) in class {ClassName}.");
        return body(args);
    }
}
