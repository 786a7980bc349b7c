namespace Tarn.Engine.Bundles;

/// <summary>
/// The record of every bundle of a set: its content hash, its variant and its dependencies. It is the asset
/// "AssetBundleManifest" of the manifest bundle, which is named after the platform folder.
/// </summary>
public sealed class AssetBundleManifest : EngineObject
{
    readonly string[] names;
    readonly Dictionary<string, ManifestBundleDocument> byName;
    readonly string[] withVariant;
    readonly Dictionary<string, string[]> allDependencies = new(StringComparer.Ordinal);

    AssetBundleManifest(ManifestDocument document, string? name) : base(name)
    {
        byName = new Dictionary<string, ManifestBundleDocument>(document.Bundles.Count, StringComparer.Ordinal);
        foreach (var bundle in document.Bundles)
        {
            if (string.IsNullOrEmpty(bundle.Name)) throw new InvalidDataException($"Manifest '{name}' lists a bundle without a name.");
            if (!byName.TryAdd(bundle.Name, bundle)) throw new InvalidDataException($"Manifest '{name}' lists bundle '{bundle.Name}' twice.");
        }
        foreach (var bundle in document.Bundles)
            foreach (var dependency in bundle.Dependencies)
                if (!byName.ContainsKey(dependency))
                    throw new InvalidDataException($"Manifest '{name}': bundle '{bundle.Name}' depends on '{dependency}', which it does not list.");
        names = [.. document.Bundles.Select(b => b.Name)];
        withVariant = [.. document.Bundles.Where(b => !string.IsNullOrEmpty(b.Variant)).Select(b => b.Name)];
        foreach (var bundle in names) allDependencies[bundle] = CollectAll(bundle);
    }

    public static AssetBundleManifest FromDocument(ManifestDocument document, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        return new AssetBundleManifest(document, name);
    }

    /// <summary>Every bundle of the set, in the manifest's order.</summary>
    public string[] GetAllAssetBundles() => (string[])names.Clone();

    /// <summary>The bundles that have a variant, in the manifest's order.</summary>
    public string[] GetAllAssetBundlesWithVariant() => (string[])withVariant.Clone();

    /// <summary>The bundles this one refers to directly; empty for an unknown bundle.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        byName.TryGetValue(assetBundleName, out var b) ? [.. b.Dependencies] : [];

    /// <summary>
    /// Every bundle this one needs, directly or through others, each once, dependencies of a dependency listed before it
    /// where the graph allows; empty for an unknown bundle.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        allDependencies.TryGetValue(assetBundleName, out var all) ? (string[])all.Clone() : [];

    /// <summary>The content hash of a bundle, or the empty text for an unknown bundle.</summary>
    public string GetAssetBundleHash(string assetBundleName) => byName.TryGetValue(assetBundleName, out var b) ? b.Hash : "";

    public string? GetAssetBundleVariant(string assetBundleName) => byName.TryGetValue(assetBundleName, out var b) ? b.Variant : null;

    string[] CollectAll(string root)
    {
        var order = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { root };
        Visit(root);
        return [.. order];

        void Visit(string bundle)
        {
            foreach (var dependency in byName[bundle].Dependencies)
            {
                if (!seen.Add(dependency)) continue; // cycles and diamonds: each bundle once
                Visit(dependency);
                order.Add(dependency);
            }
        }
    }
}
