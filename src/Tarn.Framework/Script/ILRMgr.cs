using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Tarn.Engine;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;
using Tarn.Engine.Security;
using Tarn.Engine.Storage;
using Tarn.Scripting;

/// <summary>
/// The hot-fix host (<c>Mgr.ILR</c>): loads the hot-fix assembly into a script domain after checking its content
/// signature, registers the bindings, and offers the calls by which the framework reaches the hot-fix code.
/// </summary>
/// <remarks>
/// Everything runs on the main thread. By-name calls never throw; the per-frame update and the text lookup pass the
/// hot-fix code's exceptions on to their callers.
/// </remarks>
public class ILRMgr : BaseMgr<ILRMgr>, IHotFixCalls
{
    /// <summary>Where the debug service listens (loopback only) when the debug switch is on.</summary>
    public const int DebugPort = ScriptDebugService.DefaultPort;

    /// <summary>The key under which the in-game log viewer keeps its message switch.</summary>
    public const string ReporterMsgLogKey = "Reporter_msglog";

#pragma warning disable CA2211, CA1051 // names and shape fixed by the bindings
    public string HotFixClass = "HotFix_Tarn.ILRMainCall";
    public string HotFixMainClass = "HotFix_Tarn.Main";
#pragma warning restore CA2211, CA1051

    ScriptDomain? domain;
    ScriptMethod? getLangMethod;
    readonly object?[] getLangparam = new object?[2];
    ScriptMethod? mHotFixMainUpdate;
    Action<float>? hotFixMainUpdateCall;
    int firstUpdateReported;

    /// <summary>The domain holding the loaded hot-fix assembly; none until <see cref="Initialize"/> has completed.</summary>
    public ScriptDomain? appdomain => domain;

    /// <summary>Loads the hot-fix assembly and prepares the domain; a failure ends the boot chain.</summary>
    public async CTask Initialize() => await loadHotFixAssembly();

    /// <summary>Calls "HotFix_Tarn.Main"."Start".</summary>
    public void StartMain() => Invoke(HotFixMainClass, "Start", null);

    /// <summary>
    /// The boot's call of "HotFix_Tarn.Main"."Start": logged like every by-name call when it fails, and false then, so
    /// the boot can stop on its alert instead of driving code that never started.
    /// </summary>
    internal bool TryStartMain()
    {
        using var span = FrameProfile.Span("hot-fix start");
        return TryInvoke(HotFixMainClass, "Start", null, out _);
    }

    /// <summary>Calls "HotFix_Tarn.Main"."Update" through a delegate bound once at load: no lookup, no allocation, no argument frame.</summary>
    public void CallHotFixMainUpdate(float deltaTime)
    {
        if (firstUpdateReported == Generation) RunMainUpdate(deltaTime);
        else RunFirstMainUpdate(deltaTime);
    }

    void RunMainUpdate(float deltaTime)
    {
        var update = hotFixMainUpdateCall ?? throw new InvalidOperationException("The hot-fix assembly is not loaded; Update cannot be called yet.");
        try
        {
            update(deltaTime);
        }
        catch (Exception e) when (mHotFixMainUpdate!.RecordFailure(e))
        {
            throw;
        }
    }

    // Once per loaded assembly, so that the frames after it pay nothing for the report.
    void RunFirstMainUpdate(float deltaTime)
    {
        try
        {
            RunMainUpdate(deltaTime);
        }
        finally
        {
            // The new code has had its first frame even when that frame threw: it runs.
            if (hotFixMainUpdateCall is not null)
            {
                firstUpdateReported = Generation;
                FirstUpdateDone?.Invoke(Generation);
            }
        }
    }

    // The handle stays for failure records; the delegate is what every frame calls.
    void UseMainUpdate(ScriptMethod? update)
    {
        mHotFixMainUpdate = update;
        hotFixMainUpdateCall = update?.CreateDelegate<Action<float>>();
    }

    /// <summary>Calls a static method of the hot-fix call class by name; never throws.</summary>
    public void CallHotFix(string method, object?[]? args) => Invoke(HotFixClass, method, args);

