using Tarn.Engine;
using Tarn.Engine.Bundles;

namespace AssetBundles;

/// <summary>Loads a scene out of its bundle, single or additive, once the bundle and its dependencies are open.</summary>
public class AssetBundleLoadLevelOperation : AssetBundleLoadRequestOperation<SceneLoadRequest>
{
#pragma warning disable CA1051
    protected string m_LevelName;
    protected bool m_IsAdditive;
#pragma warning restore CA1051

    public AssetBundleLoadLevelOperation(string assetbundleName, string levelName, bool isAdditive) : base(assetbundleName)
    {
        m_LevelName = levelName;
        m_IsAdditive = isAdditive;
    }

    protected override SceneLoadRequest StartRequest(LoadedAssetBundle bundle) =>
        bundle.m_AssetBundle.LoadSceneAsync(m_LevelName, m_IsAdditive ? LoadSceneMode.Additive : LoadSceneMode.Single);
}
