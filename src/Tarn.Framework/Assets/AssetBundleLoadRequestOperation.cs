using Tarn.Engine;
using Tarn.Engine.Logging;

namespace AssetBundles;

/// <summary>
/// A load that waits until its bundle and the bundle's dependencies are open, then starts one request on the bundle
/// (an asset, a scene) and is done when the request is. The loads differ only in the request they start.
/// </summary>
public abstract class AssetBundleLoadRequestOperation<TRequest> : AssetBundleLoadOperation where TRequest : AsyncOperation
{
#pragma warning disable CA1051
    protected string m_AssetBundleName;
    protected string? m_DownloadingError;
    protected TRequest? m_Request;
#pragma warning restore CA1051
    bool refused;

    protected AssetBundleLoadRequestOperation(string bundleName) => m_AssetBundleName = bundleName;

    /// <summary>Starts this load's request on the open bundle.</summary>
    protected abstract TRequest StartRequest(LoadedAssetBundle bundle);

    public override bool Update()
    {
        if (refused) return false;
        if (m_Request is not null) return false;
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null) return true;
        m_Request = StartRequest(bundle);
        return false;
    }

    /// <summary>Ends the operation at once with an error: it was asked for before it could ever start.</summary>
    internal void Refuse(string error)
    {
        m_DownloadingError = error;
        refused = true;
    }

    public override bool IsDone()
    {
        if (m_Request is not null) return m_Request.isDone;
        if (m_DownloadingError is not null)
        {
            EngineLog.Error(m_DownloadingError);
            return true;
        }
        return false;
    }

    public override float Progress() => m_Request?.progress ?? 0f;
}
