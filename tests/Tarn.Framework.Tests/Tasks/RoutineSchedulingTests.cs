/*
 * Pins down when a scheduler runs, resumes, stops and recycles its root routines. Run steps a new
 * root at once, a flush hands over the waits for the next frame, and the following update resumes
 * them and sweeps dead roots. Some tests call Flush and Update on a RoutineManager directly;
 * others step the engine and let the task manager or a RoutineManagerBehavior do it. Handles
 * remember the routine's id, so they stay harmless after the pooled object has been reused.
 */
using Tarn.Engine;

namespace Tarn.Framework.Tests.Tasks;

public class RoutineSchedulingTests : FrameworkTest
{
    [Fact]
    public void Run_BodyThatNeverWaits_RunsInsideRun_HandleIsDead_RootRecycledByNextPass()
    {
        var manager = new RoutineManager();
        var ran = false;
        async CTask Body()
        {
            ran = true;
            await RoutineBase.Continue();
        }

        var handle = manager.Run(Body());

        Assert.True(ran);
        Assert.True(handle.IsDead);
        // The root is dead but still listed, since recycling is left to the next Update.
        Assert.True(Assert.Single(manager.Roots).IsDead);
        manager.Update();
        Assert.Empty(manager.Roots);
    }

    [Fact]
    public void DeadRoots_AreRecycledByThePass_TheLiveOnesKeepTheirOrder_AndNewRootsGoLast()
    {
        var manager = new RoutineManager();
        CTask[] started = [TestRoutines.Forever(), TestRoutines.Forever(), TestRoutines.Forever(), TestRoutines.Forever()];
        // ToArray makes Select run now and once. Left lazy, each use of handles would run the
        // routines again.
        var handles = started.Select(r => manager.Run(r)).ToArray();

        handles[1].Stop();
        handles[3].Stop();
        manager.Update();

        Assert.Equal([started[0], started[2]], manager.Roots);
        var pooled = RoutineBase.RoutinePool.PooledCount;
        var next = TestRoutines.Forever();
        // The object leaves the pool when the routine is created, not when it is run, so the count
        // drops by one before Run.
        Assert.Equal(pooled - 1, RoutineBase.RoutinePool.PooledCount); // a recycled object came back out of the pool
        manager.Run(next);
        Assert.Equal([started[0], started[2], next], manager.Roots);
        Assert.All(manager.Roots, r => Assert.False(r.IsDead));
    }

    [Fact]
    public void NextFrameLoop_AdvancesExactlyOncePerFrame()
    {
        CreateTaskManager();
        var iterations = 0;
        async CTask Loop()
        {
            while (true)
            {
                iterations++;
                await RoutineBase.WaitForNextFrame();
            }
        }
        // Run makes the first pass through the loop, the first frame only hands the wait over, and
        // each later frame adds one pass: after frame 3 of the loop below, iterations is 4.
        CTaskExtension.Run(Loop());
        Assert.Equal(1, iterations);

        Step(); // the first frame's flush hands the wait over
        Assert.Equal(1, iterations);
        for (var frame = 1; frame <= 5; frame++)
        {
            Step();
            Assert.Equal(1 + frame, iterations);
        }
    }

