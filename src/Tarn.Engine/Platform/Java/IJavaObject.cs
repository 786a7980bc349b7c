namespace Tarn.Engine.Platform.Java;

/// <summary>
/// A Java-side object (an activity, an SDK) as the bridge sees it: methods called by name with plain arguments.
/// On the desktop an SDK simulator implements it.
/// </summary>
public interface IJavaObject
{
    /// <summary>The Java class name, for messages.</summary>
    string ClassName { get; }

    /// <summary>Calls a method; returns its result, or null for a void method.</summary>
    /// <exception cref="JavaException">The method does not exist or failed.</exception>
    object? Invoke(string method, object?[] args);
}
