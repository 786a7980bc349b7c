using Tarn.Engine;
using Tarn.Engine.Platform;
using Tarn.Engine.Serialization;
using Tarn.Player.Storage;

namespace Tarn.Player.Boot;

/// <summary>
/// Hands the player's folders, device facts and update source to the framework's settings before the entry
/// component wakes, and points the packaged resources (the update screen and its texts) at the player's folder.
/// </summary>
public static class FrameworkSetup
{
    /// <summary>The player's settings file beside the program: service addresses, the content key, the cipher settings, the download pacing, the SDK identifiers.</summary>
    public static string DefaultSettingsPath => Path.Combine(AppContext.BaseDirectory, "Data", "settings.json");

    /// <summary>The settings file this run reads: <see cref="DefaultSettingsPath"/> unless --settings names another.</summary>
    public static string SettingsPath { get; set; } = DefaultSettingsPath;

    /// <param name="source">The service to update from; null keeps the settings file's services and key.</param>
    /// <param name="hotFixDevelopmentDir">Development mode: the folder the hot-fix assembly runs from, unsigned, and is reloaded from.</param>
    public static void Apply(World world, PlayerDirectories directories, IUpdateSource? source, string? hotFixDevelopmentDir = null) =>
        ApplyServers(ApplyLocal(world, directories, hotFixDevelopmentDir), source);

    /// <summary>Everything but the update source: the settings file, the device facts, the folders. Gives the settings file's servers.</summary>
    /// <param name="showGameLog">Whether the game's ordinary log lines are written (--log-level debug).</param>
    public static AppServerSettings ApplyLocal(World world, PlayerDirectories directories, string? hotFixDevelopmentDir = null, bool showGameLog = false)
    {
        ArgumentNullException.ThrowIfNull(directories);
        var settingsFile = File.Exists(SettingsPath) ? SettingsPath : null;
        var servers = settingsFile is null ? new AppServerSettings() : AppServerSettings.Load(settingsFile);
        AppSetting.ConfigureContent(settingsFile is null ? new AppContentSettings() : AppContentSettings.Load(settingsFile));
        AppSetting.ConfigureUpdate(settingsFile is null ? new AppUpdateSettings() : AppUpdateSettings.Load(settingsFile));
        SdkSettings.Configure(settingsFile is null ? new SdkSettings() : SdkSettings.Load(settingsFile));
        var info = AppInfo.For(world);
        AppSetting.Configure(new AppEnvironment
        {
            Platform = info.Platform.ToAppPlatform(),
            IsEditor = info.IsEditor,
            HotFixDevelopmentDir = hotFixDevelopmentDir is null ? null : Path.GetFullPath(hotFixDevelopmentDir),
            AllowUnsignedDevHotFix = hotFixDevelopmentDir is not null,
            ShowGameLog = showGameLog,
            StreamingAssetsDir = directories.PackagedData,
            PersistentDataDir = directories.WritableData,
            EngineVersion = AppInfo.EngineVersion,
            ApplicationIdentifier = info.Identifier,
            ApplicationVersion = info.Version,
            DeviceUniqueIdentifier = info.DeviceUniqueIdentifier,
            DeviceName = info.DeviceName,
            DeviceModel = info.DeviceModel,
            SystemMemorySize = info.SystemMemorySize,
            InternetReachability = info.InternetReachability switch
            {
                NetworkReachability.ViaCarrierDataNetwork => "ReachableViaCarrierDataNetwork",
                NetworkReachability.ViaLocalAreaNetwork => "ReachableViaLocalAreaNetwork",
                _ => "NotReachable",
            },
        });
        // Packaged templates name framework components (the update screen's VersionCheckUI, the adaptation).
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(Main).Assembly);
        Tarn.Engine.Resources.RootDirectory = directories.Resources;
        return servers;
    }

    /// <summary>The servers to update from: a named source knows where its service is and which key signed its content; the file gives the rest.</summary>
    public static void ApplyServers(AppServerSettings servers, IUpdateSource? source)
    {
        ArgumentNullException.ThrowIfNull(servers);
        AppSetting.ConfigureServers(source is null ? servers : new AppServerSettings
        {
            ReleaseServerURL = source.ServerUrl,
            TestServerURL = source.ServerUrl,
            EditorTestServerURL = source.ServerUrl,
            ContentPublicKey = source.PublicKeyPem ?? servers.ContentPublicKey,
            TransferStallSeconds = servers.TransferStallSeconds,
            MinimumTransferBytesPerSecond = servers.MinimumTransferBytesPerSecond,
            TransferRateWindowSeconds = servers.TransferRateWindowSeconds,
        });
    }

    static AppPlatform ToAppPlatform(this RuntimePlatform platform) => platform == RuntimePlatform.WebGL
        ? AppPlatform.WebGLPlayer
        : Enum.TryParse<AppPlatform>(platform.ToString(), out var mapped) ? mapped : AppPlatform.Unknown;
}
