using Tarn.Engine;

/// <summary>
/// Loads a text asset of a hot-fix bundle by bundle path and asset name. The host reads the assembly, its symbols and
/// its signature through this seam, so tests can serve them without bundles.
/// </summary>
internal sealed class HotFixTextAssetLoader(Func<string, string, CTask<TextAsset?>> load)
{
    /// <summary>The asset manager's text-asset load (<c>Mgr.Assetbundle.LoadAsset</c>), which the bundle road uses.</summary>
    // The asset manager cannot load text assets yet; once it can, this becomes Mgr.Assetbundle.LoadAsset<TextAsset>(path, name).
    public static readonly HotFixTextAssetLoader FromAssetManager = new(static (_, _) => throw NotBuilt.Member("AssetbundleMgr.LoadAsset"));

    public CTask<TextAsset?> Load(string bundlePath, string assetName) => load(bundlePath, assetName);
}
