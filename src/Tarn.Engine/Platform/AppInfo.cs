using System.Reflection;
using System.Runtime.InteropServices;
using Tarn.Engine.Logging;

namespace Tarn.Engine.Platform;

/// <summary>
/// What the program knows about itself and its device: version, identifier, running platform, data folders,
/// language, reachability and device facts; it also opens web addresses and quits.
/// </summary>
/// <remarks>
/// One per world. <see cref="Configure"/> sets it up before anything asks for it; otherwise <see cref="For"/> makes one
/// with this desktop's values. A device profile may later change the language, reachability and device model/name.
/// The data folders are created when the instance is made.
/// </remarks>
public sealed class AppInfo
{
    readonly World world;
    readonly IProcessLauncher launcher;
    readonly Lazy<string> deviceUniqueIdentifier;
    volatile SystemLanguage systemLanguage;
    volatile NetworkReachability internetReachability;
    volatile string deviceName;
    volatile string deviceModel;

    AppInfo(World world, AppInfoOptions options)
    {
        this.world = world;
        Version = options.Version ?? DefaultVersion();
        Identifier = options.Identifier ?? "com.tarn.player";
        IsEditor = options.IsEditor;
        Platform = options.Platform ?? RuntimePlatformExtensions.CurrentDesktop(options.IsEditor);
        PackagedDataPath = FolderPath(options.PackagedDataPath ?? DataDirectories.DefaultPackaged());
        PersistentDataPath = FolderPath(options.PersistentDataPath ?? DataDirectories.DefaultPersistent());
        TemporaryCachePath = FolderPath(options.TemporaryCachePath ?? DataDirectories.DefaultTemporaryCache());
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        systemLanguage = options.SystemLanguage ?? SystemLanguages.Current();
        internetReachability = options.InternetReachability ?? NetworkReachability.ViaLocalAreaNetwork;
        deviceName = options.DeviceName ?? Environment.MachineName;
        deviceModel = options.DeviceModel ?? $"{RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";
        SystemMemorySize = options.SystemMemorySize ?? DeviceMemory.TotalMegabytes();
        launcher = options.Launcher ?? SystemProcessLauncher.Instance;
        var fixedId = options.DeviceUniqueIdentifier;
        deviceUniqueIdentifier = new Lazy<string>(() => fixedId ?? DeviceIdentity.LoadOrCreate(PersistentDataPath));
    }

    /// <summary>Sets up the application information of a world; it must come before the first use of <see cref="For"/>.</summary>
    public static AppInfo Configure(World world, AppInfoOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (world.FindService<AppInfo>() is not null)
            throw new InvalidOperationException("The application information of this world is already set up; configure it before anything reads it.");
        return world.GetService(w => new AppInfo(w, options));
    }

    /// <summary>The application information of a world, made with this desktop's values when not configured.</summary>
    public static AppInfo For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(w => new AppInfo(w, new AppInfoOptions()));
    }

    public string Version { get; }

    /// <summary>The version of the engine itself.</summary>
    public static string EngineVersion { get; } =
        WithoutSourceRevision(typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion) ?? "0.0.0";

    public string Identifier { get; }

    public RuntimePlatform Platform { get; }

    /// <summary>The platform folder of <see cref="Platform"/>, null in the editors.</summary>
    public string? PlatformFolder => Platform.PlatformFolder();

    /// <summary>Development mode: the program runs as in the editor.</summary>
    public bool IsEditor { get; }

    /// <summary>The read-only data shipped with the program.</summary>
    public string PackagedDataPath { get; }

    /// <summary>The writable data folder that survives restarts.</summary>
    public string PersistentDataPath { get; }

    /// <summary>A writable folder for data the program can rebuild.</summary>
    public string TemporaryCachePath { get; }

    public SystemLanguage SystemLanguage
    {
        get => systemLanguage;
        set => systemLanguage = value;
    }

    public NetworkReachability InternetReachability
    {
        get => internetReachability;
        set => internetReachability = value;
    }

    /// <summary>A stable identifier of this device, made on first use and kept in the writable data folder.</summary>
    public string DeviceUniqueIdentifier => deviceUniqueIdentifier.Value;

    public string DeviceName
    {
        get => deviceName;
        set => deviceName = value ?? throw new ArgumentNullException(nameof(value));
    }

    public string DeviceModel
    {
        get => deviceModel;
        set => deviceModel = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The memory of the device in megabytes.</summary>
    public int SystemMemorySize { get; }

    /// <summary>
    /// Opens a web address with the system's URL handler. Only absolute http and https addresses are opened;
    /// anything else is refused and logged.
    /// </summary>
    /// <returns>True when the handler was started.</returns>
    public bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            EngineLog.Error($"OpenURL refused '{url}': only absolute http and https addresses are opened.");
            return false;
        }
        var startInfo = BrowserCommand.For(uri.AbsoluteUri);
        try
        {
            launcher.Start(startInfo);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            EngineLog.Error($"OpenURL could not start '{startInfo.FileName}' for '{uri.AbsoluteUri}': {e.Message}");
            return false;
        }
    }

    /// <summary>Asks the world to quit: the quit callbacks run and the backend ends its loop.</summary>
    public void Quit() => world.Quit();

    static string DefaultVersion()
    {
        var entry = Assembly.GetEntryAssembly();
        return WithoutSourceRevision(entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion)
            ?? entry?.GetName().Version?.ToString(3)
            ?? "1.0.0";
    }

    // The SDK appends the source revision after '+'; the version text is what comes before it.
    static string? WithoutSourceRevision(string? informational)
    {
        if (string.IsNullOrEmpty(informational)) return null;
        var plus = informational.IndexOf('+');
        return plus < 0 ? informational : informational[..plus];
    }

    static string FolderPath(string path) => Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
}
