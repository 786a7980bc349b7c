using Tarn.Engine.Bundles;

namespace AssetBundles;

/// <summary>One open bundle with its reference count and, while scheduled for a delayed unload, its time left.</summary>
public class LoadedAssetBundle
{
#pragma warning disable CA1051 // read and written by the loading core and the hot-fix code
    public AssetBundle m_AssetBundle;
    public int m_ReferencedCount;
    public float m_LeftTime;
#pragma warning restore CA1051

    public LoadedAssetBundle(AssetBundle assetBundle, int referencedCount)
    {
        m_AssetBundle = assetBundle;
        m_ReferencedCount = referencedCount;
    }
}
