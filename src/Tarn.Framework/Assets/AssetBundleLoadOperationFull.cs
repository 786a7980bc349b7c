using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;

namespace AssetBundles;

/// <summary>Waits until a bundle and its dependencies are open, without loading anything from it.</summary>
public class AssetBundleLoadOperationFull : AssetBundleLoadBundleOperation
{
#pragma warning disable CA1051
    protected string m_AssetBundleName;
    protected string? m_DownloadingError;
    protected AssetBundleFetch? www;
    protected LoadedAssetBundle? bundle;
#pragma warning restore CA1051
    bool refused;

    public AssetBundleLoadOperationFull(string assetBundleName)
    {
        m_AssetBundleName = assetBundleName;
        www = AssetBundleManager.GetAssetBundleWWW(assetBundleName);
    }

    public override LoadedAssetBundle? GetAssetBundle() => bundle;

    public override bool Update()
    {
        if (refused) return false;
        bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        return bundle is null;
    }

    /// <summary>Ends the operation at once with an error: it was asked for before it could ever start.</summary>
    internal void Refuse(string error)
    {
        m_DownloadingError = error;
        refused = true;
    }

    public override bool IsDone()
    {
        if (bundle is not null) return true;
        if (www is null && !refused) return false;
        if (m_DownloadingError is not null)
        {
            EngineLog.Error(m_DownloadingError);
            return true;
        }
        return www!.isDone;
    }

    public override float Progress() => bundle is not null ? 1f : www?.downloadProgress ?? 0f;
}
