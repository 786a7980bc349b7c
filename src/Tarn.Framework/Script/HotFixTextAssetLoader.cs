using Tarn.Engine;

/// <summary>
/// Loads a text asset of a hot-fix bundle by bundle path and asset name. The host reads the assembly, its symbols and
/// its signature through this seam, so tests can serve them without bundles.
/// </summary>
public sealed class HotFixTextAssetLoader(Func<string, string, CTask<TextAsset?>> load)
{
    /// <summary>The asset manager's text-asset load (<c>Mgr.Assetbundle.LoadAsset</c>), which the bundle road uses.</summary>
    public static readonly HotFixTextAssetLoader FromAssetManager = new(static (bundlePath, assetName) => Mgr.Assetbundle.LoadAsset<TextAsset>(bundlePath, assetName));

    public CTask<TextAsset?> Load(string bundlePath, string assetName) => load(bundlePath, assetName);
}
