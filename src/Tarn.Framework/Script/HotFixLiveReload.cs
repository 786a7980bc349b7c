using System.Globalization;
using System.Text.Json;
using Tarn.Engine;
using Tarn.Engine.Logging;

/// <summary>
/// Development mode: watches the hot-fix development folder and, when a new build of the assembly lands there, reloads
/// the hot-fix code without a restart (<see cref="ILRMgr.Reload"/>). After the new code's first frame it writes
/// <see cref="RunningFileName"/> beside the assembly, so the tool that built it can tell how long the edit took to run.
/// </summary>
/// <remarks>
/// The watcher's events arrive on a pool thread and only set a flag; the reload itself starts from this component's
/// update on the main thread, once the folder has been quiet for <see cref="SettleMilliseconds"/>. Builds replace the
/// assembly by renaming a finished file over it, so a reload never reads half a file.
/// </remarks>
public sealed class HotFixLiveReload : Component
{
    /// <summary>The file the player writes after each load's first frame: generation, module version id, times, or the load error.</summary>
    public const string RunningFileName = AppSetting.HotFixName + ".running.json";

    const int SettleMilliseconds = 15;
    const int PollMilliseconds = 200;

    FileSystemWatcher? watcher;
    volatile bool changed;
    long lastChangeTicks;
    bool reloading;
    DateTime loadStartedUtc;
    DateTime changeSeenUtc;
    string assemblyPath = "";
    (DateTime, long, DateTime, long) lastStamp;
    long lastPollTicks;

    /// <summary>The development folder watched (ends with "/").</summary>
    public string Folder { get; private set; } = "";

    protected override void Start()
    {
        Folder = AppSetting.ILRCodeDir;
        Directory.CreateDirectory(Folder);
        assemblyPath = Folder + AppSetting.HotFixName + ".dll";
        lastStamp = Stamp();
        try
        {
            if (!HotFixOptions.Current.FolderEvents) throw new IOException("folder events are switched off");
            watcher = new FileSystemWatcher(Folder, AppSetting.HotFixName + ".*")
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            watcher.Changed += OnFolderChanged;
            watcher.Created += OnFolderChanged;
            watcher.Renamed += OnFolderChanged;
            watcher.EnableRaisingEvents = true;
        }
        catch (IOException e)
        {
            // Out of file-system watches (a system limit): look at the file's time and size a few times a second instead.
            watcher?.Dispose();
            watcher = null;
            EngineLog.Warning($"Hot-fix live reload: the folder cannot be watched ({e.Message}); checking the assembly every {PollMilliseconds} ms instead.");
        }
        Mgr.ILR.FirstUpdateDone += OnFirstUpdate;
        loadStartedUtc = DateTime.UtcNow;
        EngineLog.Info($"Hot-fix live reload: watching '{Folder}{AppSetting.HotFixName}.dll'.");
    }

    protected override void Update()
    {
        if (watcher is null) Poll();
        if (!changed || reloading) return;
        if (Environment.TickCount64 - Interlocked.Read(ref lastChangeTicks) < SettleMilliseconds) return;
        changed = false;
        reloading = true;
        CTaskExtension.Run(ReloadRoutine());
    }

    protected override void OnDestroy()
    {
        watcher?.Dispose();
        watcher = null;
        if (Mgr.ILR.Exists()) Mgr.ILR.FirstUpdateDone -= OnFirstUpdate;
    }

    void Poll()
    {
        var now = Environment.TickCount64;
        if (now - lastPollTicks < PollMilliseconds) return;
        lastPollTicks = now;
        var stamp = Stamp();
        if (stamp == lastStamp) return;
        lastStamp = stamp;
        OnFolderChanged(this, new FileSystemEventArgs(WatcherChangeTypes.Changed, Folder, AppSetting.HotFixName + ".dll"));
    }

    (DateTime, long, DateTime, long) Stamp()
    {
        var assembly = new FileInfo(assemblyPath);
        var symbols = new FileInfo(Path.ChangeExtension(assemblyPath, ".pdb"));
        return (assembly.Exists ? assembly.LastWriteTimeUtc : default, assembly.Exists ? assembly.Length : 0,
            symbols.Exists ? symbols.LastWriteTimeUtc : default, symbols.Exists ? symbols.Length : 0);
    }

    void OnFolderChanged(object sender, FileSystemEventArgs e)
    {
        // The assembly or its symbols: a plain build copies one after the other, and a reload that met the other's old
        // version is tried again. The watcher's temporary files and this component's own running file are not builds.
        if (e.Name != AppSetting.HotFixName + ".dll" && e.Name != AppSetting.HotFixName + ".pdb") return;
        if (!changed) changeSeenUtc = DateTime.UtcNow;
        Interlocked.Exchange(ref lastChangeTicks, Environment.TickCount64);
        changed = true;
    }

    async CTask ReloadRoutine()
    {
        loadStartedUtc = changeSeenUtc;
        var reloaded = false;
        try
        {
            reloaded = await Mgr.ILR.Reload();
        }
        finally
        {
            reloading = false;
        }
        if (!reloaded) WriteRunningFile(new RunningState(Mgr.ILR.Generation, null, loadStartedUtc, null, Mgr.ILR.ReloadError ?? "the new build was not loaded"));
    }

    void OnFirstUpdate(int generation)
    {
        var now = DateTime.UtcNow;
        var module = Mgr.ILR.appdomain?.Assemblies[0].ManifestModule.ModuleVersionId;
        WriteRunningFile(new RunningState(generation, module?.ToString("D"), loadStartedUtc, now, null));
        if (generation > 1)
        {
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Hot-fix code #{0} runs: {1:F0} ms from the new build to its first frame.",
                generation, (now - loadStartedUtc).TotalMilliseconds));
        }
    }

    void WriteRunningFile(RunningState state)
    {
        try
        {
            var path = Folder + RunningFileName;
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(state));
            File.Move(temporary, path, overwrite: true);
        }
        catch (IOException e)
        {
            EngineLog.Warning($"Hot-fix live reload: '{RunningFileName}' could not be written in '{Folder}': {e.Message}");
        }
    }

    /// <summary>What <see cref="RunningFileName"/> holds.</summary>
    public sealed record RunningState(int Generation, string? ModuleVersionId, DateTime BuildSeenUtc, DateTime? FirstFrameUtc, string? Error);
}
