namespace Tarn.Player.Storage;

/// <summary>
/// The player's folders: the packaged data beside the program (read-only: resources, the packaged bundle set),
/// the writable data folder and the temporary cache folder.
/// </summary>
public sealed record PlayerDirectories(string PackagedData, string WritableData, string TemporaryCache)
{
    public const string ApplicationFolder = "Tarn";

    /// <summary>Packaged resources loaded by path (the update screen, its text table, fonts).</summary>
    public string Resources => Path.Combine(PackagedData, "Resources");

    public string Fonts => Path.Combine(Resources, "Fonts");

    /// <summary>Resolves the folders (the options win over the user's default folders) and creates the writable ones.</summary>
    public static PlayerDirectories LayOut(string? dataDirectory, string? cacheDirectory)
    {
        var packaged = Path.Combine(AppContext.BaseDirectory, "Data");
        if (!Directory.Exists(packaged))
            throw new DirectoryNotFoundException($"The packaged data folder '{packaged}' is missing; the player's Data folder must sit beside the program.");
        var data = Path.GetFullPath(dataDirectory ?? DefaultDataDirectory());
        var cache = Path.GetFullPath(cacheDirectory ?? DefaultCacheDirectory());
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(cache);
        return new PlayerDirectories(packaged, data, cache);
    }

    static string DefaultDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), ApplicationFolder);

    // Linux keeps caches apart from data (XDG); elsewhere a Cache folder inside the data folder is the custom.
    static string DefaultCacheDirectory()
    {
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache") : xdg;
            return Path.Combine(root, ApplicationFolder);
        }
        return Path.Combine(DefaultDataDirectory(), "Cache");
    }
}
