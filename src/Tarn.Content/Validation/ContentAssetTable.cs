using System.Runtime.CompilerServices;
using Tarn.Content.Building;
using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Serialization;

namespace Tarn.Content.Validation;

/// <summary>
/// Resolves asset references against the bundles of a build, as the player's bundle resolver does against the open
/// bundles: an asset of that name whose kind fits the field, else for a sprite one packed in the bundle's atlas.
/// Found assets are stand-ins (never decoded); what is not found is explained, with the nearest name.
/// </summary>
internal sealed class ContentAssetTable : IAssetResolver
{
    readonly Dictionary<string, List<(string Name, Type Kind)>> byBundle = new(StringComparer.Ordinal);
    readonly Dictionary<string, HashSet<string>> spritesByAtlasTag = new(StringComparer.Ordinal);
    readonly List<string> sourcePaths = [];

    public ContentAssetTable(IEnumerable<(SourceItem Item, BuiltBundle Built)> bundles)
    {
        foreach (var (item, built) in bundles)
        {
            sourcePaths.Add(item.RelativePath);
            var assets = new List<(string, Type)>();
            foreach (var asset in built.Assets)
                if (BundleAssetTypes.Find(asset.Kind) is { } kind) assets.Add((asset.Name, kind.AssetType));
            if (item.Kind == SourceKind.Atlas)
            {
                var sprites = item.AtlasMembers.Select(m => Path.GetFileNameWithoutExtension(m)).ToHashSet(StringComparer.Ordinal);
                foreach (var sprite in sprites) assets.Add((sprite, typeof(Sprite)));
                spritesByAtlasTag[item.AssetName] = sprites; // an atlas is tagged with its asset name
            }
            byBundle[built.Name] = assets;
        }
    }

    public EngineObject? Resolve(string bundle, string name, Type expectedType)
    {
        if (!byBundle.TryGetValue(BundleFormat.BundleNameOf(bundle), out var assets)) return null;
        foreach (var (assetName, kind) in assets)
            if (assetName == name && expectedType.IsAssignableFrom(kind)) return StandIn(kind);
        return null;
    }

    public string? WhyNotFound(string bundle, string name, Type expectedType)
    {
        var bundleName = BundleFormat.BundleNameOf(bundle);
        if (!byBundle.TryGetValue(bundleName, out var assets))
            return $"dangling asset reference: \"{bundle}\" is not in the content (no bundle '{bundleName}')" + NearestName.Hint(bundle, sourcePaths);
        var kinds = assets.Where(a => a.Name == name).Select(a => a.Kind.Name).Distinct().ToArray();
        if (kinds.Length > 0)
            return $"a value of the wrong type: asset '{name}' of \"{bundle}\" is a {string.Join(" or ", kinds)}, the field holds {expectedType.Name}";
        return $"dangling asset reference: \"{bundle}\" has no asset '{name}'" + NearestName.Hint(name, assets.Select(a => a.Name).Distinct());
    }

    public string? WhyNoAtlasSprite(string tag, string name)
    {
        if (!spritesByAtlasTag.TryGetValue(tag, out var sprites))
            return $"dangling atlas sprite reference: no sprite atlas is tagged '{tag}'" + NearestName.Hint(tag, spritesByAtlasTag.Keys);
        return sprites.Contains(name) ? null : $"dangling atlas sprite reference: sprite atlas '{tag}' has no sprite '{name}'" + NearestName.Hint(name, sprites);
    }

    // A check only needs an object of the right type to stand where the asset would; it is never used as one, so it
    // is made without running a constructor that would want the engine's world.
    static readonly Dictionary<Type, EngineObject> standIns = [];

    static EngineObject StandIn(Type kind)
    {
        lock (standIns)
        {
            if (!standIns.TryGetValue(kind, out var standIn)) standIns[kind] = standIn = (EngineObject)RuntimeHelpers.GetUninitializedObject(kind);
            return standIn;
        }
    }
}
