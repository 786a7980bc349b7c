using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;

namespace AssetBundles;

/// <summary>
/// The bundle loading core: opens bundles by name from their recorded locations together with their dependencies,
/// counts references per bundle, unloads bundles whose count ran out, unloads scheduled bundles after a delay, and
/// hands out load operations that callers poll. All state is static; the component on the hidden object
/// "AssetBundleManager" does the per-frame work.
/// </summary>
/// <remarks>
/// The component runs before the task manager in every frame, so a routine resumed in that frame already sees what
/// this frame's pass finished (in particular the stored manifest). Main thread only; nothing is locked.
/// </remarks>
[ExecutionOrder(-1000)]
public class AssetBundleManager : Component
{
#pragma warning disable CA2211, CA1051 // the hot-fix code reads and sets these through direct bindings
    public static Dictionary<string, string> assetBundleURL = new(StringComparer.Ordinal);
    public static float UnloadCheckInterval = 10f;
    public static float UnloadFaultTime = 600f;
    public static bool UnloadFaultSub = true;
    public static bool UnloadUIAtlas = true;
#pragma warning restore CA2211, CA1051

    internal const string HostName = "AssetBundleManager";

    /// <summary>The open bundles by name, each with its reference count; read on the main thread, for tools that show them.</summary>
    public static IReadOnlyDictionary<string, LoadedAssetBundle> LoadedBundles => m_LoadedAssetBundles;
    internal const string NotInitialized = "Please initialize AssetBundleManifest by calling AssetBundleManager.Initialize()";

    static LogMode m_LogMode = LogMode.All;
    static string m_BaseDownloadingURL = "";
    static string[] m_ActiveVariants = [];
    static AssetBundleManifest? m_AssetBundleManifest;
    static readonly Dictionary<string, LoadedAssetBundle> m_RemoveAssetBundles = new(StringComparer.Ordinal);
    static readonly Dictionary<string, LoadedAssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    static readonly Dictionary<string, AssetBundleFetch> m_DownloadingWWWs = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> m_WaitDownloadingNum = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    static readonly List<AssetBundleLoadOperation> m_InProgressOperations = [];
    // Downloaded files found damaged when opened and being fetched again, with the location to open once they are back;
    // a bundle is fetched again at most once a run, so a server that hands out the same damage cannot loop.
    static readonly Dictionary<string, (IBundleRefetch Repair, string Location)> m_Repairs = new(StringComparer.Ordinal);
    static readonly HashSet<string> m_RepairedOnce = new(StringComparer.Ordinal);
    static readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    static AssetBundleManager? s_Host;
    static AssetBundleLoadManifestOperation? s_Initialization;

    readonly List<string> keysToRemove = [];
    readonly List<string> keysToUnload = [];
    readonly List<string> keysToUnloadRemove = [];
    float unloadtime;

    /// <summary>How many delayed-unload checks have run (for diagnostics and tests).</summary>
    internal int Checks { get; private set; }

    /// <summary>The downloaded bundles' checks and repair (the update road's); none, and nothing is dropped, until set.</summary>
    internal static IDownloadedBundles? DownloadedBundles { get; set; }

    public static LogMode logMode { get => m_LogMode; set => m_LogMode = value; }

    public static string BaseDownloadingURL { get => m_BaseDownloadingURL; set => m_BaseDownloadingURL = value ?? ""; }

    public static string[] ActiveVariants { get => m_ActiveVariants; set => m_ActiveVariants = value ?? []; }

    public static AssetBundleManifest? AssetBundleManifestObject { get => m_AssetBundleManifest; set => m_AssetBundleManifest = value; }

    /// <summary>Open bundles by name (read only; for diagnostics and tests).</summary>
    public static IReadOnlyDictionary<string, LoadedAssetBundle> LoadedAssetBundles => m_LoadedAssetBundles;

    /// <summary>Bundles scheduled for a delayed unload (read only).</summary>
    public static IReadOnlyDictionary<string, LoadedAssetBundle> RemoveAssetBundles => m_RemoveAssetBundles;

    /// <summary>Recorded fetch errors by bundle name (read only).</summary>
    public static IReadOnlyDictionary<string, string> DownloadingErrors => m_DownloadingErrors;

    /// <summary>Fetches in flight by bundle name (read only).</summary>
    public static IReadOnlyDictionary<string, AssetBundleFetch> DownloadingWWWs => m_DownloadingWWWs;