    bool IHotFixCalls.IsAlive => this.Exists();

    /// <summary>
    /// Calls a static hot-fix method by type and method name; the parameter count is the length of <paramref name="args"/>.
    /// Never throws: a failure is logged as "ILRInvokeError:" + type + "," + method + "," + message and gives none.
    /// </summary>
    public object? Invoke(string typeName, string method, object?[]? args)
    {
        TryInvoke(typeName, method, args, out var result);
        return result;
    }

    /// <summary><see cref="Invoke"/>, telling whether the call returned (false when it failed and was logged).</summary>
    bool TryInvoke(string typeName, string method, object?[]? args, out object? result)
    {
        try
        {
            var loaded = domain ?? throw new InvalidOperationException("the hot-fix assembly is not loaded");
            result = loaded.Invoke(typeName, method, null, args);
            return true;
        }
        catch (Exception e)
        {
            ILRHelper.MethodException(e, domain);
            CLog.Error("ILRInvokeError:" + typeName + "," + method + "," + e.Message + ILRHelper.HotFixLocation(e, domain));
            result = null;
            return false;
        }
    }

    /// <summary>The localised text of <paramref name="key"/> from the hot-fix code's "GetLang"; its exceptions reach the caller.</summary>
    public string CallHotFixGetLang(string key, int type)
    {
        if (domain is null && HotFixOptions.Current.LanguageSource is { } source) return source(key, type);
        getLangparam[0] = key;
        getLangparam[1] = type;
        if (getLangMethod is null)
        {
            var loaded = domain ?? throw new InvalidOperationException("The hot-fix assembly is not loaded; GetLang cannot be called yet.");
            getLangMethod = loaded.GetType(HotFixClass).GetMethod("GetLang", 2);
        }
        var text = getLangMethod.Invoke(null, getLangparam);
        return text?.ToString() ?? throw new InvalidOperationException($"{HotFixClass}.GetLang gave no text for key '{key}'.");
    }

    /// <summary>Switches the hot-fix and framework logs and stores the state for the in-game log viewer.</summary>
    public void SetIsDebug(bool isDebug)
    {
        ShowLog(isDebug);
        EngineLog.Info("是否启用调试:" + (isDebug ? "是" : "否(并且不显示日志)"));
        if (World.Current is { } world)
        {
            var store = KeyValueStore.For(world);
            store.SetInt(ReporterMsgLogKey, isDebug ? 1 : 0);
            store.Save();
        }
    }

    public bool getIsDebug() => HotFixOptions.Current.DebugSwitch;

    /// <summary>Switches the ordinary log lines of the hot-fix code and the framework on or off.</summary>
    void ShowLog(bool isShow)
    {
        Invoke("HotFix_Tarn.CLog", "SetIsShowLog", [isShow]);
        CLog.isShowLog = isShow;
    }

    /// <summary>The debug state of a newly loaded assembly; a developer's run shows its log lines without the debug switch.</summary>
    void ApplyDebugState(bool isDebug)
    {
        SetIsDebug(isDebug);
        if (isDebug || !AppSetting.Environment.ShowGameLog) return;
        ShowLog(true);
        EngineLog.Info("Development run: the game's own log lines are shown.");
    }

    /// <summary>Reads, checks and loads the hot-fix assembly; every failure names the assembly and what is wrong.</summary>
    public async CTask loadHotFixAssembly()
    {
        if (domain is not null) throw new InvalidOperationException($"The hot-fix assembly '{AppSetting.HotFixName}' is already loaded.");
        var isDebug = getIsDebug();
        var files = await ReadHotFixFiles(isDebug);
        var (created, update) = AppSetting.LoadHotFixOffMainThread ? await CreateDomainInBackground(files, isDebug) : CreateDomain(files, isDebug);
        domain = created;
        UseMainUpdate(update);
        getLangMethod = null;
        Generation++;
        ApplyDebugState(isDebug);
        if (AppSetting.IsHotFixLiveReload && ReadsDevelopmentDir && gameObject.GetComponent<HotFixLiveReload>() is null)
        {
            gameObject.AddComponent<HotFixLiveReload>();
        }
    }

