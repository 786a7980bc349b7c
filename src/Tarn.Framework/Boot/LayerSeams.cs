using System.Runtime.CompilerServices;
using AssetBundles;

/// <summary>
/// Where the top connects the layers that call up. A lower layer declares what it needs from a higher one as a seam
/// (an interface it calls through); this fills each seam in once, as the framework assembly loads and before any of
/// its code runs, with an adapter that finds the higher manager in the registry at every call.
/// </summary>
internal static class LayerSeams
{
#pragma warning disable CA2255 // the framework's own wiring: it only fills in its layers' seams, and must do so before any of them runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Connect()
    {
        AssetBundleManager.DownloadedBundles = new DownloadedBundleRepair();
        VersionCheckMgr.ConfigDatabase = static () => Mgr.Sqlite;
        HotFixCalls.Host = static () => Mgr.ILR;
        AssetbundleMgr.ContentFailedToLoad = Main.ContentFailedToLoad;
    }
}