    public static void Log(LogType logType, string text)
    {
        if (logType == LogType.Error) EngineLog.Error("[AssetBundleManager] " + text);
        else if (m_LogMode == LogMode.All) EngineLog.Info("[AssetBundleManager] " + text);
    }

    public static AssetBundleLoadManifestOperation Initialize() => Initialize(Utility.GetPlatformName() ?? "");

    /// <summary>
    /// Creates the host object, starts the manifest bundle and returns the manifest load. While the host lives, a
    /// second call is an error: it is logged and answered with the first call's manifest load, so there is never a
    /// second host or a second delayed-unload clock.
    /// </summary>
    public static AssetBundleLoadManifestOperation Initialize(string manifestAssetBundleName)
    {
        ArgumentNullException.ThrowIfNull(manifestAssetBundleName);
        if (s_Host.Exists() && s_Initialization is { } first)
        {
            Log(LogType.Error, $"Initialize(\"{manifestAssetBundleName}\") was called again; the first initialisation (\"{first.ManifestBundleName}\") stands and its manifest load is returned.");
            return first;
        }
        var host = new GameObject(HostName);
        s_Host = host.AddComponent<AssetBundleManager>();
        DontDestroyOnLoad(host);
        LoadAssetBundle(manifestAssetBundleName, true);
        var operation = new AssetBundleLoadManifestOperation(manifestAssetBundleName, BundleFormat.ManifestAssetName, typeof(AssetBundleManifest));
        m_InProgressOperations.Add(operation);
        return s_Initialization = operation;
    }