    /// <summary>How many times a hot-fix assembly has been loaded (the first load and every reload).</summary>
    public int Generation { get; private set; }

    /// <summary>Raised once after the first per-frame update of each loaded assembly, with its <see cref="Generation"/>.</summary>
    public event Action<int>? FirstUpdateDone;

    /// <summary>
    /// Development mode: reads the hot-fix assembly again from the development folder and swaps it for the running one.
    /// The new code is loaded and checked first; when that fails the old code keeps running and the error is logged.
    /// Otherwise the old code hands over its state when it has "SaveState", is told it is going away ("OnApplicationQuit",
    /// as on a quit), everything it registered
    /// with the framework is released (<see cref="HotFixRelease"/>), its domain is unloaded, the new code gets the state
    /// through its "RestoreState" when it has one, and the new entry point runs.
    /// </summary>
    /// <returns>Whether the new code runs.</returns>
    public async CTask<bool> Reload()
    {
        if (domain is null) throw new InvalidOperationException("No hot-fix assembly is loaded, so there is nothing to reload.");
        if (!ReadsDevelopmentDir) throw new InvalidOperationException("Hot-fix code is reloaded only from the development folder, in development mode.");
        var isDebug = getIsDebug();
        var files = await ReadHotFixFiles(isDebug);
        var old = domain;
        ScriptDomain created;
        ScriptMethod update;
        try
        {
            (created, update) = CreateDomain(files, isDebug);
        }
        catch (Exception e)
        {
            // Whatever is wrong with the new build, the running code must survive it.
            ILRHelper.MakeCurrent(old);
            ReloadError = e.Message;
            CLog.Error("Hot-fix reload failed; the running code stays: " + e.Message);
            return false;
        }
        ReloadError = null;

        // Setting up the new domain pointed the framework's record factory at it; the old code leaves with its own.
        ILRHelper.MakeCurrent(old);
        var state = SaveState(old);
        Invoke(HotFixClass, "OnApplicationQuit", null);
        UseMainUpdate(null);
        getLangMethod = null;
        domain = null;
        HotFixRelease.Release(old);
        old.Unload();

        domain = created;
        UseMainUpdate(update);
        ILRHelper.MakeCurrent(created);
        Generation++;
        ApplyDebugState(isDebug);
        if (state is not null) RestoreState(created, state);
        StartMain();
        return true;
    }

    /// <summary>
    /// The old code's state for the new one: what "HotFix_Tarn.Main"."SaveState" returns, when the game has that
    /// optional entry point (static, no parameters, a string). None without it, or when it fails (logged).
    /// </summary>
    string? SaveState(ScriptDomain old)
    {
        if (!old.TryGetType(HotFixMainClass, out var main) || !main.TryGetMethod(HotFixStateSave, 0, out var save)) return null;
        if (!save.IsStatic || save.ReturnType != typeof(string))
        {
            CLog.Error($"Hot-fix reload: '{HotFixMainClass}.{HotFixStateSave}' is not 'static string {HotFixStateSave}()'; the new code starts without the old state.");
            return null;
        }
        try
        {
            return (string?)old.Invoke(save, null, null);
        }
        catch (Exception e)
        {
            CLog.Error($"Hot-fix reload: '{HotFixMainClass}.{HotFixStateSave}' failed, the new code starts without the old state: {e.Message}{ILRHelper.HotFixLocation(e, old)}");
            return null;
        }
    }

    /// <summary>
    /// Hands the old code's state to the new code's optional "HotFix_Tarn.Main"."RestoreState" (static, one string),
    /// before its "Start", so that the game can come back where it was; a failure is logged and the game starts afresh.
    /// </summary>
    void RestoreState(ScriptDomain created, string state)
    {
        if (!created.TryGetType(HotFixMainClass, out var main) || !main.TryGetMethod(HotFixStateRestore, 1, out var restore)
            || !restore.IsStatic || restore.Method.GetParameters()[0].ParameterType != typeof(string))
        {
            CLog.Log($"Hot-fix reload: the new code has no 'static void {HotFixStateRestore}(string)'; the old state is dropped.");
            return;
        }
        try
        {
            created.Invoke(restore, null, state);
        }
        catch (Exception e)
        {
            CLog.Error($"Hot-fix reload: '{HotFixMainClass}.{HotFixStateRestore}' failed on the old code's state: {e.Message}{ILRHelper.HotFixLocation(e, created)}");
        }
    }

