using AssetBundles;
using Tarn.Engine;

/// <summary>
/// Answers the engine's late requests for sprite atlases: when a sprite whose atlas is not loaded is shown, the
/// engine asks by tag and this loader fetches the atlas from "UIAtlas/" + tag + ".spriteatlas". Placed on a scene
/// object by a scene or a template; the framework never creates it.
/// </summary>
public class AtlasLoader : Component
{
    protected override void OnEnable() => SpriteAtlasManager.atlasRequested += RequestAtlas;

    protected override void OnDisable() => SpriteAtlasManager.atlasRequested -= RequestAtlas;

    public void RequestAtlas(string tag, Action<SpriteAtlas> callback)
    {
        if (Mgr.Assetbundle.Exists()) loadSpriteAtlas(tag, callback).Run();
    }

    public async CTask loadSpriteAtlas(string tag, Action<SpriteAtlas> callback)
    {
        var path = AppSetting.UIAtlasDir + tag + ".spriteatlas";
        var atlas = await Mgr.Assetbundle.LoadAsset<SpriteAtlas>(path, tag);
        callback(atlas!);
        if (AssetBundleManager.UnloadUIAtlas) AssetBundleManager.SubReferencedCount(path.ToLowerInvariant() + AppSetting.ExtName);
    }
}