    /// <summary>The open bundle once it and every recorded dependency are open; none with the error when its fetch or a dependency's failed.</summary>
    public static LoadedAssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error)) return null;
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle)) return null;
        if (!m_Dependencies.TryGetValue(assetBundleName, out var dependencies)) return bundle;
        foreach (var dependency in dependencies)
        {
            // A failed dependency would otherwise keep every load from this bundle waiting for ever.
            if (m_DownloadingErrors.TryGetValue(dependency, out error)) return null;
            if (!m_LoadedAssetBundles.ContainsKey(dependency)) return null;
        }
        return bundle;
    }

    public static AssetBundleFetch? GetAssetBundleWWW(string assetBundleName) => m_DownloadingWWWs.GetValueOrDefault(assetBundleName);

    public static AssetBundleLoadAssetOperation LoadAssetAsync(string assetBundleName, string assetName, Type type)
    {
        Log(LogType.Info, "Loading " + assetName + " from " + assetBundleName + " bundle");
        var name = RemapVariantName(assetBundleName);
        LoadAssetBundle(name, false);
        var operation = new AssetBundleLoadAssetOperationFull(name, assetName, type);
        if (m_AssetBundleManifest is null) operation.Refuse(NotInitialized);
        else m_InProgressOperations.Add(operation);
        return operation;
    }

    public static AssetBundleLoadOperation LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
    {
        Log(LogType.Info, "Loading " + levelName + " from " + assetBundleName + " bundle");
        var name = RemapVariantName(assetBundleName);
        LoadAssetBundle(name, false);
        var operation = new AssetBundleLoadLevelOperation(name, levelName, isAdditive);
        if (m_AssetBundleManifest is null) operation.Refuse(NotInitialized);
        else m_InProgressOperations.Add(operation);
        return operation;
    }

    public static AssetBundleLoadBundleOperation LoadAssetBundleAsync(string assetBundleName)
    {
        var name = RemapVariantName(assetBundleName);
        LoadAssetBundle(name, false);
        var operation = new AssetBundleLoadOperationFull(name);
        if (m_AssetBundleManifest is null) operation.Refuse(NotInitialized);
        else m_InProgressOperations.Add(operation);
        return operation;
    }

    /// <summary>Opens one bundle and its dependencies (the manifest bundle without any).</summary>
    public static void LoadAssetBundle(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        Log(LogType.Info, "Loading Asset Bundle " + (isLoadingAssetBundleManifest ? "Manifest: " : ": ") + assetBundleName);
        if (!isLoadingAssetBundleManifest && m_AssetBundleManifest is null)
        {
            Log(LogType.Error, NotInitialized);
            return;
        }
        var isAlreadyProcessed = LoadAssetBundleInternal(assetBundleName, isLoadingAssetBundleManifest);
        if (!isAlreadyProcessed && !isLoadingAssetBundleManifest)
        {
            LoadDependencies(assetBundleName);
            return;
        }
        if (m_Dependencies.TryGetValue(assetBundleName, out var dependencies))
        {
            foreach (var dependency in dependencies)
                if (!m_LoadedAssetBundles.ContainsKey(dependency) && !m_DownloadingWWWs.ContainsKey(assetBundleName))
                    LoadAssetBundle(dependency, false);
        }
    }

    /// <summary>Opens one bundle; true when it starts no fetch: open or in flight already, or refused with its error recorded.</summary>
    public static bool LoadAssetBundleInternal(string assetBundleName, bool isLoadingAssetBundleManifest)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle))
        {
            bundle.m_ReferencedCount = bundle.m_ReferencedCount <= 0 ? 1 : bundle.m_ReferencedCount + 1;
            return true;
        }
        if (m_DownloadingWWWs.ContainsKey(assetBundleName) || m_Repairs.ContainsKey(assetBundleName))
        {
            m_WaitDownloadingNum[assetBundleName] = m_WaitDownloadingNum.GetValueOrDefault(assetBundleName) + 1;
            return true;
        }
        if (!assetBundleURL.ContainsKey(assetBundleName) && BundlePath.Problem(assetBundleName) is { } problem)
        {
            // A name from the manifest or a caller becomes a path below the base folder: one that cannot be is refused.
            m_DownloadingErrors.TryAdd(assetBundleName, $"Bundle name \"{assetBundleName}\" {problem}, so it is not loaded.");
            return true;
        }
        if (LocationOf(assetBundleName) is not { } url)
        {
            // Without a base address (a release build) only the bundles the list located can be loaded: say so,
            // rather than fetching the bare name.
            m_DownloadingErrors.TryAdd(assetBundleName, $"{assetBundleName} is not in the bundle list ({AppSetting.ABFiles}), so it has no location to load from.");
            return true;
        }
        var fetch = isLoadingAssetBundleManifest
            ? AssetBundleFetch.Get(url)
            : AssetBundleFetch.GetCached(url, m_AssetBundleManifest!.GetAssetBundleHash(assetBundleName), 0);
        m_DownloadingWWWs.Add(assetBundleName, fetch);
        return false;
    }

    /// <summary>Records and opens a bundle's dependencies (the manifest's transitive list, one reference each).</summary>
    public static void LoadDependencies(string assetBundleName)
    {
        if (m_AssetBundleManifest is null)
        {
            Log(LogType.Error, NotInitialized);
            return;
        }
        var dependencies = m_AssetBundleManifest.GetAllDependencies(assetBundleName);
        if (dependencies.Length == 0) return;
        for (var i = 0; i < dependencies.Length; i++) dependencies[i] = RemapVariantName(dependencies[i]);
        m_Dependencies[assetBundleName] = dependencies;
        foreach (var dependency in dependencies) LoadAssetBundleInternal(dependency, false);
    }

    /// <summary>The variant bundle preferred by <see cref="ActiveVariants"/> for a name, or the name itself.</summary>
    public static string RemapVariantName(string assetBundleName)
    {
        if (m_AssetBundleManifest is null) return assetBundleName;
        var bundlesWithVariant = m_AssetBundleManifest.GetAllAssetBundlesWithVariant();
        if (bundlesWithVariant.Length == 0) return assetBundleName;
        var split = assetBundleName.Split('.');
        var bestFit = int.MaxValue;
        var bestFitIndex = -1;
        for (var i = 0; i < bundlesWithVariant.Length; i++)
        {
            var current = bundlesWithVariant[i].Split('.');
            if (current[0] != split[0]) continue;
            var found = current.Length > 1 ? Array.IndexOf(m_ActiveVariants, current[1]) : -1;
            if (found == -1) found = int.MaxValue - 1;
            if (found < bestFit)
            {
                bestFit = found;
                bestFitIndex = i;
            }
        }
        if (bestFit == int.MaxValue - 1)
            Log(LogType.Warning, "Ambigious asset bundle variant chosen because there was no matching active variant: " + bundlesWithVariant[bestFitIndex]);
        return bestFitIndex != -1 ? bundlesWithVariant[bestFitIndex] : assetBundleName;
    }

    /// <summary>Drops one reference of a bundle (when <paramref name="isAutoSub"/>), unloads it when none is left or when forced, then its dependencies.</summary>
    public static void UnloadAssetBundle(string assetBundleName, bool isForce, bool unloadArg = true, bool isAutoSub = true)
    {
        UnloadAssetBundleInternal(assetBundleName, isForce, unloadArg, false, isAutoSub);
        UnloadDependencies(assetBundleName, isForce, unloadArg);
    }

    public static void UnloadDependencies(string assetBundleName, bool isForce, bool unloadArg)
    {
        if (!m_Dependencies.TryGetValue(assetBundleName, out var dependencies)) return;
        foreach (var dependency in dependencies) UnloadAssetBundleInternal(dependency, isForce, unloadArg, false, true);
        m_Dependencies.Remove(assetBundleName);
    }

    public static void UnloadAssetBundleInternal(string assetBundleName, bool isForce, bool unloadArg, bool isDen, bool isAutoSub)
    {
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle)) return;
        if (isAutoSub) bundle.m_ReferencedCount--;
        if (bundle.m_ReferencedCount < 1 || isForce)
        {
            bundle.m_AssetBundle.Unload(unloadArg);
            m_LoadedAssetBundles.Remove(assetBundleName);
            m_RemoveAssetBundles.Remove(assetBundleName);
            Log(LogType.Info, assetBundleName + " has been unloaded successfully");
        }
    }

    /// <summary>Drops <paramref name="count"/> references now and schedules the bundle to close in <paramref name="time"/> seconds.</summary>
    public static void UnloadDelay(string assetBundleName, int time, int count)
    {
        if (m_RemoveAssetBundles.TryGetValue(assetBundleName, out var scheduled))
        {
            scheduled.m_LeftTime = time;
            scheduled.m_ReferencedCount -= count;
        }
        else if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle))
        {
            bundle.m_LeftTime = time;
            bundle.m_ReferencedCount -= count;
            m_RemoveAssetBundles.Add(assetBundleName, bundle);
        }
    }

    public static void RemoveUnloadDelay(string assetBundleName) => m_RemoveAssetBundles.Remove(assetBundleName);

    public static void SubReferencedCount(string assetBundleName)
    {
        if (m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle)) bundle.m_ReferencedCount--;
    }

    /// <summary>
    /// A bundle whose entry failed its check while loading an asset: a downloaded copy damaged on disk is dropped, so
    /// the next start downloads it again (entries are checked when first loaded, not when the bundle opens).
    /// </summary>
    internal static void DropDamagedDownload(string assetBundleName)
    {
        if (LocationOf(assetBundleName) is { } url) DownloadedBundles?.DropIfDamaged(url, fetchAgain: false, out _);
    }

    /// <summary>Opens again each bundle whose damaged file is back and whole; one that could not be put back fails its loads.</summary>
    void FinishRepairs()
    {
        keysToRemove.Clear();
        foreach (var (name, (repair, location)) in m_Repairs)
        {
            if (!repair.isDone) continue;
            keysToRemove.Add(name);
            repair.Finish();
            if (repair.error is null)
            {
                m_DownloadingWWWs.Add(name, m_AssetBundleManifest is null
                    ? AssetBundleFetch.Get(location)
                    : AssetBundleFetch.GetCached(location, m_AssetBundleManifest.GetAssetBundleHash(name), 0));
                continue;
            }
            m_DownloadingErrors.TryAdd(name, $"{name} is not a valid asset bundle, and fetching it again failed: {repair.error}");
            m_WaitDownloadingNum.Remove(name);
        }
        foreach (var name in keysToRemove)
        {
            if (m_Repairs.Remove(name, out var finished)) finished.Repair.Dispose();
        }
    }

    /// <summary>Where a bundle is loaded from: its recorded location, else the base address and its name; null when there is neither.</summary>
    static string? LocationOf(string assetBundleName) =>
        assetBundleURL.TryGetValue(assetBundleName, out var recorded) ? recorded
        : m_BaseDownloadingURL.Length > 0 ? m_BaseDownloadingURL + assetBundleName
        : null;

    protected override void Update()
    {
        keysToRemove.Clear();
        foreach (var (name, fetch) in m_DownloadingWWWs)
        {
            if (fetch.error is { } error)
            {
                m_DownloadingErrors.TryAdd(name, string.Format("Failed downloading bundle {0} from {1}: {2}", name, fetch.url, error));
                keysToRemove.Add(name);
            }
            else if (fetch.isDone)
            {
                var opened = fetch.assetBundle;
                if (opened is null)
                {
                    keysToRemove.Add(name);
                    // A downloaded file damaged on disk is dropped and fetched again now, once a run; its loads wait.
                    if (DownloadedBundles is { } downloaded && downloaded.DropIfDamaged(fetch.url, fetchAgain: !m_RepairedOnce.Contains(name), out var refetch)
                        && m_RepairedOnce.Add(name) && refetch is { } repair)
                    {
                        m_Repairs.Add(name, (repair, fetch.url));
                        continue;
                    }
                    m_DownloadingErrors.TryAdd(name, string.Format("{0} is not a valid asset bundle.", name));
                    m_WaitDownloadingNum.Remove(name);
                }
                else
                {
                    if (!m_LoadedAssetBundles.ContainsKey(name))
                    {
                        m_WaitDownloadingNum.Remove(name, out var waiting);
                        m_LoadedAssetBundles.Add(name, new LoadedAssetBundle(opened, waiting + 1));
                    }
                    keysToRemove.Add(name);
                }
            }
        }
        foreach (var name in keysToRemove)
        {
            if (m_DownloadingWWWs.Remove(name, out var fetch)) fetch.Dispose();
        }
        if (m_Repairs.Count > 0) FinishRepairs();
        for (var i = 0; i < m_InProgressOperations.Count;)
        {
            if (!m_InProgressOperations[i].Update()) m_InProgressOperations.RemoveAt(i);
            else i++;
        }
    }

    protected override void LateUpdate()
    {
        unloadtime += GameTime.deltaTime;
        if (unloadtime <= UnloadCheckInterval) return;
        unloadtime -= UnloadCheckInterval;
        Checks++;
        if (m_RemoveAssetBundles.Count == 0) return;
        keysToUnload.Clear();
        keysToUnloadRemove.Clear();
        foreach (var (name, bundle) in m_RemoveAssetBundles)
        {
            bundle.m_LeftTime -= UnloadCheckInterval;
            if (bundle.m_LeftTime < 1f && bundle.m_ReferencedCount <= 0)
            {
                keysToUnload.Add(name);
            }
            else if (bundle.m_LeftTime < -UnloadFaultTime)
            {
                if (UnloadFaultSub)
                {
                    bundle.m_ReferencedCount--;
                    bundle.m_LeftTime = UnloadFaultTime;
                }
                else
                {
                    keysToUnloadRemove.Add(name);
                }
            }
        }
        foreach (var name in keysToUnload)
        {
            UnloadAssetBundle(name, false, true, false);
            m_RemoveAssetBundles.Remove(name);
        }
        foreach (var name in keysToUnloadRemove) m_RemoveAssetBundles.Remove(name);
    }

    /// <summary>Closes every bundle and forgets all state (a framework runtime starting or going away).</summary>
    internal static void CloseAll()
    {
        foreach (var fetch in m_DownloadingWWWs.Values) fetch.Dispose();
        foreach (var bundle in m_LoadedAssetBundles.Values) bundle.m_AssetBundle.Unload(true);
        AssetBundle.UnloadAllAssetBundles(true);
        assetBundleURL = new Dictionary<string, string>(StringComparer.Ordinal);
        UnloadCheckInterval = 10f;
        UnloadFaultTime = 600f;
        UnloadFaultSub = true;
        UnloadUIAtlas = true;
        m_LogMode = LogMode.All;
        m_BaseDownloadingURL = "";
        m_ActiveVariants = [];
        m_AssetBundleManifest = null;
        m_RemoveAssetBundles.Clear();
        m_LoadedAssetBundles.Clear();
        m_DownloadingWWWs.Clear();
        m_WaitDownloadingNum.Clear();
        m_DownloadingErrors.Clear();
        m_InProgressOperations.Clear();
        foreach (var (repair, _) in m_Repairs.Values) repair.Dispose();
        m_Repairs.Clear();
        m_RepairedOnce.Clear();
        m_Dependencies.Clear();
        s_Host = null;
        s_Initialization = null;
    }
}
