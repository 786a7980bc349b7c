using Tarn.Engine;

/// <summary>The registry where the framework and the hot-fix code find the managers.</summary>
public static class Mgr
{
#pragma warning disable CA2211 // the hot-fix code reads and writes these fields through direct bindings
    public static AssetbundleMgr Assetbundle = null!;
    public static UIMgr UI = null!;
    public static ILRMgr ILR = null!;
    public static VersionCheckMgr VersionCheck = null!;
    public static CTaskMgr Task = null!;
    public static MainThreadMgr MainThread = null!;
    public static SqliteMgr Sqlite = null!;
#pragma warning restore CA2211

    /// <summary>Creates every manager, in registry order.</summary>
    public static void Initialize()
    {
        Assetbundle = BaseMgr<AssetbundleMgr>.Create();
        UI = BaseMgr<UIMgr>.Create();
        ILR = BaseMgr<ILRMgr>.Create();
        VersionCheck = BaseMgr<VersionCheckMgr>.Create();
        Task = BaseMgr<CTaskMgr>.Create();
        MainThread = BaseMgr<MainThreadMgr>.Create();
        Sqlite = BaseMgr<SqliteMgr>.Create();
    }

    /// <summary>
    /// Disposes the managers that own resources, assets first, then stops every root routine. The main-thread queue
    /// is left alone and no field is cleared.
    /// </summary>
    public static void Dispose()
    {
        Assetbundle?.Dispose();
        Sqlite?.Dispose();
        UI?.Dispose();
        ILR?.Dispose();
        VersionCheck?.Dispose();
        Task?.StopAll();
    }

    /// <summary>
    /// Empties the registry; with <paramref name="destroyHost"/> the host object of the current world is destroyed
    /// too. A framework runtime does this when it starts and when it goes away.
    /// </summary>
    internal static void Clear(bool destroyHost)
    {
        var host = destroyHost ? GameObject.Find(BaseMgr<CTaskMgr>.HostName) : null;
        if (host is not null) EngineObject.DestroyImmediate(host);
        Assetbundle = null!;
        UI = null!;
        ILR = null!;
        VersionCheck = null!;
        Task = null!;
        MainThread = null!;
        Sqlite = null!;
    }
}
