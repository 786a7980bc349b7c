/// <summary>
/// What the running player knows about itself: platform, mode, data directories and device facts. The player (or
/// the engine's application service) hands one to <see cref="AppSetting.Configure"/>; the defaults describe a
/// desktop player in its normal mode with folders beside the program.
/// </summary>
public sealed class AppEnvironment
{
    public AppPlatform Platform { get; init; } = CurrentDesktopPlatform();

    /// <summary>The player's development mode, which stands for running in the editor.</summary>
    public bool IsEditor { get; init; }

    /// <summary>
    /// Development mode only: the hot-fix assembly read from the development output directory may run without a
    /// valid content signature. Ignored outside development mode and for code from bundles.
    /// </summary>
    public bool AllowUnsignedDevHotFix { get; init; }

    /// <summary>
    /// Development mode only: the folder the hot-fix assembly (with its symbols) is read from instead of the default
    /// development output directory, and watched for new builds, which are loaded without a restart.
    /// </summary>
    public string? HotFixDevelopmentDir { get; init; }

    /// <summary>
    /// The ordinary log lines of the framework and the game (<c>CLog.Log</c>, <c>CLog.Warning</c>) are written even
    /// though the build's debug switch is off: a developer's run.
    /// </summary>
    public bool ShowGameLog { get; init; }

    /// <summary>The packaged, read-only data directory.</summary>
    public string StreamingAssetsDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "Data", "Packaged");

    /// <summary>The writable per-application data directory.</summary>
    public string PersistentDataDir { get; init; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Tarn");

    public string EngineVersion { get; init; } = typeof(Tarn.Engine.World).Assembly.GetName().Version?.ToString() ?? "0.0.0";

    public string ApplicationIdentifier { get; init; } = "com.tarn.game";

    public string ApplicationVersion { get; init; } = "1.0.0";

    public string DeviceUniqueIdentifier { get; init; } = "unknown";

    public string DeviceName { get; init; } = Environment.MachineName;

    public string DeviceModel { get; init; } = "Desktop";

    /// <summary>Device memory in megabytes.</summary>
    public int SystemMemorySize { get; init; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public string InternetReachability { get; init; } = "ReachableViaLocalAreaNetwork";

    public static AppPlatform CurrentDesktopPlatform() =>
        OperatingSystem.IsWindows() ? AppPlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? AppPlatform.OSXPlayer
        : OperatingSystem.IsLinux() ? AppPlatform.LinuxPlayer
        : AppPlatform.Unknown;
}
