using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;

namespace AssetBundles;

/// <summary>Loads one asset by name and type once its bundle and the bundle's dependencies are open.</summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
#pragma warning disable CA1051
    protected string m_AssetBundleName;
    protected string m_AssetName;
    protected string? m_DownloadingError;
    protected Type m_Type;
    protected AssetBundleRequest? m_Request;
#pragma warning restore CA1051
    bool refused;

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type)
    {
        m_AssetBundleName = bundleName;
        m_AssetName = assetName;
        m_Type = type;
    }

    public override T? GetAsset<T>() where T : class =>
        m_Request is { isDone: true } request ? request.asset as T : null;

    public override bool Update()
    {
        if (refused) return false;
        if (m_Request is not null) return false;
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null) return true;
        m_Request = bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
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
