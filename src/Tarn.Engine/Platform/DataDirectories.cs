namespace Tarn.Engine.Platform;

/// <summary>The default places of the program's data folders on this desktop.</summary>
public static class DataDirectories
{
    /// <summary>The folder name used inside the user's data and cache folders.</summary>
    public const string ProductFolder = "Tarn";

    /// <summary>The packaged, read-only data shipped beside the program: "Data/Packaged" in its folder.</summary>
    public static string DefaultPackaged() => Path.Combine(AppContext.BaseDirectory, "Data", "Packaged");

    /// <summary>The user's local application data folder + "Tarn".</summary>
    public static string DefaultPersistent()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(HomeFolder(), ".local", "share");
        return Path.Combine(root, ProductFolder);
    }

    /// <summary>
    /// The user's cache folder + "Tarn": XDG_CACHE_HOME or ~/.cache on Linux, ~/Library/Caches on macOS,
    /// the local application data folder's "Tarn/Cache" on Windows.
    /// </summary>
    public static string DefaultTemporaryCache()
    {
        if (OperatingSystem.IsWindows()) return Path.Combine(DefaultPersistent(), "Cache");
        if (OperatingSystem.IsMacOS()) return Path.Combine(HomeFolder(), "Library", "Caches", ProductFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        // The XDG rules ignore a relative value.
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(HomeFolder(), ".cache");
        return Path.Combine(root, ProductFolder);
    }

    static string HomeFolder()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
