namespace Tarn.Content.Extensions;

/// <summary>What a contributor can add to a build.</summary>
public sealed class ContentBuildContext
{
    internal ContentBuildContext(ContentBuildOptions options) => Options = options;

    public ContentBuildOptions Options { get; }

    internal Dictionary<string, byte[]> GeneratedSources { get; } = new(StringComparer.OrdinalIgnoreCase);

    internal SortedDictionary<string, byte[]> ListedFiles { get; } = new(StringComparer.Ordinal);

    internal List<(string SourcePath, string AssetName, byte[] Data)> Companions { get; } = [];

    /// <summary>
    /// Adds a source file that exists only in memory, at a path below the bundle root ("Data/HotFix/HotFix_Tarn.bytes");
    /// it becomes a bundle by the same rules as a file on disk, and replaces a file on disk of the same path.
    /// </summary>
    public void AddSource(string relativePath, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        ArgumentNullException.ThrowIfNull(data);
        GeneratedSources[relativePath.Replace('\\', '/')] = data;
    }

    /// <summary>
    /// Adds a text asset to the bundle of another source ("Data/HotFix/HotFix_Tarn.bytes"), so that it travels with
    /// it: a signature beside the bytes it signs.
    /// </summary>
    public void AddCompanionAsset(string sourcePath, string assetName, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(sourcePath);
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentNullException.ThrowIfNull(data);
        Companions.Add((sourcePath.Replace('\\', '/'), assetName, data));
    }

    /// <summary>Adds a plain file written beside the bundles and listed in the bundle file list under its name.</summary>
    public void AddListedFile(string fileName, byte[] data)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(data);
        if (Tarn.Engine.Bundles.BundleEntryName.Problem(fileName) is { } problem) throw new ArgumentException($"Listed file name: {problem}.", nameof(fileName));
        ListedFiles[fileName] = data;
    }
}
