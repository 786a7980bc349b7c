using Tarn.Engine;

/// <summary>Where the UI manager gets template instances from: the asset manager's template load.</summary>
internal static class AssetPrefabLoader
{
    public static CTask<GameObject> Load(string bundlePath, string assetName) =>
        throw NotBuilt.Member("AssetbundleMgr.LoadPrefab");
}
