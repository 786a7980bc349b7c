/*
 * Pins down the life of a single routine and its children: creation, start, result, failure and
 * return to the pools. Most tests build a RoutineManager of their own and drive it by hand: Run
 * takes the first step at once, Flush hands over next-frame waits and Update resumes them. Others
 * go through CreateTaskManager and Step, which play whole frames. The pools are static and shared
 * by the managers, so tests that check pool counts depend on what earlier routines left there.
 */
using Tarn.Engine.Logging;

namespace Tarn.Framework.Tests.Tasks;

public class RoutineCoreTests : FrameworkTest
{
    [Fact]
    public void Ids_AreHandedOutInCreationOrderFromOne()
    {
        var manager = new RoutineManager();
        var ids = new List<ulong>();
        async CTask Body()
        {
            ids.Add(CTask.Create().Id);
            ids.Add(RoutineBase.Continue().Id);
            ids.Add(RoutineBase.Continue<int>(4).Id);
            await RoutineBase.Continue();
        }
        var root = Body();
        // The root's id is read before Run, because an ended routine need not keep it; the failure
        // test below finds 0. The body then creates three more routines, which get 2, 3 and 4.
        ids.Insert(0, root.Id);
        manager.Run(root);

        Assert.Equal([1UL, 2UL, 3UL, 4UL], ids);
    }

    /// <summary>
    /// Calling an async CTask method creates the routine but does not run its body, hence "before"
    /// ahead of "child". The await then runs the child to its end within the same call, so the
    /// parent goes on without losing a frame.
    /// </summary>
    [Fact]
    public void Await_BodyThatNeverWaits_FinishesInsideTheAwaitingCallAndIsRecycledAfterTheStep()
    {
        var manager = new RoutineManager();
        var trace = new List<string>();
        CTask? child = null;
        async CTask Child()
        {
            trace.Add("child");
            await RoutineBase.Continue();
        }
        async CTask Parent()
        {
            child = Child();
            trace.Add("before");
            await child;
            trace.Add("after");
            Assert.True(child.IsCompleted);
            Assert.True(child.IsDead);
            await RoutineBase.WaitForNextFrame();
        }

        manager.Run(Parent());

        // The asserts inside Parent throw into the routine, not into the test. The default stop
        // handler logs such a failure, and this line turns it into a failed test.
        Assert.Empty(Exceptions);
        Assert.Equal(["before", "child", "after"], trace);
        Assert.False(child!.IsCompleted); // swept back into the pool after the parent's step
        Assert.Equal(RoutineBase.State.NotStarted, child.state);
    }

    [Fact]
    public void SequentialAwaits_HoldOneChildAtATime_AndAllGoBackToThePool()
    {
        var mgr = CreateTaskManager();
        var childCounts = new List<int>();
        CTask? root = null;
        async CTask Root()
        {
            for (var i = 0; i < 3; i++)
            {
                var child = TestRoutines.Frames(1);
                // Runs after the new child is created and before it is awaited. A count of 1 means
                // the previous child was already dead by then. root is set before Run starts the
                // body, so it is not null here.
                childCounts.Add(root!.children.Count(c => !c.IsDead));
                await child;
            }
        }
        root = Root();
        var handle = mgr.Run(root);
        Step(4); // the first frame's flush hands over the first wait; then one child per frame

        Assert.True(handle.IsDead);
        Assert.Equal([1, 1, 1], childCounts);
        Step(); // the pass after the root died recycles it
        Assert.Equal(0, RoutineBase.RoutinePool.LiveCount);
        Assert.Equal(0, RoutineBase.StateMachinePool.LiveCount);
        // Clears earlier messages so that index 1 is the second line of Report, the one for the
        // routine pool. The check stops at the slash because the number of pooled objects does not
        // matter.
        Log.Clear();
        RoutineBase.Report();
        Assert.StartsWith("pool = 0/", Log.Messages(LogSeverity.Info).ElementAt(1));
    }

    /// <summary>
    /// A child belongs to the step that created it and is stopped if that step ends without
    /// awaiting it. Awaiting it later leaves the root waiting for good, so the handle still has to
    /// be alive after five frames. That check also catches a failed assert inside the body, which
    /// would have ended the root.
    /// </summary>
    [Fact]
    public void CreatedButNotAwaited_IsDeadAfterTheParentsNextStep_AndAwaitingItNeverCompletes()
    {
        CreateTaskManager();
        CTask? orphan = null;
        var reachedEnd = false;
        async CTask Root()
        {
            orphan = TestRoutines.Immediate();
            await RoutineBase.WaitForNextFrame();
            Assert.True(orphan.IsDead);
            await orphan; // stopped before it finished: never completes
            reachedEnd = true;
        }
        var handle = CTaskExtension.Run(Root());
        Step(5);

        Assert.False(reachedEnd);
        Assert.False(handle.IsDead);
    }

