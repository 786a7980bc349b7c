/*
 * Runs one content build as a pipeline that first gathers in memory and only then touches the
 * output folder. Contributors add generated sources, companion assets and listed files to a shared
 * context; the scan turns sources into items; each item is compiled, has its references resolved
 * to bundle dependencies, and is serialized. Failures collect in one problem list that is thrown
 * as a whole before the manifest is made. The map of bundle names to asset names is the shared
 * lookup, and it must be complete, companions included, before the first reference is resolved.
 */
using System.Text;
using Tarn.Content.Building;
using Tarn.Content.Extensions;
using Tarn.Content.Output;
using Tarn.Content.Validation;
using Tarn.Engine.Bundles;
using Tarn.Engine.Serialization;

namespace Tarn.Content;

/// <summary>
/// Builds a content source folder into bundles for one platform: one bundle per source file (an atlas folder makes
/// one), the manifest bundle named after the platform, and the bundle file list "ABFiles.txt".
/// </summary>
/// <remarks>
/// Output depends only on the source: an unchanged source gives byte-identical bundles and digests, and files whose
/// bytes did not change are not rewritten. Files listed by the previous build and no longer built are deleted;
/// nothing else in the output folder is touched. Nothing is written unless the whole source builds.
/// </remarks>
public static class ContentBuilder
{
    /// <summary>
    /// Bad options throw ArgumentException at once, while content faults are gathered and thrown
    /// together as ContentBuildException.
    /// </summary>
    public static ContentBuildResult Build(ContentBuildOptions options, IProgress<ContentBuildProgress>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.Platform) || BundleEntryName.Problem(options.Platform) is not null || options.Platform.Contains('/'))
            throw new ArgumentException($"'{options.Platform}' is not a platform folder name.", nameof(options));
        // The list's header version only counts up from 0 (0 marks a stored list whose download has not finished).
        if (options.ResourceVersion < 0)
            throw new ArgumentException($"The resource version must be 0 or more, not {options.ResourceVersion}.", nameof(options));
        var problems = new List<ContentProblem>();

        // Contributors run before the scan because the scan takes the generated sources they leave
        // in the context.
        var context = new ContentBuildContext(options);
        foreach (var contributor in options.Contributors)
        {
            try { contributor.Contribute(context); }
            catch (ContentBuildException e) { problems.AddRange(e.Problems); }
            catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException)
            {
                // No source file is known for these exceptions, so the contributor's name stands
                // in for the path. Other exception types end the build immediately.
                problems.Add(new ContentProblem(contributor.Name, e.Message));
            }
        }

        var items = ContentSource.Scan(options.SourceDirectory, context.GeneratedSources, problems);
        var assetNames = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var item in items) assetNames.TryAdd(item.BundleName, BundleCompiler.AssetNamesOf(item).ToHashSet(StringComparer.Ordinal));
        // This also adds the companion names to assetNames, so references to them resolve in the
        // loop below.
        var companions = Companions(context, items, assetNames, problems);
        if (assetNames.ContainsKey(options.Platform))
            problems.Add(new ContentProblem(options.Platform, "a source file would take the name of the manifest bundle"));

        var written = new List<(string Name, byte[] Data, IReadOnlyList<string> Dependencies)>();
        var compiled = new List<(SourceItem Item, BuiltBundle Built)>(items.Count);
        // The extra step is the manifest: with 3 items the reports run 0/4, 1/4, 2/4, then 3/4 for
        // the manifest and 4/4 once the files are written.
        var total = items.Count + 1;
        for (var index = 0; index < items.Count; index++)
        {
            var item = items[index];
            progress?.Report(new ContentBuildProgress(index, total, item.BundleName));
            try
            {
                var built = BundleCompiler.Compile(item);
                foreach (var (assetName, data) in companions.GetValueOrDefault(item.BundleName) ?? [])
                    built.Add(assetName, BundleAssetTypes.NameOf(typeof(Tarn.Engine.TextAsset)), assetName + ".bytes", data);
                // Kept for the template check, which runs after the loop because it takes the
                // whole compiled set.
                compiled.Add((item, built));
                var dependencies = Dependencies(item, built, assetNames, options.CheckTemplates, problems);
                var table = new BundleTable { Name = built.Name, Assets = built.Assets, Dependencies = [.. dependencies] };
                written.Add((built.Name, BundleWriter.Write(table, built.Entries), dependencies));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                // The loop goes on after a bad item, so one build reports the faults of all items.
                problems.Add(new ContentProblem(item.RelativePath, e.Message));
            }
        }
        if (options.CheckTemplates)
            TemplateValidator.Check(compiled, options.ComponentTypes ?? ComponentTypeRegistry.Default, options.RequireUIRoot, problems);
        // The gate before output: past this point every item has compiled and its bytes are in
        // memory.
        if (problems.Count > 0) throw new ContentBuildException(problems);

        progress?.Report(new ContentBuildProgress(items.Count, total, options.Platform));
        // Built while the list holds only source bundles, so neither the manifest itself nor the
        // contributed files get an entry in it.
        var manifest = new ManifestDocument
        {
            Bundles = [.. written.Select(w => new ManifestBundleDocument { Name = w.Name, Hash = BundleCache.HashOf(w.Data), Dependencies = [.. w.Dependencies] })],
        };
        var manifestTable = new BundleTable
        {
            Name = options.Platform,
            Assets = [new BundleTableAsset { Name = BundleFormat.ManifestAssetName, Kind = BundleAssetTypes.NameOf(typeof(AssetBundleManifest)), Entry = BundleFormat.ManifestAssetName + ".json" }],
        };
        var manifestJson = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(manifest, new System.Text.Json.JsonSerializerOptions { WriteIndented = true, IndentSize = 1 });
        written.Add((options.Platform, BundleWriter.Write(manifestTable, [new BundleWriter.Entry(BundleFormat.ManifestAssetName + ".json", manifestJson)]), []));
        foreach (var (file, data) in context.ListedFiles)
        {
            // The list already holds the manifest and the contributed files added so far, so a
            // clash with those is caught too.
            if (written.Any(w => w.Name == file)) throw new ContentBuildException([new ContentProblem(file, "a contributed file takes the name of a bundle")]);
            written.Add((file, data, []));
        }
        // Ordinal order makes the file list independent of the order of scanning and of
        // contributors.
        written.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));

        var result = Write(options, written);
        progress?.Report(new ContentBuildProgress(total, total, ContentLayout.FileListName));
        return result;
    }

    /// <summary>
    /// Resolves the bundle's references to the distinct names of other bundles it needs, in ordinal
    /// order so that the table bytes stay stable. A reference that does not resolve adds no
    /// dependency, and a reference into the bundle itself is checked but left out.
    /// </summary>
    static List<string> Dependencies(SourceItem item, BuiltBundle built, Dictionary<string, HashSet<string>> assetNames, bool templatesChecked, List<ContentProblem> problems)
    {
        // The template check names a missing asset by object and field, so it is not reported twice.
        var reportMissing = !(templatesChecked && item.Kind is SourceKind.Template or SourceKind.Scene);
        var dependencies = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var reference in built.References)
        {
            var target = BundleFormat.BundleNameOf(reference.Bundle);
            if (!assetNames.TryGetValue(target, out var names))
            {
                if (reportMissing)
                    problems.Add(new ContentProblem(item.RelativePath, $"{reference.JsonPath} refers to \"{reference.Bundle}\", which is not in the content (no bundle '{target}')"));
            }
            else if (!names.Contains(reference.Name))
            {
                if (reportMissing)
                    problems.Add(new ContentProblem(item.RelativePath, $"{reference.JsonPath} refers to asset '{reference.Name}' of \"{reference.Bundle}\", which that bundle does not hold (it holds {string.Join(", ", names.Order(StringComparer.Ordinal))})"));
            }
            else if (target != built.Name)
                dependencies.Add(target);
        }
        return [.. dependencies];
    }

    static ContentBuildResult Write(ContentBuildOptions options, List<(string Name, byte[] Data, IReadOnlyList<string> Dependencies)> files)
    {
        var output = Path.GetFullPath(options.OutputDirectory);
        Directory.CreateDirectory(output);
        // Must be read before the new list replaces the old one further down.
        var previous = PreviousFiles(output);
        var built = new List<BuiltFile>(files.Count);
        foreach (var (name, data, dependencies) in files)
        {
            var changed = WriteIfChanged(Path.Combine(output, name), data);
            built.Add(new BuiltFile(name, BundleCache.HashOf(data), data.Length, changed, dependencies));
            // Names still in the set after this loop were listed last time but not built now,
            // which makes them stale.
            previous.Remove(name);
        }
        foreach (var stale in previous)
        {
            if (BundleEntryName.Problem(stale) is not null) continue; // never follow a listed name out of the folder
            var path = Path.Combine(output, stale);
            if (File.Exists(path)) File.Delete(path);
        }
        var list = BundleFileListWriter.Write(options.ResourceVersion, options.VersionText, built.Select(f => (f.Name, f.MD5, f.Size)));
        // The list goes out after the files it names, so a failure while writing those leaves the
        // old list in place.
        WriteIfChanged(Path.Combine(output, ContentLayout.FileListName), list);
        Signing.FileListSignature.Write(output, list, options.SigningKeyPem);
        return new ContentBuildResult(output, options.Platform, built);
    }

    /// <summary>
    /// Takes the names from the previous build's list, skipping its header line. A line such as
    /// "ui/a|x|120" yields "ui/a"; an empty last line has a single field and is ignored. Without a
    /// list the set is empty, so nothing gets deleted.
    /// </summary>
    static HashSet<string> PreviousFiles(string output)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var path = Path.Combine(output, ContentLayout.FileListName);
        if (!File.Exists(path)) return names;
        var lines = File.ReadAllText(path, Encoding.UTF8).Split('\n');
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split('|');
            if (fields.Length >= 3 && fields[0].Length > 0) names.Add(fields[0]);
        }
        return names;
    }

    /// <summary>
    /// Returns true when the file is new or its bytes differ. Lengths are compared first, so a file
    /// of another size is not read.
    /// </summary>
    static bool WriteIfChanged(string path, byte[] data)
    {
        if (File.Exists(path) && new FileInfo(path).Length == data.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(data)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Writing beside the target and then moving keeps a half-written file from ever standing
        // under the real name.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, data);
        File.Move(temporary, path, overwrite: true);
        return true;
    }

    // Companion text assets, by the bundle of the source they travel with.
    static Dictionary<string, List<(string AssetName, byte[] Data)>> Companions(
        ContentBuildContext context, IReadOnlyList<SourceItem> items, Dictionary<string, HashSet<string>> assetNames, List<ContentProblem> problems)
    {
        var result = new Dictionary<string, List<(string, byte[])>>(StringComparer.Ordinal);
        foreach (var (sourcePath, assetName, data) in context.Companions)
        {
            var bundleName = BundleFormat.BundleNameOf(sourcePath);
            if (!assetNames.TryGetValue(bundleName, out var names))
            {
                problems.Add(new ContentProblem(sourcePath, $"a companion asset '{assetName}' is added to a source that is not built"));
                continue;
            }
            // Add both tests and reserves the name, so a second companion of the same name in one
            // bundle is reported as well.
            if (!names.Add(assetName))
            {
                problems.Add(new ContentProblem(sourcePath, $"its bundle already holds an asset named '{assetName}'"));
                continue;
            }
            if (!result.TryGetValue(bundleName, out var list)) result[bundleName] = list = [];
            list.Add((assetName, data));
        }
        return result;
    }
}
