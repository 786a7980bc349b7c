using System.Reflection;
using Tarn.Content;
using Tarn.Content.Config;
using Tarn.Content.Extensions;
using Tarn.Content.HotFix;

namespace Tarn.DevHost;

/// <summary>
/// Builds the sample content twice: the packaged set the player ships with (resource version 1) and the set a
/// content server publishes later (resource version 2), which differs in a rebuilt texture and a changed text
/// asset, so that a first start has bundles to download.
/// </summary>
/// <remarks>
/// Both builds go through a staging copy of the content source, where the two release markers are written.
/// The builder rewrites only files whose bytes changed, so building again on every start is cheap and leaves the
/// digests of unchanged bundles where they were.
/// </remarks>
public static class ContentSets
{
    public const int PackagedResourceVersion = 1;
    public const int PublishedResourceVersion = 2;
    public const string SourceMetadataKey = "SampleContentDirectory";
    public const string HotFixFolderName = "SampleHotFix";

    /// <summary>The sample content source of the repository the player was built from, or null when it is not there.</summary>
    public static string? DefaultSourceDirectory()
    {
        var built = typeof(ContentSets).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == SourceMetadataKey)?.Value;
        return built is not null && Directory.Exists(built) ? Path.GetFullPath(built) : null;
    }

    /// <summary>The sample hot-fix assembly built beside the program, or null when it is not there.</summary>
    public static string? DefaultHotFixAssembly()
    {
        var path = Path.Combine(AppContext.BaseDirectory, HotFixFolderName, "HotFix_Tarn.dll");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Builds one set into <paramref name="outputDirectory"/>, staging the source under <paramref name="stagingDirectory"/>:
    /// the source's configuration tables become "Config", and the hot-fix assembly, when given, is packed with its
    /// signature by <paramref name="signer"/>.
    /// </summary>
    /// <exception cref="ContentBuildException">The source does not build; the problems name the files.</exception>
    public static ContentBuildResult Build(string? sourceDirectory, string stagingDirectory, string outputDirectory, string platform, int resourceVersion,
        string? hotFixAssembly, DevelopmentKeys signer)
    {
        ArgumentNullException.ThrowIfNull(signer);
        Stage(sourceDirectory, stagingDirectory, resourceVersion);
        var contributors = new List<IContentContributor>();
        if (ConfigDatabaseContributor.ForSource(stagingDirectory) is { } tables) contributors.Add(tables);
        if (hotFixAssembly is not null)
        {
            contributors.Add(new HotFixContributor(hotFixAssembly));
            contributors.Add(new HotFixSignatureContributor(hotFixAssembly, signer));
        }
        return ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = stagingDirectory,
            OutputDirectory = outputDirectory,
            Platform = platform,
            ResourceVersion = resourceVersion,
            VersionText = "sample content, resource version " + resourceVersion,
            Contributors = contributors,
            SigningKeyPem = signer.PrivateKeyPem,
        });
    }

    static void Stage(string? sourceDirectory, string stagingDirectory, int resourceVersion)
    {
        if (Directory.Exists(stagingDirectory)) Directory.Delete(stagingDirectory, recursive: true);
        Directory.CreateDirectory(stagingDirectory);
        if (sourceDirectory is not null) CopyTree(sourceDirectory, stagingDirectory);
        ReleaseMarkers.Write(stagingDirectory, resourceVersion);
    }

    static void CopyTree(string from, string to)
    {
        foreach (var directory in Directory.EnumerateDirectories(from))
        {
            var name = Path.GetFileName(directory);
            if (name.StartsWith('.')) continue;
            var target = Path.Combine(to, name);
            Directory.CreateDirectory(target);
            CopyTree(directory, target);
        }
        foreach (var file in Directory.EnumerateFiles(from))
        {
            var name = Path.GetFileName(file);
            if (!name.StartsWith('.')) File.Copy(file, Path.Combine(to, name), overwrite: true);
        }
    }
}
