using Tarn.Player.Cli;
using Tarn.Player.Dev;

namespace Tarn.Player.Tour;

/// <summary>
/// A new tour's own data and cache folders. The walk starts with the patch's download and ends on the installer's
/// road, so it needs a data folder no run has used: the folders the command line leaves out are made fresh here,
/// kept across the game's restart, and removed when the tour has passed (a failed tour leaves them, log included).
/// </summary>
internal sealed class TourFolders : IDisposable
{
    readonly string root;

    TourFolders(string root, PlayerOptions options)
    {
        this.root = root;
        DataDirectory = options.DataDirectory ?? Path.Combine(root, "data");
        CacheDirectory = options.CacheDirectory ?? Path.Combine(root, "cache");
        MadeData = options.DataDirectory is null;
        MadeCache = options.CacheDirectory is null;
    }

    public string DataDirectory { get; }

    public string CacheDirectory { get; }

    bool MadeData { get; }

    bool MadeCache { get; }

    /// <summary>Fresh folders for a new tour that lacks them; none for anything else (a continued walk names its folders).</summary>
    public static TourFolders? For(PlayerOptions options, DevelopmentOptions development)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(development);
        if (development.TourDirectory is null || development.TourContinuedAfter is not null) return null;
        if (options.DataDirectory is not null && options.CacheDirectory is not null) return null;
        var root = Path.Combine(Path.GetTempPath(), "tarn-tour-" + Path.GetRandomFileName().Replace(".", "", StringComparison.Ordinal));
        return new TourFolders(root, options);
    }

    public PlayerOptions Apply(PlayerOptions options) => options with { DataDirectory = DataDirectory, CacheDirectory = CacheDirectory };

    /// <summary>The options that hand the folders made here to the program's run after the game's restart.</summary>
    public IEnumerable<string> RestartArguments()
    {
        if (MadeData) yield return "--data-dir";
        if (MadeData) yield return DataDirectory;
        if (MadeCache) yield return "--cache-dir";
        if (MadeCache) yield return CacheDirectory;
    }

    public string Describe() => $"tour: fresh {(MadeData && MadeCache ? "data and cache folders" : MadeData ? "data folder" : "cache folder")} in '{root}'";

    /// <summary>Removes the folders made here after a passed tour; a failed one keeps them for its log.</summary>
    public void Finish(bool passed)
    {
        if (!passed)
        {
            Console.Out.WriteLine($"{Describe()} kept for its log ({Path.Combine(DataDirectory, "player.log")}).");
            return;
        }
        Dispose();
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Describe()} could not be removed: {e.Message}");
        }
    }
}
