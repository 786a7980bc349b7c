/*
 * Compiles small hot-fix builds in memory, drops them into a development folder and checks how the
 * running code is swapped. StartWith writes the first build, initializes the host and runs three
 * frames; DropBuild or WriteWhole then replaces files, and StepUntil keeps the world going until
 * the swap or its failure shows. The label, button and holder belong to the test's world and
 * outlive every reload, so they reveal which version acts on them. Mgr.ILR.Generation counts
 * successful loads from 1 and stays put when a build is refused.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using SQLitePCL;
using Tarn.Engine;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.Script;

/// <summary>
/// Live reload in development mode: a new build dropped into the hot-fix development folder replaces the running code
/// without a restart, the old code is released and collected, and a broken build leaves the old code running.
/// </summary>
public sealed class HotFixReloadTests : HotFixHostTest
{
    const string ProbeFile = "Probe.cs";

    readonly string developmentFolder;
    /// <summary>
    /// The hot-fix code writes its version here, so the text tells which build ran last.
    /// </summary>
    readonly Text label;
    readonly Button button;
    /// <summary>
    /// Keeps what the hot-fix code leaves with the host: a State object of a script type, and Notes
    /// such as "quit v1" written when the old code is told to stop.
    /// </summary>
    readonly CallbackHolder holder;

    public HotFixReloadTests()
    {
        developmentFolder = Path.Combine(Folder, "dev");
        Directory.CreateDirectory(developmentFolder);
        // Development mode, editor mode and the unsigned allowance are all needed: the compiled
        // builds are written without a signature file and would otherwise be refused.
        AppSetting.IsRelease = false;
        AppSetting.Configure(new AppEnvironment
        {
            IsEditor = true,
            AllowUnsignedDevHotFix = true,
            HotFixDevelopmentDir = developmentFolder,
            PersistentDataDir = Path.Combine(Folder, "persistent"),
        });
        label = new GameObject("Label", withRectTransform: true).AddComponent<Text>();
        button = new GameObject("Button", withRectTransform: true).AddComponent<Button>();
        holder = new GameObject("Holder").AddComponent<CallbackHolder>();
        Mgr.MainThread = BaseMgr<MainThreadMgr>.Create();
        Mgr.Sqlite = BaseMgr<SqliteMgr>.Create();
        var database = Database;
        using (var setup = new SQLiteConnection(database.DatabasePath, SQLiteOpenFlags.ReadWrite))
        {
            // The query layer reads this row through the hot-fix code. Its id and key match the
            // first two parts of "1:Item_Sword:seven", so the value also shows that record
            // creation works after a swap.
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(setup.Handle, """create table Row (id integer primary key, Title text); insert into Row values (1, '{"Key":"Item_Sword"}');"""));
        }
        Mgr.Sqlite.Connection = database;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the fallback when the system has no file-system watches left: the assembly is polled
    public void Reload_NewBuildInTheFolder_RunsTheNewCodeInTheSameWorld_AndReleasesTheOld(bool folderEvents)
    {
        Runtime.Options.HotFixFolderEvents = folderEvents;
        StartWith("v1");
        Assert.Equal("v1", label.text);
        Assert.Equal("1:Item_Sword:seven", HotFixStatic("HotFix_Tarn.Main", "Read"));
        var world = World.Current;

        DropBuild("v2");
        StepUntil(() => Mgr.ILR.Generation == 2, "the new build to be loaded");
        // The new code gets two more frames to act on the world before the checks.
        Step(2);

        Assert.Same(world, World.Current);
        Assert.Equal("v2", label.text);
        // One entry means that the old code was told to quit exactly once, and that the new code
        // was not.
        Assert.Equal(["quit v1"], holder.Notes);
        Assert.Equal("1:Item_Sword:seven", HotFixStatic("HotFix_Tarn.Main", "Read"));
        // Only the new code's registrations are left: one ticking routine, one listener, one callback, one component, one tween.
        Assert.Single(Mgr.Task.Manager.Roots, root => root is { IsDead: false });
        Assert.Equal(1, button.onClick.ListenerCount);
        // With one listener left, the click must be answered by the new code. A leftover v1
        // handler would show in the count or in the text.
        button.onClick.Invoke();
        Assert.Equal("v2 clicked", label.text);
        // The holder outlives the swap, so an object of the old domain left in it would keep the
        // old code in memory. The type check shows that State now comes from the current domain.
        Assert.True(Mgr.ILR.appdomain!.IsScriptType(holder.State!.GetType()));
        Assert.Single(AllComponents(), c => c.GetType().Name == "ProbeBehaviour");
        Assert.Equal(1, TweenRunner.For(World).ActiveCount);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Hot-fix code released: 1 routine tree(s), 0 queued action(s), 1 tween(s), 1 component(s), 4 callback(s)", StringComparison.Ordinal));
        var running = File.ReadAllText(Path.Combine(developmentFolder, HotFixLiveReload.RunningFileName));
        Assert.Contains("\"Generation\":2", running, StringComparison.Ordinal);
        // The module version id identifies the build, so the file must describe the assembly that
        // is really loaded and not the one it replaced.
        Assert.Contains(Mgr.ILR.appdomain.Assemblies[0].ManifestModule.ModuleVersionId.ToString("D"), running, StringComparison.Ordinal);
    }

    [Fact]
    public void Reload_TheOldCodesSavedState_ReachesTheNewCodeBeforeItsStart()
    {
        StartWith("v1");
        // A first start has no predecessor, so there is no state to hand over.
        Assert.Equal("", HotFixStatic("HotFix_Tarn.Main", "StartedWithState"));
        var frames = (int)HotFixStatic("HotFix_Tarn.Main", "Frames")!;

        DropBuild("v2");
        StepUntil(() => Mgr.ILR.Generation == 2, "the new build to be loaded");

        var state = (string)HotFixStatic("HotFix_Tarn.Main", "StartedWithState")!;
        Assert.StartsWith("{\"from\":\"v1\",\"frames\":", state, StringComparison.Ordinal);
        // Takes the digits between the last colon and the closing brace: {"from":"v1","frames":7}
        // gives 7. The old code goes on updating until the swap, so its saved count can exceed the
        // one read before the drop but not fall below it.
        Assert.True(int.Parse(state[(state.LastIndexOf(':') + 1)..^1], CultureInfo.InvariantCulture) >= frames, state);
        // Start recorded the same text that was restored, which is possible only if the restore
        // came first.
        Assert.Equal(state, HotFixStatic("HotFix_Tarn.Main", "Restored"));
        Assert.Equal("v2", label.text);
    }

    [Fact]
    public void Reload_TwentyTimes_EveryOldLoadContextIsCollected()
    {
        // The same build, loaded again and again: each load is a new collectible context.
        StartWith("again");

        // Only weak references come back, so this method itself keeps no old context alive.
        var oldContexts = ReloadAndWatch(20);
        // The test's in-memory log keeps every logged exception, whose stack trace holds the failing hot-fix methods.
        Log.Clear();

        // A collectible context goes away only when nothing refers to it or its types, which can
        // take several collections and finalizer runs. The frames in between let the world drop
        // references it still holds; after 50 rounds the check below decides.
        for (var attempt = 0; attempt < 50 && oldContexts.Any(c => c.IsAlive); attempt++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Step();
        }
        // The first load is generation 1, and 20 reloads make it 21.
        Assert.Equal(21, Mgr.ILR.Generation);
        Assert.All(oldContexts, context => Assert.False(context.IsAlive, "an old hot-fix load context is still alive after 20 reloads"));
        Assert.Equal("again", label.text);
    }

    /// <summary>
    /// Each row has a label for messages, a function that makes the bytes when the test runs, and a
    /// part of the reason that must be reported.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> BrokenBuilds => new()
    {
        { "not an assembly", () => "MZ but nothing more"u8.ToArray(), "is not a valid managed assembly" },
        { "no HotFix_Tarn.Main", () => EmittedHotFix.With("HotFix_Tarn.Other"), "has no type 'HotFix_Tarn.Main'" },
        { "empty file", () => [], "could not be read: its file or text asset is empty or missing" },
    };

    [Theory]
    [MemberData(nameof(BrokenBuilds))]
    public void Reload_BrokenBuild_KeepsTheOldCodeRunning_AndSaysWhy(string broken, Func<byte[]> bytes, string reason)
    {
        StartWith("v1");
        // The symbols belong to v1 and not to the broken build that follows.
        File.Delete(Path.Combine(developmentFolder, "HotFix_Tarn.pdb"));
        var runningFile = Path.Combine(developmentFolder, HotFixLiveReload.RunningFileName);
        // A failed reload does not change Generation, so it cannot be waited for. The file is
        // removed here, and its return signals that the attempt has been reported.
        File.Delete(runningFile);

        WriteWhole("HotFix_Tarn.dll", bytes());
        StepUntil(() => File.Exists(runningFile), "the failed reload to be reported (" + broken + ")");
        var ticks = (int)HotFixStatic("HotFix_Tarn.Main", "Ticks")!;
        Step(3);

        Assert.Equal(1, Mgr.ILR.Generation);
        // Only frames were stepped, without a call to the hot-fix update, so the three extra ticks
        // come from the old code's routine, which must still be running.
        Assert.Equal(ticks + 3, HotFixStatic("HotFix_Tarn.Main", "Ticks"));
        Assert.Equal("v1", label.text);
        Assert.Empty(holder.Notes);
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("Hot-fix reload failed; the running code stays: ", StringComparison.Ordinal) && e.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Contains(reason, Mgr.ILR.ReloadError, StringComparison.Ordinal);
        Assert.Contains(reason.Replace("'", "\\u0027", StringComparison.Ordinal), File.ReadAllText(runningFile), StringComparison.Ordinal);
        // The record factory still creates the old code's records.
        Assert.Equal("1:Item_Sword:seven", Mgr.ILR.Invoke("HotFix_Tarn.Main", "ReadConfig", null));
    }

    [Fact]
    public void HotFixFailures_InTheLog_NameTheHotFixFileAndLine()
    {
        // StartWith runs three frames, so the routine that fails on its second has already been
        // logged when the checks below look for it.
        StartWith("v1");
        var source = InMemoryHotFix.SourcePath(ProbeFile);

        Mgr.ILR.Invoke("HotFix_Tarn.ILRMainCall", "Fail", null);

        // LineOf finds the line by a marker in the probe source, so the expected number follows
        // when the probe is edited.
        Assert.Contains(Log.Entries, e => e.Message.StartsWith("ILRInvokeError:HotFix_Tarn.ILRMainCall,Fail,probe failure", StringComparison.Ordinal)
            && e.Message.Contains($"{source}:line {InMemoryHotFix.LineOf(ProbeFile, "fail-line")}", StringComparison.Ordinal));
        // The routine that fails on its second frame is logged by its stop handler with the hot-fix frame's file and line.
        Assert.Contains(Exceptions, e => e.Message.Contains("routine failure of v1", StringComparison.Ordinal)
            && e.Message.Contains($"{source}:line {InMemoryHotFix.LineOf(ProbeFile, "routine-fail-line")}", StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts the first build in place before Initialize, starts it and gives it three frames. There
    /// is no Main component here to drive the hot-fix update, so it is called by hand after each
    /// step.
    /// </summary>
    void StartWith(string version)
    {
        var (assembly, symbols) = InMemoryHotFix.Compile(ProbeFile, version);
        File.WriteAllBytes(Path.Combine(developmentFolder, "HotFix_Tarn.pdb"), symbols);
        File.WriteAllBytes(Path.Combine(developmentFolder, "HotFix_Tarn.dll"), assembly);
        Assert.Null(Initialize());
        Mgr.ILR.StartMain();
        for (var i = 0; i < 3; i++)
        {
            Step();
            Mgr.ILR.CallHotFixMainUpdate(Frame);
        }
    }

    /// <summary>Drops a new build into the folder the way the watcher does: symbols, then the assembly, each renamed into place.</summary>
    void DropBuild(string version)
    {
        var (assembly, symbols) = InMemoryHotFix.Compile(ProbeFile, version);
        WriteWhole("HotFix_Tarn.pdb", symbols);
        WriteWhole("HotFix_Tarn.dll", assembly);
    }

    /// <summary>
    /// Writes next to the target and then renames, so whoever watches the folder finds either the
    /// old file or the complete new one, not a half-written assembly.
    /// </summary>
    void WriteWhole(string fileName, byte[] bytes)
    {
        var path = Path.Combine(developmentFolder, fileName);
        File.WriteAllBytes(path + ".tmp", bytes);
        File.Move(path + ".tmp", path, overwrite: true);
    }

    /// <summary>
    /// Kept out of line so that its locals, among them references to assemblies and contexts, are
    /// gone from the stack when the caller collects. Inlined, they could keep an old context alive
    /// and fail the test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    List<WeakReference> ReloadAndWatch(int times)
    {
        var contexts = new List<WeakReference>();
        for (var i = 0; i < times; i++)
        {
            // The reference is taken before each reload, so the 20 entries cover generations 1 to
            // 20. The context still running at the end is not among them and may stay alive.
            contexts.Add(new WeakReference(AssemblyLoadContext.GetLoadContext(Mgr.ILR.appdomain!.Assemblies[0])));
            var done = false;
            Mgr.Task.Run(Reload(() => done = true));
            StepUntil(() => done, "reload " + (i + 1));
            // Gives the new code a frame and an update of its own before it is replaced in turn.
            Step();
            Mgr.ILR.CallHotFixMainUpdate(Frame);
        }
        return contexts;
    }

    static async CTask Reload(Action done)
    {
        // If the reload reports false, the assertion throws inside the routine and done is not
        // called, so the waiting StepUntil gives up with its own message.
        Assert.True(await Mgr.ILR.Reload());
        done();
    }

    void StepUntil(Func<bool> condition, string what)
    {
        // Development files arrive from a background read, and the folder's change events from a pool thread.
        for (var i = 0; i < 2500 && !condition(); i++)
        {
            Step();
            // Updates go on while waiting, as they would in a running game, but only while a
            // domain is loaded.
            if (Mgr.ILR.appdomain is not null) Mgr.ILR.CallHotFixMainUpdate(Frame);
            // Checks again so that no time is lost once the condition holds. With up to 2500
            // rounds of 2 ms, the wait gives up after roughly five seconds or more.
            if (!condition()) Thread.Sleep(2);
        }
        Assert.True(condition(), "gave up waiting for " + what);
    }

    IEnumerable<Component> AllComponents()
    {
        var found = new List<Component>();
        // Covers the persistent scene and inactive objects too, so a component left behind by the
        // old code cannot escape the count.
        foreach (var scene in World.Scenes.Loaded.Append(World.Scenes.Persistent))
            foreach (var root in scene.RootObjects) found.AddRange(root.GetComponentsInChildren<Component>(includeInactive: true));
        return found;
    }
}
