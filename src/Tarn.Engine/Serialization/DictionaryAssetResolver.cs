/*
 * Keeps assets in two dictionaries that Add fills together, one to resolve an address and one to
 * find the address of an asset.
 */
namespace Tarn.Engine.Serialization;

/// <summary>An in-memory table of assets by bundle path and name.</summary>
public sealed class DictionaryAssetResolver : IAssetResolver
{
    readonly Dictionary<AssetAddress, EngineObject> assets = [];
    /// <summary>
    /// Keyed by object identity; an asset added under two addresses resolves from both but reports
    /// the later one.
    /// </summary>
    readonly Dictionary<EngineObject, AssetAddress> addresses = new(ReferenceEqualityComparer.Instance);

    public DictionaryAssetResolver Add(string bundle, string name, EngineObject asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var address = new AssetAddress(bundle, name);
        assets[address] = asset;
        addresses[asset] = address;
        return this;
    }

    public EngineObject? Resolve(string bundle, string name, Type expectedType)
    {
        if (assets.TryGetValue(new AssetAddress(bundle, name), out var found)) return AssetSelection.Select(found, name, expectedType);
        // A sprite is referred to by its atlas's bundle and its own name.
        if (!expectedType.IsAssignableFrom(typeof(Sprite))) return null;
        // Reached only without an exact entry: a sprite "coin" is found through an atlas of the
        // same bundle that contains it.
        foreach (var (address, asset) in assets)
            if (address.Bundle == bundle && asset is SpriteAtlas atlas && atlas.GetSprite(name) is { } sprite) return sprite;
        return null;
    }

    public bool TryGetAddress(EngineObject asset, out AssetAddress address) => addresses.TryGetValue(asset, out address);
}
