/*
 * Steps a world by hand and checks what a frame does and in which order: posted work, hooks,
 * component callbacks, deferred destruction, time and quitting. Probes and hooks write into one
 * journal list, and a test usually clears it after setup so that only the entries of the steps
 * under test are compared. The test class is constructed anew for a test, so the world and journal
 * start fresh. The log sink is set through a static call, which is why Dispose puts a console sink
 * back.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests.Core;

public sealed class FrameLoopTests : IDisposable
{
    readonly World world = World.Create();
    readonly List<string> journal = [];
    readonly MemoryLogSink log = new();

    public FrameLoopTests() => EngineLog.SetSinks(log);

    public void Dispose()
    {
        world.Dispose();
        EngineLog.SetSinks(new ConsoleLogSink());
    }

    [Fact]
    public void Step_RunsTheStepsOfAFrameInOrder()
    {
        var go = new GameObject("a");
        go.Add<Probe>(journal, "p");
        world.AddFrameHook(FramePhase.Delivery, new FrameHook(journal, "hook.Delivery"));
        world.AddFrameHook(FramePhase.Sequences, new FrameHook(journal, "hook.Sequences"));
        world.AddFrameHook(FramePhase.Render, new FrameHook(journal, "hook.Render"));
        world.Post(() => journal.Add("posted"));
        // Adding the probe has already written its Awake and OnEnable; without this they would
        // lead the expected list.
        journal.Clear();

        world.Step(1 / 60f);

        Assert.Equal(["posted", "hook.Delivery", "p.Start", "p.Update", "hook.Sequences", "p.LateUpdate", "hook.Render"], journal);
    }

    [Fact]
    public void Update_OrdersByExecutionOrderThenCreation()
    {
        var go = new GameObject("a");
        go.Add<Probe>(journal, "first");
        go.Add<LateProbe>(journal, "late");
        go.Add<Probe>(journal, "second");
        go.Add<EarlyProbe>(journal, "early");
        world.Step(0.016f);
        journal.Clear();

        world.Step(0.016f);

        // EarlyProbe has order -100 and LateProbe 100, so they frame the two plain probes, which
        // keep the order they were added in. The dot in the filter matters: "first.LateUpdate"
        // does not end with ".Update".
        Assert.Equal(["early.Update", "first.Update", "second.Update", "late.Update"], journal.Where(j => j.EndsWith(".Update")));
    }

    [Fact]
    public void Components_AddedDuringUpdate_StartOnTheNextFrame()
    {
        var go = new GameObject("a");
        var spawner = go.Add<Probe>(journal, "spawner");
        spawner.OnUpdate = () =>
        {
            // Clearing the action first limits it to one child; otherwise the second step would
            // add another.
            spawner.OnUpdate = null;
            go.Add<Probe>(journal, "child");
        };
        world.Step(0.016f);
        Assert.DoesNotContain("child.Start", journal);
        Assert.Contains("child.Awake", journal);

        journal.Clear();
        world.Step(0.016f);
        // The child's Start runs ahead of the spawner's Update, though the spawner is older:
        // pending starts are finished before updates begin.
        Assert.Equal(["child.Start", "spawner.Update", "child.Update"], journal.Where(j => !j.EndsWith("LateUpdate")));
    }

    [Fact]
    public void Activation_DrivesEnableDisableAndDefersAwake()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        var probe = child.Add<Probe>(journal, "c");
        // The child is active itself but its parent is not, so even Awake is held back until the
        // parent is activated.
        Assert.Empty(journal);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], journal);

        journal.Clear();
        probe.enabled = false;
        probe.enabled = true;
        parent.SetActive(false);
        // Toggling the component and deactivating a parent lead to the same pair of callbacks, and
        // Awake is not repeated.
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.OnDisable"], journal);

        journal.Clear();
        world.Step(0.016f);
        // Start is missing too: the probe was deactivated before its first frame, so it never
        // became due.
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_IsDeferredToTheEndOfTheFrame()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.Add<Probe>(journal, "c");
        var killer = root.Add<Probe>(journal, "r");
        killer.OnUpdate = () =>
        {
            EngineObject.Destroy(root);
            // Destroy only marks the object here; it still exists for the rest of the frame, which
            // is why both LateUpdate entries appear below.
            Assert.True(root.Exists());
        };
        journal.Clear();

        world.Step(0.016f);

        Assert.False(root.Exists());
        Assert.False(child.Exists());
        Assert.False(killer.Exists());
        // The child's probe was added first, so c leads in Start, Update and LateUpdate.
        // Destruction follows the hierarchy instead: OnDisable goes from the root down, OnDestroy
        // from the child up.
        Assert.Equal(["c.Start", "r.Start", "c.Update", "r.Update", "c.LateUpdate", "r.LateUpdate",
            "r.OnDisable", "c.OnDisable", "c.OnDestroy", "r.OnDestroy"], journal);
        Assert.Empty(world.Scenes.ActiveScene.RootObjects);
        Assert.Null(GameObject.Find("root"));
    }

    [Fact]
    public void ExceptionInACallback_IsLoggedAndTheFrameGoesOn()
    {
        var go = new GameObject("faulty");
        var bad = go.Add<Probe>(journal, "bad");
        go.Add<Probe>(journal, "good");
        bad.OnUpdate = () => throw new InvalidOperationException("boom");

        world.Step(0.016f);
        // The second step shows that a throwing component stays enabled: it is called and logged
        // again, and "good", which comes after it, still updates in both frames.
        world.Step(0.016f);

        Assert.Equal(2, journal.Count(j => j == "good.Update"));
        Assert.Equal(2, journal.Count(j => j == "bad.Update"));
        var errors = log.Entries.Where(e => e.Severity == LogSeverity.Exception).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("Probe.Update on 'faulty'", errors[0].Message);
    }

    [Fact]
    public void FocusAndQuit_ReachActiveComponents()
    {
        var go = new GameObject("a");
        go.Add<Probe>(journal, "on");
        var off = new GameObject("b");
        off.Add<Probe>(journal, "off");
        off.SetActive(false);
        journal.Clear();
        var raised = 0;
        world.QuitRaised += () => raised++;

        world.SetApplicationFocus(false);
        world.Quit();
        world.Quit();

        // The deactivated object gets neither callback, and the second Quit adds no journal entry
        // and does not raise the event again.
        Assert.Equal(["on.Focus:False", "on.Quit"], journal);
        Assert.True(world.QuitRequested);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Elapsed time is held between 0 and a third of a second, with NaN taken as 0. The time scale
    /// applies after that: 5 seconds become 1/3 unscaled and 2/3 scaled. A frame of zero length
    /// still counts as a frame.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(5f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Step_ClampsElapsedTime(float elapsed, float expected)
    {
        world.Time.TimeScale = 2f;
        world.Step(elapsed);
        Assert.Equal(expected, world.Time.UnscaledDeltaTime, 5);
        Assert.Equal(expected * 2f, world.Time.DeltaTime, 5);
        Assert.Equal(1, world.Time.FrameCount);
    }

    [Fact]
    public void PostedWork_FromAnotherThread_IsDeliveredOnTheNextFrame()
    {
        var ran = -1;
        var t = new Thread(() => world.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        // Join has returned, so the work is surely queued by now; -1 shows that posting did not
        // run it on the other thread.
        Assert.Equal(-1, ran);
        world.Step(0.016f);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }
}
