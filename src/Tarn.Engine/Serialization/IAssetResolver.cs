namespace Tarn.Engine.Serialization;

/// <summary>
/// Finds the assets that templates, scenes and asset files refer to with <c>{"asset": "Bundle/Path", "name": "Asset"}</c>.
/// The bundle system supplies one over its loaded bundles; tests use <see cref="DictionaryAssetResolver"/>.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset, or null when the bundle or the asset is not there. <paramref name="expectedType"/> is the type the referring field holds.</summary>
    EngineObject? Resolve(string bundle, string name, Type expectedType);

    /// <summary>Why <see cref="Resolve"/> found nothing, when the resolver can say more than "not there"; null for the plain message.</summary>
    string? WhyNotFound(string bundle, string name, Type expectedType) => null;

    /// <summary>
    /// Why a sprite bound when first shown (<c>{"atlas": "Tag", "name": "Sprite"}</c>) will not be found; null when it
    /// will be or the resolver cannot tell (at run time the atlas is asked for only when the sprite is shown).
    /// </summary>
    string? WhyNoAtlasSprite(string tag, string name) => null;

    /// <summary>Where a loaded asset came from, so it can be written back as a reference; false when unknown.</summary>
    bool TryGetAddress(EngineObject asset, out AssetAddress address)
    {
        address = default;
        return false;
    }
}
