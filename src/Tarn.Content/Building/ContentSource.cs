/*
 * Scan walks the folder tree, turns what it finds into SourceItem records, lays the generated
 * sources over them and returns the list sorted by bundle name. It works from names and paths
 * alone and opens no file; BundleCompiler asks an item for its contents. Content mistakes are
 * appended to the caller's problem list rather than thrown, so one scan can report several, and
 * the returned list can still hold items that have a problem.
 */
namespace Tarn.Content.Building;

/// <summary>
/// Finds the bundles of a content source folder. Every file becomes one bundle named by its path below the folder
/// (lower case, with the bundle suffix); a folder named "*.spriteatlas" becomes one atlas bundle of its PNG files;
/// "Name.png.json" beside "Name.png" is that PNG's sprite settings. Hidden files and folders (".name") are skipped.
/// </summary>
internal static class ContentSource
{
    /// <summary>
    /// Sprite and Atlas are absent because no extension decides them: a sidecar turns a texture
    /// into a sprite, and a folder suffix makes an atlas.
    /// </summary>
    static readonly Dictionary<string, SourceKind> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".prefab"] = SourceKind.Template,
        [".scn"] = SourceKind.Scene,
        [".png"] = SourceKind.Texture,
        [".ttf"] = SourceKind.Font,
        [".otf"] = SourceKind.Font,
        [".wav"] = SourceKind.Audio,
        [".mat"] = SourceKind.Material,
        [".bytes"] = SourceKind.Text,
        [".txt"] = SourceKind.Text,
        [".json"] = SourceKind.Text,
        [".csv"] = SourceKind.Text,
        [".xml"] = SourceKind.Text,
        [".sql"] = SourceKind.Text,
        [".asset"] = SourceKind.Skeleton,
        [".gltf"] = SourceKind.Model,
        [".glb"] = SourceKind.Model,
    };

    public static List<SourceItem> Scan(string root, IReadOnlyDictionary<string, byte[]> generated, List<ContentProblem> problems)
    {
        var items = new List<SourceItem>();
        if (!Directory.Exists(root))
        {
            problems.Add(new ContentProblem(root, "the content source folder does not exist"));
            return items;
        }
        ScanFolder(root, root, items, problems);
        // Sorting the keys keeps the order of items and problems independent of the dictionary's
        // own order.
        foreach (var (path, data) in generated.OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            // A generated source replaces a scanned file with the same relative path, ignoring
            // case. The paths match only if the key uses '/' separators, as Relative produces.
            items.RemoveAll(i => string.Equals(i.RelativePath, path, StringComparison.OrdinalIgnoreCase));
            var kind = KindOf(path);
            // A model passes this check, but without a FullPath it is refused later by
            // BundleCompiler.Compile.
            if (kind is null or SourceKind.Texture) { problems.Add(new ContentProblem(path, "a generated source must be a text, template, scene, material, font, audio or skeleton file")); continue; }
            items.Add(new SourceItem { Kind = kind.Value, RelativePath = path, GeneratedData = data });
        }
        items.Sort((a, b) => string.CompareOrdinal(a.BundleName, b.BundleName));
        // Sorting has put equal names next to each other, so comparing neighbours finds every
        // clash; three items with one name give two problems. The clashing items stay in the list.
        for (var i = 1; i < items.Count; i++)
            if (items[i].BundleName == items[i - 1].BundleName)
                problems.Add(new ContentProblem(items[i].RelativePath, $"its bundle name '{items[i].BundleName}' is also the name of '{items[i - 1].RelativePath}' (bundle names ignore case)"));
        return items;
    }

    static void ScanFolder(string root, string folder, List<SourceItem> items, List<ContentProblem> problems)
    {
        foreach (var directory in Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(directory);
            if (name.StartsWith('.')) continue;
            // Only a direct child of the root is skipped; a folder of that name deeper down is
            // scanned like any other.
            if (folder == root && name == ContentLayout.ConfigTablesFolder) continue; // tables become the database, not bundles
            if (name.EndsWith(ContentLayout.AtlasFolderSuffix, StringComparison.OrdinalIgnoreCase))
                items.Add(Atlas(root, directory, problems));
            else
                ScanFolder(root, directory, items, problems);
        }
        var files = Directory.EnumerateFiles(folder).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal).ToList();
        // Holds the sibling paths for the sidecar lookups. The comparison is ordinal, so a sidecar
        // and its PNG must agree in case even on a file system that ignores it.
        var fileSet = new HashSet<string>(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Relative(root, file);
            // Must come before KindOf: "Hero.png.json" has the extension ".json" and would
            // otherwise become a text bundle. That is what happens when no "Hero.png" lies beside
            // it.
            if (IsSidecar(file, fileSet)) continue;
            var kind = KindOf(file);
            if (kind is null)
            {
                problems.Add(new ContentProblem(relative, $"the file type '{Path.GetExtension(file)}' is not content; known types: {string.Join(" ", ByExtension.Keys)}"));
                continue;
            }
            var sidecar = file + ContentLayout.SpriteSidecarSuffix;
            var isSprite = kind == SourceKind.Texture && fileSet.Contains(sidecar);
            items.Add(new SourceItem
            {
                Kind = isSprite ? SourceKind.Sprite : kind.Value,
                RelativePath = relative,
                FullPath = file,
                SidecarPath = isSprite ? sidecar : null,
            });
        }
    }

    /// <summary>
    /// Returns an item even when problems were found, including one with no members. Members are in
    /// ordinal order, which is the order in which BundleCompiler hands them to the packer.
    /// </summary>
    static SourceItem Atlas(string root, string directory, List<ContentProblem> problems)
    {
        var members = new List<string>();
        var files = Directory.EnumerateFiles(directory).Where(f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal).ToList();
        var fileSet = new HashSet<string>(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (IsSidecar(file, fileSet)) continue;
            if (string.Equals(Path.GetExtension(file), ".png", StringComparison.OrdinalIgnoreCase)) members.Add(file);
            else problems.Add(new ContentProblem(Relative(root, file), "an atlas folder holds only PNG sprites and their sprite settings"));
        }
        foreach (var sub in Directory.EnumerateDirectories(directory))
            if (!Path.GetFileName(sub).StartsWith('.')) problems.Add(new ContentProblem(Relative(root, sub), "an atlas folder cannot hold folders"));
        if (members.Count == 0) problems.Add(new ContentProblem(Relative(root, directory), "the atlas folder holds no PNG sprites"));
        return new SourceItem { Kind = SourceKind.Atlas, RelativePath = Relative(root, directory), FullPath = directory, AtlasMembers = members };
    }

    /// <summary>
    /// Cuts the suffix off and looks for the rest: "Hero.png.json" counts only if "Hero.png" is in
    /// the set. The ending may be in any case, but the lookup follows the set's ordinal comparison.
    /// </summary>
    static bool IsSidecar(string file, HashSet<string> files) =>
        file.EndsWith(".png" + ContentLayout.SpriteSidecarSuffix, StringComparison.OrdinalIgnoreCase)
        && files.Contains(file[..^ContentLayout.SpriteSidecarSuffix.Length]);

    static SourceKind? KindOf(string path) => ByExtension.TryGetValue(Path.GetExtension(path), out var kind) ? kind : null;

    /// <summary>
    /// Windows separators become '/', so "UI\Icons\Star.png" gives "UI/Icons/Star.png" and relative
    /// paths have one form on each platform.
    /// </summary>
    static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}
