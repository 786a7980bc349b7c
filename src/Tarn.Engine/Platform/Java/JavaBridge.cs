namespace Tarn.Engine.Platform.Java;

/// <summary>
/// Where the Android side plugs in. On the desktop there is none: the player class has no current activity and
/// static classes answer nothing, unless an SDK simulator registers stand-ins here.
/// </summary>
/// <remarks>The registrations are process-wide, as the Java side of a real device is; they are safe to change from any thread.</remarks>
public static class JavaBridge
{
    /// <summary>The engine's Android player class, whose static field "currentActivity" holds the running activity.</summary>
    public const string PlayerClassName = "com.tarn.engine.TarnPlayer";

    public const string CurrentActivityField = "currentActivity";

    static volatile IJavaObject? currentActivity;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, IJavaObject> classes = new(StringComparer.Ordinal);

    /// <summary>The registered activity, or null (always on a desktop without a simulator).</summary>
    public static IJavaObject? CurrentActivity => currentActivity;

    /// <summary>The player class's current activity as a handle, or null; what SDK calls go through.</summary>
    public static JavaObject? GetCurrentActivity() =>
        new JavaClass(PlayerClassName).GetStatic<JavaObject>(CurrentActivityField);

    /// <summary>Makes an object the current activity; null removes it.</summary>
    public static void RegisterActivity(IJavaObject? activity) => currentActivity = activity;

    /// <summary>Answers static calls of a Java class (e.g. an installer stand-in); null removes it.</summary>
    public static void RegisterClass(string className, IJavaObject? statics)
    {
        ArgumentException.ThrowIfNullOrEmpty(className);
        if (statics is null) classes.TryRemove(className, out _);
        else classes[className] = statics;
    }

    /// <summary>Removes every registration.</summary>
    public static void Reset()
    {
        currentActivity = null;
        classes.Clear();
    }

    internal static IJavaObject? FindClass(string className) => classes.TryGetValue(className, out var c) ? c : null;
}
