namespace Tarn.Engine.Platform;

/// <summary>The application information of the current world (see <see cref="AppInfo"/>).</summary>
public static class Application
{
    /// <summary>
    /// Looked up on each use rather than cached, so values follow the current world. The first read
    /// may create the AppInfo with desktop defaults, after which AppInfo.Configure throws for that
    /// world.
    /// </summary>
    static AppInfo Info => AppInfo.For(World.RequireCurrent());

    public static string version => Info.Version;
    /// <summary>
    /// Static in AppInfo, so it involves no world.
    /// </summary>
    public static string engineVersion => AppInfo.EngineVersion;
    public static string identifier => Info.Identifier;
    public static RuntimePlatform platform => Info.Platform;
    public static bool isEditor => Info.IsEditor;
    public static string packagedDataPath => Info.PackagedDataPath;
    public static string persistentDataPath => Info.PersistentDataPath;
    public static string temporaryCachePath => Info.TemporaryCachePath;
    public static SystemLanguage systemLanguage => Info.SystemLanguage;
    public static NetworkReachability internetReachability => Info.InternetReachability;

    public static bool OpenURL(string url) => Info.OpenURL(url);
    public static void Quit() => Info.Quit();

    /// <summary>The system clipboard's text; a backend may route it to the desktop's clipboard (<see cref="Clipboard"/>).</summary>
    public static string systemCopyBuffer
    {
        get => Clipboard.GetText();
        set => Clipboard.SetText(value ?? "");
    }

    /// <summary>Where clipboard text goes; the default keeps it inside the process.</summary>
    public static IClipboard Clipboard { get; set; } = new ProcessClipboard();
}

/// <summary>A text clipboard.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that lives as long as the process, for platforms without a system one.</summary>
public sealed class ProcessClipboard : IClipboard
{
    volatile string text = "";

    public string GetText() => text;

    public void SetText(string value) => text = value;
}