    /// <summary>
    /// The innermost body throws after one frame, and the same exception object has to reach the
    /// handler given to Run. The parents' code after their awaits must not run.
    /// </summary>
    [Fact]
    public void FailureThreeLevelsDown_StopsTheWholeTree_AndReachesTheRootsHandlerOnce()
    {
        var manager = new RoutineManager();
        var stops = new StopRecorder();
        var failure = new InvalidOperationException("deep failure");
        CTask? middle = null, inner = null;
        var resumedAfterFailure = false;
        async CTask Inner()
        {
            await RoutineBase.WaitForNextFrame();
            throw failure;
        }
        async CTask Middle()
        {
            inner = Inner();
            await inner;
            resumedAfterFailure = true;
        }
        async CTask Root()
        {
            middle = Middle();
            await middle;
            resumedAfterFailure = true;
        }
        var root = Root();
        manager.Run(root, stops.OnStop);
        // Flush has to come first: it hands over the wait begun during Run, and the Update after
        // it resumes Inner, which then throws.
        manager.Flush();
        manager.Update();

        Assert.Equal([failure], stops.Calls);
        Assert.Equal(0UL, root.Id);
        Assert.True(middle!.IsDead);
        Assert.True(inner!.IsDead);
        Assert.False(resumedAfterFailure);

        root.Stop(); // stopping again calls no handler
        manager.Update();
        Assert.Single(stops.Calls);
    }

    [Fact]
    public void DefaultStopHandler_WritesTheFailureToTheExceptionLogOnce()
    {
        CreateTaskManager();
        var failure = new FormatException("bad data");
        CTaskExtension.Run(TestRoutines.ThrowAfterFrame(failure));
        // One frame hands the wait over and the next resumes it and throws. The third would show a
        // failure that is logged again.
        Step(3);

        var logged = Assert.Single(Exceptions);
        Assert.Same(failure, logged.Exception);
    }

    /// <summary>
    /// A result can be read during the step that awaited it, and is back to default(int), 0, once
    /// the sweep after that step has released the routine. A value needed in a later frame must be
    /// copied first.
    /// </summary>
    [Fact]
    public void GetResult_KeepsTheValueUntilRelease()
    {
        var manager = new RoutineManager();
        CTask<int>? task = null;
        async CTask Root()
        {
            task = TestRoutines.Value(42);
            await task;
            await RoutineBase.WaitForNextFrame();
        }
        manager.Run(Root());

        // Swept after the root's step: released, so the result is gone.
        Assert.Equal(0, task!.GetResult());

        // seenNextFrame starts at -1, so a 0 at the end proves that the body resumed and read the
        // released value.
        int seen = 0, seenNextFrame = -1;
        async CTask Reader()
        {
            task = TestRoutines.Value(7);
            await task;
            seen = task.GetResult();
            await RoutineBase.WaitForNextFrame();
            seenNextFrame = task.GetResult(); // finished, dead and released by the sweep after the previous step
        }
        manager.Run(Reader());
        manager.Flush();
        manager.Update();
        Assert.Equal(7, seen);
        Assert.Equal(0, seenNextFrame);
    }

    /// <summary>
    /// A routine created outside a running body has no manager until it is passed to Run.
    /// GetAwaiter itself throws, before anything is waited for.
    /// </summary>
    [Fact]
    public void Awaiting_ARoutineWithoutScheduler_FailsWithTheRuntimesMessage()
    {
        var outside = TestRoutines.Immediate();
        var error = Assert.Throws<InvalidOperationException>(() => outside.GetAwaiter());
        Assert.Equal("Routine is not associated with a manager!", error.Message);
    }

    [Fact]
    public void InsideABody_AwaitingAnUnscheduledRoutineIsTheBodysFailure()
    {
        var manager = new RoutineManager();
        var stops = new StopRecorder();
        var unscheduled = TestRoutines.Immediate();
        async CTask Root() => await unscheduled;
        // Run does not throw here. The body takes its first step inside Run, and its exception
        // goes to the stop handler, so the call is already recorded when Run returns.
        manager.Run(Root(), stops.OnStop);

        var error = Assert.IsType<InvalidOperationException>(Assert.Single(stops.Calls));
        Assert.Equal("Routine is not associated with a manager!", error.Message);
    }