    /// <summary>The optional entry points of "HotFix_Tarn.Main" by which a reload carries the game's state over.</summary>
    const string HotFixStateSave = "SaveState";

    /// <inheritdoc cref="HotFixStateSave"/>
    const string HotFixStateRestore = "RestoreState";

    /// <summary>Why the last <see cref="Reload"/> kept the old code; none after a reload that succeeded.</summary>
    public string? ReloadError { get; private set; }

    /// <summary>The bytes of the assembly, its symbols (when wanted and present) and its signature (unless it may be skipped).</summary>
    async CTask<HotFixFiles> ReadHotFixFiles(bool isDebug)
    {
        var fromDevelopmentDir = ReadsDevelopmentDir;
        var code = await loadILRFile(false);
        // Symbols travel with a live-reload build, so the log names the hot-fix file and line of every failure.
        var withSymbols = isDebug || (fromDevelopmentDir && AppSetting.IsHotFixLiveReload && File.Exists(AppSetting.ILRCodeDir + AppSetting.HotFixName + ".pdb"));
        var symbols = withSymbols ? await loadILRFile(true) : null;
        var signature = HotFixSignature.MaySkip(fromDevelopmentDir) ? null : await loadILRSignature();
        return new HotFixFiles(code, symbols, signature, fromDevelopmentDir);
    }

    /// <summary>
    /// <see cref="CreateDomain"/> on a worker thread: checking, rewriting and loading the assembly takes many frames'
    /// time, and nothing of the game runs meanwhile, so no frame waits for it. The domain becomes the current one for
    /// configuration records here, on the main thread; a failure is thrown as the load threw it.
    /// </summary>
    async CTask<(ScriptDomain Domain, ScriptMethod Update)> CreateDomainInBackground(HotFixFiles files, bool isDebug)
    {
        var load = BackgroundOperation<(ScriptDomain, ScriptMethod)>.Run(() =>
        {
            var created = CreateDomain(files, isDebug);
            CompileAhead(created.Domain);
            return created;
        });
        await load;
        if (load.Failure is { } failure) ExceptionDispatchInfo.Throw(failure);
        ILRHelper.MakeCurrent(load.Result.Item1);
        return load.Result;
    }

