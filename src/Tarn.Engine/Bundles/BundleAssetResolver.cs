using System.Runtime.CompilerServices;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Bundles;

/// <summary>
/// Resolves asset references (<c>{"asset": "Bundle/Path", "name": "Asset"}</c>) against the open bundles, and tells
/// where a loaded asset came from so it can be written back as a reference.
/// </summary>
public sealed class BundleAssetResolver : IAssetResolver
{
    static readonly ConditionalWeakTable<EngineObject, StrongBox<AssetAddress>> origins = new();

    public static BundleAssetResolver Instance { get; } = new();

    BundleAssetResolver() { }

    /// <summary>
    /// The asset from the open bundle the path names (lower case, with the bundle suffix added unless present); null
    /// when the bundle is not open or holds no such asset. A sprite may be named inside one of the bundle's atlases.
    /// </summary>
    public EngineObject? Resolve(string bundle, string name, Type expectedType)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(name);
        var opened = AssetBundle.FindLoaded(BundleFormat.BundleNameOf(bundle)) ?? AssetBundle.FindLoaded(bundle);
        if (opened is null) return null;
        var found = opened.LoadAssetCore(name, expectedType, throwOnFailure: false);
        return found is null ? null : AssetSelection.Select(found, name, expectedType);
    }

    public bool TryGetAddress(EngineObject asset, out AssetAddress address)
    {
        if (origins.TryGetValue(asset, out var box))
        {
            address = box.Value;
            return true;
        }
        address = default;
        return false;
    }

    internal static void Remember(EngineObject asset, string bundle, string name) =>
        origins.AddOrUpdate(asset, new StrongBox<AssetAddress>(new AssetAddress(bundle, name)));

    internal static void Forget(IEnumerable<EngineObject> assets)
    {
        foreach (var asset in assets) origins.Remove(asset);
    }
}
