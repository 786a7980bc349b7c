using Tarn.Engine.Bundles;

namespace AssetBundles;

/// <summary>Loads the manifest out of the manifest bundle and stores it in the loading core.</summary>
public class AssetBundleLoadManifestOperation : AssetBundleLoadAssetOperationFull
{
    public AssetBundleLoadManifestOperation(string bundleName, string assetName, Type type) : base(bundleName, assetName, type)
    {
    }

    /// <summary>The manifest bundle this load opens.</summary>
    internal string ManifestBundleName => m_AssetBundleName;

    public override bool Update()
    {
        base.Update();
        if (m_Request is { isDone: true })
        {
            AssetBundleManager.AssetBundleManifestObject = GetAsset<AssetBundleManifest>();
            return false;
        }
        return m_DownloadingError is null; // a manifest bundle that failed is never going to arrive

    }
}
