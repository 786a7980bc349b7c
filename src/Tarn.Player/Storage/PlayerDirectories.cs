using Tarn.Engine.Platform;

namespace Tarn.Player.Storage;

/// <summary>
/// The player's folders: beside the program the packaged resources (update screen, text table, fonts) and the
/// packaged bundle set, both read-only; the writable data folder and the temporary cache folder.
/// </summary>
public sealed record PlayerDirectories(string Resources, string PackagedData, string WritableData, string TemporaryCache)
{
    public string Fonts => Path.Combine(Resources, "Fonts");

    /// <summary>Resolves the folders (the options win over the user's default folders) and creates the writable ones.</summary>
    /// <exception cref="DirectoryNotFoundException">The program's Data/Resources folder is missing.</exception>
    /// <exception cref="Engine.Storage.FolderNotWritableException">The data or cache folder cannot be created or written.</exception>
    public static PlayerDirectories LayOut(string? dataDirectory, string? cacheDirectory)
    {
        var resources = Path.Combine(AppContext.BaseDirectory, "Data", "Resources");
        if (!Directory.Exists(resources))
            throw new DirectoryNotFoundException($"The packaged resources folder '{resources}' is missing; the player's Data folder must sit beside the program.");
        var data = Path.GetFullPath(dataDirectory ?? DataDirectories.DefaultPersistent());
        var cache = Path.GetFullPath(cacheDirectory ?? DataDirectories.DefaultTemporaryCache());
        // The data folder proves itself writable when its lock is taken; the cache is written only later, so here.
        try
        {
            Directory.CreateDirectory(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new Engine.Storage.FolderNotWritableException(data, Engine.Storage.FolderNotWritableException.DataFolder, e);
        }
        Engine.Storage.FolderNotWritableException.EnsureWritable(cache, Engine.Storage.FolderNotWritableException.CacheFolder);
        return new PlayerDirectories(resources, Path.GetFullPath(DataDirectories.DefaultPackaged()), data, cache);
    }
}