    /// <summary>
    /// Compiles the loaded code's plain methods on the calling worker, so that the game's first frames do not stop
    /// to compile each one on its first call. Generic code is left to its first use; a method the compiler refuses
    /// fails later, where it is called, as it would have.
    /// </summary>
    static void CompileAhead(ScriptDomain scriptDomain)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var assembly in scriptDomain.Assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(declared).Cast<MethodBase>().Concat(type.GetConstructors(declared)))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidProgramException or TypeLoadException or MissingMethodException) { }
                }
            }
        }
    }

    /// <summary>Checks the signature, sets up a new domain and loads the assembly into it; the domain is disposed on failure.</summary>
    (ScriptDomain Domain, ScriptMethod Update) CreateDomain(HotFixFiles files, bool isDebug)
    {
        using var span = FrameProfile.Span("hot-fix load");
        HotFixSignature.Check(files.Code, files.Signature, files.FromDevelopmentDir);
        var created = new ScriptDomain(AppSetting.HotFixName);
        try
        {
            // Redirections and the unbound-member check act on the code while it loads, so the bindings come first.
            InitializeScriptDomain(created, isDebug);
            LoadVerified(created, files.Code, files.Symbols);
            var main = created.TryGetType(HotFixMainClass, out var type)
                ? type
                : throw new HotFixLoadException($"Hot-fix assembly '{AppSetting.HotFixName}' has no type '{HotFixMainClass}'.");
            var update = main.TryGetMethod("Update", 1, out var found) && found.IsStatic && found.ReturnType == typeof(void)
                && found.Method.GetParameters()[0].ParameterType == typeof(float)
                ? found
                : throw new HotFixLoadException($"Hot-fix assembly '{AppSetting.HotFixName}': '{HotFixMainClass}' has no static method 'void Update(float)'.");
            return (created, update);
        }
        catch
        {
            created.Dispose();
            throw;
        }
    }

    readonly record struct HotFixFiles(byte[] Code, byte[]? Symbols, byte[]? Signature, bool FromDevelopmentDir);

    /// <summary>The assembly's bytes (or its symbols' bytes): from the development output directory, or from its bundle.</summary>
    public async CTask<byte[]> loadILRFile(bool isPdb)
    {
        if (ReadsDevelopmentDir)
        {
            return await FetchDevelopmentFile(AppSetting.HotFixName + (isPdb ? ".pdb" : ".dll"));
        }
        var name = AppSetting.HotFixName + (isPdb ? "_pdb" : "");
        return await LoadBundleText(AppSetting.HoxFixBundleDir + name + ".bytes", name);
    }

    /// <summary>The detached signature of the assembly: next to it in the development directory, or in the assembly's bundle.</summary>
    public async CTask<byte[]> loadILRSignature()
    {
        if (ReadsDevelopmentDir)
        {
            return await FetchDevelopmentFile(AppSetting.HotFixName + ".dll" + ContentSignature.FileSuffix);
        }
        // A missing signature is reported by the check, as an unsigned assembly.
        return await LoadBundleText(AppSetting.HoxFixBundleDir + AppSetting.HotFixName + ".bytes", HotFixSignature.AssetName, required: false);
    }

    /// <summary>Sets up a new domain before the assembly is loaded: unbound-call switch, debug service, bindings.</summary>
    public void InitializeScriptDomain(ScriptDomain scriptDomain, bool isDebug)
    {
        ArgumentNullException.ThrowIfNull(scriptDomain);
        scriptDomain.AllowUnboundCalls = HotFixOptions.Current.UnboundCallsAllowed;
        if (isDebug) scriptDomain.StartDebugService(HotFixOptions.Current.DebugServicePort);
        ILRHelper.InitScriptDomain(scriptDomain);
    }

    /// <summary>Unloads the hot-fix assembly and stops the debug service.</summary>
    public override void Dispose()
    {
        if (domain is not null) ILRHelper.Forget(domain);
        domain?.Dispose();
        domain = null;
        UseMainUpdate(null);
        getLangMethod = null;
    }

    static bool ReadsDevelopmentDir => !AppSetting.IsRelease || AppSetting.ILRNotABTest;

    static void LoadVerified(ScriptDomain scriptDomain, byte[] code, byte[]? symbols)
    {
        try
        {
            scriptDomain.LoadAssembly(code, symbols is { Length: > 0 } ? symbols : null);
        }
        catch (ScriptLoadException e)
        {
            throw new HotFixLoadException($"Hot-fix assembly '{AppSetting.HotFixName}' cannot be loaded: {e.Message}", e);
        }
    }

    static async CTask<byte[]> FetchDevelopmentFile(string fileName)
    {
        var path = AppSetting.ILRCodeDir + fileName;
        using var request = WebRequest.Get(path);
        await RoutineBase.WaitForAsyncOperation(request.SendWebRequest());
        if (request.error is { } error)
        {
            EngineLog.Error(error + " URL:" + path);
            return [];
        }
        return request.data ?? [];
    }

    static async CTask<byte[]> LoadBundleText(string bundlePath, string assetName, bool required = true)
    {
        var asset = await HotFixOptions.Current.TextAssets.Load(bundlePath, assetName);
        if (asset is null && !required) return [];
        return asset?.bytes
            ?? throw new HotFixLoadException($"Hot-fix assembly '{AppSetting.HotFixName}': text asset '{assetName}' is missing from bundle path '{bundlePath}'.");
    }
}