    [Fact]
    public void StoppingARootThroughItsHandle_LeavesItsNextFrameWaitStale()
    {
        CreateTaskManager();
        var resumed = false;
        async CTask Body()
        {
            await RoutineBase.WaitForNextFrame();
            resumed = true;
        }
        var handle = CTaskExtension.Run(Body());
        handle.Stop();
        // A live wait would have resumed by the second frame, so three are enough to show that it
        // was dropped.
        Step(3);

        Assert.False(resumed);
        Assert.True(handle.IsDead);
        handle.Stop(); // second stop does nothing
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Object identity does not tell two uses of a pooled routine apart; the id does. The old
    /// handle therefore reads as dead and its Stop does nothing, although its routine field points
    /// to the object now running.
    /// </summary>
    [Fact]
    public void Handle_OfARecycledRoutine_IsDeadAndCannotStopTheNewIncarnation()
    {
        var manager = new RoutineManager();
        var first = TestRoutines.Frames(1);
        var oldHandle = manager.Run(first);
        oldHandle.Stop();
        manager.Update(); // recycles the routine object

        var again = manager.Run(TestRoutines.Forever());
        Assert.Same(first, again.routine); // the pool handed the same object back under a new id
        Assert.True(oldHandle.IsDead);
        oldHandle.Stop();
        Assert.False(again.IsDead);
    }

    /// <summary>
    /// A deliberate stop reaches the handler with a null exception, which is how a handler tells it
    /// from a failure. The third root has the default handler, and that one must log nothing for a
    /// null.
    /// </summary>
    [Fact]
    public void StopAll_CallsEachRootsHandlerWithoutException_AndDefaultHandlerWritesNothing()
    {
        var manager = new RoutineManager();
        var stops = new StopRecorder();
        manager.Run(TestRoutines.Forever(), stops.OnStop);
        manager.Run(TestRoutines.Forever(), stops.OnStop);
        manager.Run(TestRoutines.Forever());

        manager.StopAll();

        Assert.Equal([null, null], stops.Calls);
        Assert.Empty(manager.Roots);
        Assert.Empty(Exceptions);
        manager.StopAll(); // nothing left to stop
        Assert.Equal(2, stops.Calls.Count);
    }

    /// <summary>
    /// Run takes the new routine away from the body that created it; as a child it would be stopped
    /// when that step ended. The count is 1 inside Run, 2 after the first Flush and Update, and 3
    /// after the second, though the parent ended in between.
    /// </summary>
    [Fact]
    public void Run_DetachesARoutineCreatedInsideAnotherStep()
    {
        var manager = new RoutineManager();
        var detachedRan = 0;
        async CTask Detached()
        {
            while (true)
            {
                detachedRan++;
                await RoutineBase.WaitForNextFrame();
            }
        }
        async CTask Parent()
        {
            manager.Run(Detached());
            await RoutineBase.WaitForNextFrame();
        }
        manager.Run(Parent());
        manager.Flush();
        manager.Update(); // the parent ends; the detached root must go on
        manager.Flush();
        manager.Update();

        Assert.Equal(3, detachedRan);
    }

    /// <summary>
    /// A wait begun in the probe's Update is still caught by that frame's flush and resumes in
    /// frame N+1. One begun in LateUpdate misses it, is handed over in N+1 and resumes in N+2.
    /// </summary>
    [Fact]
    public void FrameCycle_WaitsFromUpdatesResumeNextFrame_WaitsAfterTheFlushOneFrameLater()
    {
        CreateTaskManager();
        var probe = new GameObject("probe").AddComponent<FrameProbe>(); // created after the task manager: runs after it
        Step(); // probe and task manager start

        probe.Arm = true;
        Step(); // frame N
        var n = GameTime.frameCount;
        Step(2);

        Assert.Equal(n + 1, probe.ResumedFromUpdate);
        Assert.Equal(n + 2, probe.ResumedFromLateUpdate);
    }

    [Fact]
    public void RoutineManagerBehavior_DrivesASchedulerOfItsOwn()
    {
        var behavior = new GameObject("scheduler").AddComponent<RoutineManagerBehavior>();
        var handle = behavior.Run(TestRoutines.Frames(2));
        // One frame hands over the first wait and two more finish the two-frame body. The null
        // Mgr.Task below shows that no task manager took part.
        Step(3);

        Assert.True(handle.IsDead);
        Assert.Null(Mgr.Task);
        EngineObject.DestroyImmediate(behavior.gameObject);
    }

    [Fact]
    public void RoutineManagerBehavior_OnTheManagerHost_IsNotTakenForTheTaskManager()
    {
        var behavior = new GameObject("__Manager__").AddComponent<RoutineManagerBehavior>();

        var task = CreateTaskManager();

        Assert.Same(behavior.gameObject, task.gameObject);
        // Compares the exact type, because both components sit on the same game object and the
        // lookup must not settle for the plain behavior. The second Create has to find the
        // existing manager again.
        Assert.Equal(typeof(CTaskMgr), task.GetType());
        Assert.Same(task, BaseMgr<CTaskMgr>.Create());
    }

    /// <summary>
    /// Destroying the manager stops its roots like StopAll does: the handler is called once, with
    /// null.
    /// </summary>
    [Fact]
    public void DestroyingTheTaskManager_StopsItsRoots()
    {
        var mgr = CreateTaskManager();
        var stops = new StopRecorder();
        mgr.Run(TestRoutines.Forever(), stops.OnStop);

        EngineObject.DestroyImmediate(mgr.gameObject);

        Assert.Equal([null], stops.Calls);
    }

    /// <summary>
    /// The error comes straight from Run, so a caller without a task manager learns of it at once
    /// instead of holding a routine that never runs.
    /// </summary>
    [Fact]
    public void CTaskExtensionRun_WithoutTaskManager_SaysWhatIsMissing()
    {
        var error = Assert.Throws<InvalidOperationException>(() => CTaskExtension.Run(TestRoutines.Immediate()));
        Assert.Contains("task manager", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Starts one wait from each of the two frame callbacks and records the frame in which each
    /// resumes. The recorded fields stay 0 if a wait never resumes.
    /// </summary>
    sealed class FrameProbe : Component
    {
        public bool Arm;
        public int ResumedFromUpdate;
        public int ResumedFromLateUpdate;

        protected override void Update()
        {
            if (!Arm) return;
            CTaskExtension.Run(Wait(v => ResumedFromUpdate = v));
        }

        protected override void LateUpdate()
        {
            if (!Arm) return;
            // Cleared here and not in Update, so that both callbacks see the flag in the same
            // frame and each starts exactly one wait.
            Arm = false;
            CTaskExtension.Run(Wait(v => ResumedFromLateUpdate = v));
        }

        static async CTask Wait(Action<int> record)
        {
            await RoutineBase.WaitForNextFrame();
            record(GameTime.frameCount);
        }
    }
}
