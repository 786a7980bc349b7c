using Tarn.Engine.Logging;

namespace Tarn.Engine.Platform.Java;

/// <summary>
/// A handle of a Java class: its static fields and methods. On this platform only the player class's
/// "currentActivity" field and classes a simulator has registered (<see cref="JavaBridge.RegisterClass"/>) answer;
/// everything else throws <see cref="JavaUnsupportedException"/>.
/// </summary>
public sealed class JavaClass
{
    public JavaClass(string className)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>Reads a static field; the player class's "currentActivity" is the registered activity or null.</summary>
    public T? GetStatic<T>(string field)
    {
        ArgumentException.ThrowIfNullOrEmpty(field);
        if (ClassName == JavaBridge.PlayerClassName && field == JavaBridge.CurrentActivityField)
            return JavaValues.Convert<T>(JavaBridge.CurrentActivity, $"{ClassName}.{field}");
        throw Unsupported($"static field {ClassName}.{field}");
    }

    public void CallStatic(string method, params object?[] args) => InvokeStatic(method, args);

    public T? CallStatic<T>(string method, params object?[] args) =>
        JavaValues.Convert<T>(InvokeStatic(method, args), $"{ClassName}.{method}");

    object? InvokeStatic(string method, object?[]? args)
    {
        ArgumentException.ThrowIfNullOrEmpty(method);
        var registered = JavaBridge.FindClass(ClassName)
            ?? throw Unsupported($"static method {ClassName}.{method}");
        return new JavaObject(registered).Call<object>(method, args ?? []);
    }

    static JavaUnsupportedException Unsupported(string what)
    {
        var message = $"Java bridge: {what} is not available on this platform (no Android side).";
        EngineLog.Warning(message);
        return new JavaUnsupportedException(message);
    }
}
