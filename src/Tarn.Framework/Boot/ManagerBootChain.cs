using Tarn.Engine;

/// <summary>The boot chain of the registry's managers.</summary>
internal sealed class ManagerBootChain : IBootChain
{
    public static readonly ManagerBootChain Instance = new();

    public void BindUICanvas() => Mgr.UI.Initialize();

    public CTask CheckVersion() => Mgr.VersionCheck.Check();

    public CTask InitializeAssets() => Mgr.Assetbundle.Initialize();

    public CTask InitializeUIRoot() => Mgr.UI.InitializeUIRoot();

    public CTask InitializeHotFix() => Mgr.ILR.Initialize();

    public bool StartHotFix() => Mgr.ILR.TryStartMain();

    public void UpdateHotFix(float deltaTime) => Mgr.ILR.CallHotFixMainUpdate(deltaTime);

    public bool HotFixLoaded => Mgr.ILR.Exists() && Mgr.ILR.appdomain is not null;

    public void InvokeHotFix(string method) => Mgr.ILR.Invoke(Mgr.ILR.HotFixClass, method, null);

    public bool UpdateScreenShown => Mgr.VersionCheck.Exists() && Mgr.VersionCheck.checkUI.Exists();

    public void ShowBootFailure()
    {
        // A set without game code (the development host's "--hotfix none") stops after the UI root by design:
        // nothing is damaged and nothing would be downloaded again, so the screen stays as it is.
        if (!AssetBundles.AssetBundleManager.assetBundleURL.ContainsKey(HotFixSignature.BundleFile)) return;
        Mgr.VersionCheck?.ShowStartError();
    }
}
