using System.Reflection;
using Tarn.Content;
using Tarn.Content.Config;
using Tarn.Content.Extensions;
using Tarn.Content.HotFix;

namespace Tarn.DevHost;

/// <summary>
/// Builds the sample content twice: the packaged set the player ships with (resource version 1) and the set a
/// content server publishes later (resource version 2), which carries the sample's patch (<see cref="SamplePatch"/>),
/// so that a first start has bundles to download.
/// </summary>
/// <remarks>
/// Both builds go through a staging copy of the content source, with the patch's files laid over it for the
/// published set. A set whose inputs have not changed since its last build (<see cref="ContentSetRecord"/>) is not
/// built again, so a second start goes straight to the first frame; when something did change, the builder rewrites
/// only the files whose bytes changed, leaving the digests of unchanged bundles where they were.
/// </remarks>
public static class ContentSets
{
    public const int PackagedResourceVersion = 1;
    public const int PublishedResourceVersion = 2;
    public const string SourceMetadataKey = "SampleContentDirectory";
    public const string HotFixFolderName = "SampleHotFix";
    public const string PatchHotFixFolderName = "SampleHotFixPatch";

    /// <summary>The sample content source of the repository the player was built from, or null when it is not there.</summary>
    public static string? DefaultSourceDirectory() => BuiltFolder(SourceMetadataKey);

    /// <summary>Whether a content source is the repository's sample content (the one the sample's patch belongs to).</summary>
    public static bool IsSampleSource(string? sourceDirectory) =>
        sourceDirectory is not null && DefaultSourceDirectory() is { } sample
        && string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(sourceDirectory)), Path.TrimEndingDirectorySeparator(sample), StringComparison.Ordinal);

    /// <summary>A repository folder recorded in the host's build under <paramref name="metadataKey"/>, or null when it is not there.</summary>
    internal static string? BuiltFolder(string metadataKey)
    {
        var built = typeof(ContentSets).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == metadataKey)?.Value;
        return built is not null && Directory.Exists(built) ? Path.GetFullPath(built) : null;
    }

    /// <summary>The sample hot-fix assembly built beside the program, or null when it is not there.</summary>
    public static string? DefaultHotFixAssembly() => BuiltBeside(HotFixFolderName);

    /// <summary>
    /// The sample's next release (its patch: other rules, a patch line on the title screen), built beside the program,
    /// or null when it is not there. The published set carries it.
    /// </summary>
    public static string? DefaultPatchHotFixAssembly() => BuiltBeside(PatchHotFixFolderName);

    static string? BuiltBeside(string folder)
    {
        var path = Path.Combine(AppContext.BaseDirectory, folder, "HotFix_Tarn.dll");
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Builds one set into <paramref name="outputDirectory"/>, staging the source under <paramref name="stagingDirectory"/>
    /// with the files of <paramref name="patchDirectory"/>, when given, laid over it: the source's configuration
    /// tables become "Config", and the hot-fix assembly, when given, is packed with its signature by <paramref name="signer"/>.
    /// </summary>
    /// <exception cref="ContentBuildException">The source does not build; the problems name the files.</exception>
    public static ContentBuildResult Build(string? sourceDirectory, string? patchDirectory, string stagingDirectory, string outputDirectory, string platform,
        int resourceVersion, string? hotFixAssembly, DevelopmentKeys signer)
    {
        ArgumentNullException.ThrowIfNull(signer);
        var recordPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(stagingDirectory)) + ".build.json";
        var inputs = ContentSetRecord.DigestInputs(sourceDirectory, patchDirectory, platform, resourceVersion, hotFixAssembly, signer.PublicKeyPem);
        if (ContentSetRecord.Load(recordPath) is { } record && record.InputsDigest == inputs && record.IsIntactIn(outputDirectory))
            return record.AsUnchangedResult(outputDirectory);

        Stage(sourceDirectory, patchDirectory, stagingDirectory);
        var contributors = new List<IContentContributor>();
        if (ConfigDatabaseContributor.ForSource(stagingDirectory) is { } tables) contributors.Add(tables);
        if (hotFixAssembly is not null)
        {
            contributors.Add(new HotFixContributor(hotFixAssembly));
            contributors.Add(new HotFixSignatureContributor(hotFixAssembly, signer));
        }
        var result = ContentBuilder.Build(new ContentBuildOptions
        {
            SourceDirectory = stagingDirectory,
            OutputDirectory = outputDirectory,
            Platform = platform,
            ResourceVersion = resourceVersion,
            VersionText = (IsSampleSource(sourceDirectory) || sourceDirectory is null ? "sample content" : "content of '" + Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(sourceDirectory))) + "'")
                + ", resource version " + resourceVersion,
            Contributors = contributors,
            SigningKeyPem = signer.PrivateKeyPem,
            ComponentTypes = Tarn.Framework.PlayerComponentTypes.Create(),
            // A set with game code boots through the UI root; one without (a content developer's) may stop before it.
            RequireUIRoot = hotFixAssembly is not null,
        });
        new ContentSetRecord { InputsDigest = inputs, ManifestBundleName = result.ManifestBundleName, Files = [.. result.Files] }.Save(recordPath);
        return result;
    }

    /// <summary>The files of a content source that a build takes, in a fixed order (names starting with '.' are left out).</summary>
    internal static IEnumerable<string> SourceFiles(string root)
    {
        foreach (var file in Directory.EnumerateFiles(root).Order(StringComparer.Ordinal))
            if (!Path.GetFileName(file).StartsWith('.')) yield return file;
        foreach (var directory in Directory.EnumerateDirectories(root).Order(StringComparer.Ordinal))
        {
            if (Path.GetFileName(directory).StartsWith('.')) continue;
            foreach (var file in SourceFiles(directory)) yield return file;
        }
    }

    static void Stage(string? sourceDirectory, string? patchDirectory, string stagingDirectory)
    {
        if (Directory.Exists(stagingDirectory)) Directory.Delete(stagingDirectory, recursive: true);
        Directory.CreateDirectory(stagingDirectory);
        if (sourceDirectory is not null) CopyTree(sourceDirectory, stagingDirectory);
        if (patchDirectory is not null) CopyTree(patchDirectory, stagingDirectory);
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
