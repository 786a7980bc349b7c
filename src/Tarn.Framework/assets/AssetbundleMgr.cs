/// <summary>The asset manager (<c>Mgr.Assetbundle</c>): short asset paths to bundles, awaitable loads.</summary>
public class AssetbundleMgr : BaseMgr<AssetbundleMgr>
{
    /// <summary>Loads the bundle manifest; the boot chain's asset step.</summary>
    public CTask Initialize() => throw NotBuilt.Member("AssetbundleMgr.Initialize");
}
