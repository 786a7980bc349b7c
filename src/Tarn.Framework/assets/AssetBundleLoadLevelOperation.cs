using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;

namespace AssetBundles;

/// <summary>Loads a scene out of its bundle, single or additive, once the bundle and its dependencies are open.</summary>
public class AssetBundleLoadLevelOperation : AssetBundleLoadOperation
{
#pragma warning disable CA1051
    protected string m_AssetBundleName;
    protected string m_LevelName;
    protected bool m_IsAdditive;
    protected string? m_DownloadingError;
    protected SceneLoadRequest? m_Request;
#pragma warning restore CA1051
    bool refused;

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive)
    {
        m_AssetBundleName = assetbundleName;
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    public override bool Update()
    {
        if (refused) return false;
        if (m_Request is not null) return false;
        var bundle = AssetBundleManager.GetLoadedAssetBundle(m_AssetBundleName, out m_DownloadingError);
        if (bundle is null) return true;
        m_Request = bundle.m_AssetBundle.LoadSceneAsync(m_LevelName, m_IsAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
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