    [Fact]
    public void CreatingARoutine_AfterTheBodysOwnRoutineWasStopped_FailsWithRoutineIsDead()
    {
        var manager = new RoutineManager();
        Exception? caught = null;
        CTaskHandle handle = default;
        async CTask Root()
        {
            await RoutineBase.Continue();
            handle.Stop();
            try
            {
                _ = RoutineBase.Continue();
            }
            catch (InvalidOperationException e)
            {
                caught = e;
            }
        }
        var root = Root();
        // The handle is built by hand and the root started with SetManager and Start. With Run,
        // handle would be assigned only after the first step, too late for the body to stop itself
        // through it.
        handle = new CTaskHandle(root);
        root.SetManager(manager, null);
        root.Start();

        Assert.Equal("Routine is dead!", caught?.Message);
    }

    /// <summary>
    /// The zeros hold only while nothing from an earlier test is left in the static pools.
    /// </summary>
    [Fact]
    public void Pools_ReportFreshCountsAsZero()
    {
        RoutineBase.Report();
        Assert.Equal(["stateMachinePool = 0/0", "pool = 0/0", "resumerPool = 0/0"], Log.Messages(LogSeverity.Info));
    }

    [Fact]
    public void BodyHolders_AreReusedAcrossIncarnations()
    {
        var manager = new RoutineManager();
        for (var i = 0; i < 5; i++)
        {
            // Each round takes the body through its whole life: Run starts it, Flush and the first
            // Update end it, and the second Update recycles it. "0/1" means none in use and one
            // pooled, so a single holder served all five rounds.
            manager.Run(TestRoutines.Frames(1));
            manager.Flush();
            manager.Update();
            manager.Update();
        }
        Assert.Equal("0/1", RoutineBase.StateMachinePool.Report());
        Assert.Equal(0, RoutineBase.RoutinePool.LiveCount);
    }

    [Fact]
    public void BodyHolder_KeepsTheCompilersStateMachineByValueInOptimizedBuilds()
    {
        var manager = new RoutineManager();
        // Three frames keep the root alive after Run, so its stateMachine is still set when it is
        // inspected.
        var root = TestRoutines.Frames(3);
        manager.Run(root);

        var bodyType = root.stateMachine!.GetType().GetGenericArguments()[0];
        // The C# compiler emits async state machines as structs in optimized builds and as classes
        // in debug builds. The assembly's Debuggable attribute tells which build is running, so
        // the test holds for both.
        var debuggable = typeof(TestRoutines).Assembly.GetCustomAttributes(typeof(System.Diagnostics.DebuggableAttribute), false)
            .Cast<System.Diagnostics.DebuggableAttribute>().SingleOrDefault();
        var optimized = debuggable is null || !debuggable.IsJITOptimizerDisabled;
        Assert.Equal(optimized, bodyType.IsValueType); // release builds: a struct copied into the holder, never boxed
        Assert.True(typeof(System.Runtime.CompilerServices.IAsyncStateMachine).IsAssignableFrom(bodyType));
    }

    /// <summary>
    /// Report gives objects in use, then objects pooled. Both lists are out again before the last
    /// release, which makes it 1/1; Clear empties the stacks and leaves 1/0 for b. The next Get
    /// then has to create a new list.
    /// </summary>
    [Fact]
    public void TypedPool_CountsLiveObjectsAndKeepsOneStackPerType()
    {
        var pool = new TypedPool<object>();
        var a = pool.Get<List<int>>();
        var b = pool.Get<List<string>>();
        Assert.Equal("2/0", pool.Report());
        pool.Release(a);
        pool.Release(b);
        Assert.Equal("0/2", pool.Report());
        Assert.Same(a, pool.Get<List<int>>());
        Assert.Same(b, pool.Get<List<string>>());
        pool.Release(a);
        pool.Clear();
        Assert.Equal("1/0", pool.Report()); // Clear leaves the live count alone
        Assert.NotSame(a, pool.Get<List<int>>());
    }

    /// <summary>
    /// Same counting with a single type: released 0/1, taken again 1/0, released and cleared 0/0.
    /// </summary>
    [Fact]
    public void Pool_ReusesOnOneStack()
    {
        var pool = new Pool<List<int>>();
        var first = pool.Get();
        pool.Release(first);
        Assert.Equal("0/1", pool.Report());
        Assert.Same(first, pool.Get());
        Assert.Equal("1/0", pool.Report());
        pool.Release(first);
        pool.Clear();
        Assert.Equal("0/0", pool.Report());
    }
}
