namespace Tarn.Engine.Platform;

/// <summary>The platform the program runs on, as players and editors are told apart.</summary>
public enum RuntimePlatform
{
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
    WebGL,
}

public static class RuntimePlatformExtensions
{
    /// <summary>
    /// The folder name under which content for this platform is kept ("Android", "iOS", "WebGL", "Windows", "OSX",
    /// "Linux"); null for the editors, which have no platform folder of their own.
    /// </summary>
    public static string? PlatformFolder(this RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => "Android",
        RuntimePlatform.IPhonePlayer => "iOS",
        RuntimePlatform.WebGL => "WebGL",
        RuntimePlatform.WindowsPlayer => "Windows",
        RuntimePlatform.OSXPlayer => "OSX",
        RuntimePlatform.LinuxPlayer => "Linux",
        _ => null,
    };

    public static bool IsEditor(this RuntimePlatform platform) =>
        platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor or RuntimePlatform.LinuxEditor;

    /// <summary>The desktop platform of this process, in its player or editor form.</summary>
    public static RuntimePlatform CurrentDesktop(bool editor)
    {
        if (OperatingSystem.IsWindows()) return editor ? RuntimePlatform.WindowsEditor : RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return editor ? RuntimePlatform.OSXEditor : RuntimePlatform.OSXPlayer;
        return editor ? RuntimePlatform.LinuxEditor : RuntimePlatform.LinuxPlayer;
    }
}
