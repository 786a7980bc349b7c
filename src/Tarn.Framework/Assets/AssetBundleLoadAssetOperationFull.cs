using Tarn.Engine.Bundles;

namespace AssetBundles;

/// <summary>Loads one asset by name and type once its bundle and the bundle's dependencies are open.</summary>
public class AssetBundleLoadAssetOperationFull : AssetBundleLoadAssetOperation
{
#pragma warning disable CA1051
    protected string m_AssetName;
    protected Type m_Type;
#pragma warning restore CA1051

    public AssetBundleLoadAssetOperationFull(string bundleName, string assetName, Type type) : base(bundleName)
    {
        m_AssetName = assetName;
        m_Type = type;
    }

    bool damageChecked;

    /// <summary>Done as the request is; an asset whose entry turned out damaged has its downloaded bundle looked at again.</summary>
    public override bool IsDone()
    {
        var done = base.IsDone();
        if (done && !damageChecked && m_Request is { entryDamaged: true })
        {
            damageChecked = true;
            AssetBundleManager.DropDamagedDownload(m_AssetBundleName);
        }
        return done;
    }

    public override T? GetAsset<T>() where T : class =>
        m_Request is { isDone: true } request ? request.asset as T : null;

    protected override AssetBundleRequest StartRequest(LoadedAssetBundle bundle) => bundle.m_AssetBundle.LoadAssetAsync(m_AssetName, m_Type);
}
