/*
 * Checks when the waits a routine can await finish, and what they leave behind once they finish,
 * fail or are stopped. A test starts a body with CTaskExtension.Run, or with Mgr.Task.Run where it
 * wants a stop callback, and the body runs synchronously up to its first unfinished wait. Step
 * then drives frames; the first one hands new waits over, so a wait of three frames ends in the
 * fourth step. Captured locals carry the outcome to the assertions, and the live counts of the
 * routine and resumer pools show whether objects were given back.
 */
using System.Collections;
using Tarn.Engine;

namespace Tarn.Framework.Tests.Tasks;

public class WaitTests : FrameworkTest
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so the task manager set up here is not
    /// carried from one test to the next.
    /// </summary>
    public WaitTests() => CreateTaskManager();

    [Fact]
    public void WaitUntil_AlreadyTrue_FinishesInsideTheAwaitingCall()
    {
        var after = false;
        async CTask Body()
        {
            await RoutineBase.WaitUntil(() => true);
            after = true;
        }
        // No Step follows, so both assertions can hold only if the condition is tested, and the
        // body continued, before Run returns.
        var handle = CTaskExtension.Run(Body());

        Assert.True(after);
        Assert.True(handle.IsDead);
    }

    [Fact]
    public void WaitUntil_TestsOncePerFrame()
    {
        var tests = 0;
        var open = false;
        // The wait is run as the root routine, with no body around it, so the handle's death marks
        // the end of the wait itself.
        var handle = CTaskExtension.Run(RoutineBase.WaitUntil(() =>
        {
            tests++;
            return open;
        }));
        Step(4);
        Assert.Equal(4, tests); // at start, then once per frame after the first flush
        open = true;
        // This is the fifth test of the condition and the first to see it open; the wait ends in
        // that same frame.
        Step();
        Assert.True(handle.IsDead);
    }

    [Fact]
    public void WaitForSeconds_FinishesInTheFirstFrameThatReachesTheEndTime()
    {
        Step();
        var start = GameTime.time;
        var finishedAt = -1f;
        async CTask Body()
        {
            await RoutineBase.WaitForSeconds(0.5f);
            finishedAt = GameTime.time;
        }
        CTaskExtension.Run(Body());
        // A negative finishedAt means the body has not got past its wait. The limit of 60 frames
        // turns a wait that never ends into a failed assertion instead of a hanging test.
        for (var i = 0; i < 60 && finishedAt < 0; i++) Step();

        Assert.True(finishedAt >= start + 0.5f);
        // Together the two bounds leave a window one frame wide: the wait may not end early, nor a
        // whole frame late.
        Assert.True(finishedAt < start + 0.5f + Frame);
    }

    [Fact]
    public void WaitForSeconds_ZeroFinishesAtOnce_AndTimeScaleZeroKeepsWaiting()
    {
        var handle = CTaskExtension.Run(RoutineBase.WaitForSeconds(0));
        Assert.True(handle.IsDead);

        // With the scale at zero frames still run but game time stands still, so 30 of them bring
        // a 0.1 second wait no nearer to its end. The scale is set back before the last steps,
        // which let the same wait run out.
        GameTime.timeScale = 0;
        var paused = CTaskExtension.Run(RoutineBase.WaitForSeconds(0.1f));
        Step(30);
        Assert.False(paused.IsDead);
        GameTime.timeScale = 1;
        Step(10);
        Assert.True(paused.IsDead);
    }

    [Fact]
    public void WaitForAll_SynchronousAndEmpty_FinishAtOnce()
    {
        // Starts as null so that an empty array returned by the combinator can be told from an
        // assignment that never happened.
        int[]? empty = null;
        var syncDone = false;
        async CTask Body()
        {
            await RoutineBase.WaitForAll(TestRoutines.Immediate(), TestRoutines.Immediate());
            syncDone = true;
            empty = await RoutineBase.WaitForAll(Array.Empty<CTask<int>>());
        }
        var handle = CTaskExtension.Run(Body());

        Assert.True(syncDone);
        Assert.Equal([], empty!);
        Assert.True(handle.IsDead);
    }

    [Fact]
    public void WaitForAllOfT_GivesResultsInSequenceOrder()
    {
        int[]? results = null;
        async CTask Body() =>
            results = await RoutineBase.WaitForAll(
                TestRoutines.ValueAfterFrames(1, 3),
                TestRoutines.ValueAfterFrames(2, 1),
                TestRoutines.Value(3));
        CTaskExtension.Run(Body());
        // Three steps are one short for the slowest member: the first hands its wait over and the
        // next three count its frames. Until then the whole result stays null, with no partial
        // array.
        Step(3);
        Assert.Null(results);
        Step();

        Assert.Equal([1, 2, 3], results!);
        Step();
        Assert.Equal(0, RoutineBase.RoutinePool.LiveCount);
    }

    [Fact]
    public void WaitForAny_SecondFinishesSynchronously_FirstIsRunningThirdNeverStarted()
    {
        CTask<int>? first = null, third = null;
        var result = -1;
        var firstStarted = false;
        var thirdStarted = false;
        async CTask<int> First()
        {
            firstStarted = true;
            await TestRoutines.Frames(2);
            return 1;
        }
        async CTask<int> Third()
        {
            thirdStarted = true;
            await RoutineBase.Continue();
            return 3;
        }
        async CTask Body()
        {
            first = First();
            third = Third();
            // Members are started in sequence. First runs up to its two-frame wait, Value(2)
            // finishes on the spot, and that settles the combinator before Third gets its turn.
            result = await RoutineBase.WaitForAny(first, TestRoutines.Value(2), third);
            // Keeps Body alive while the assertions run, so the released members show what the
            // combinator did on finishing and not a clean-up at the end of Body.
            await RoutineBase.WaitForNextFrame();
        }
        CTaskExtension.Run(Body());

        Assert.Equal(2, result);
        Assert.True(firstStarted);
        Assert.False(thirdStarted);
        // All three went back to the pool when the combinator finished.
        Assert.Equal(RoutineBase.State.NotStarted, first!.state);
        Assert.Equal(RoutineBase.State.NotStarted, third!.state);
        Assert.True(first.IsDead && third.IsDead);
        // Runs past the two frames First was waiting for, so a wait left behind for a released
        // routine would come due here and could show up in Exceptions.
        Step(4);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void WaitForAny_FinishesWithTheFirstToFinish_AndStopsTheOthers()
    {
        var result = 0;
        var slowFinished = false;
        async CTask<int> Slow()
        {
            await TestRoutines.Frames(5);
            slowFinished = true;
            return 9;
        }
        async CTask Body() => result = await RoutineBase.WaitForAny(Slow(), TestRoutines.ValueAfterFrames(4, 2));
        CTaskExtension.Run(Body());
        // Eight steps go beyond the five frames Slow needs, so slowFinished would be true by now
        // if the losing member had been left running.
        Step(8);

        Assert.Equal(4, result);
        Assert.False(slowFinished);
    }

    [Fact]
    public void WaitForAny_Empty_FinishesAtOnceWithTheDefault()
    {
        // Starts at -1 because the expected result, default(int), is 0 and could not be told from
        // an untouched variable.
        var result = -1;
        var plainDone = false;
        async CTask Body()
        {
            await RoutineBase.WaitForAny(Array.Empty<RoutineBase>());
            plainDone = true;
            result = await RoutineBase.WaitForAny(Array.Empty<CTask<int>>());
        }
        CTaskExtension.Run(Body());

        Assert.True(plainDone);
        Assert.Equal(0, result);
    }

    [Fact]
    public void FailureInsideWaitForAll_StopsTheTree_AndTheCombinatorNeverCompletes()
    {
        var stops = new StopRecorder();
        var failure = new InvalidOperationException("member failed");
        var completed = false;
        CTask<int>? sibling = null;
        async CTask Body()
        {
            sibling = TestRoutines.ValueAfterFrames(1, 5);
            // The sibling is still in its five-frame wait when the other member throws after one.
            // The exception ends Body as well, so the line after the await is not reached.
            await RoutineBase.WaitForAll(sibling, TestRoutines.ThrowAfterFrame(failure));
            completed = true;
        }
        Mgr.Task.Run(Body(), stops.OnStop);
        Step(8);

        // The callback receives the very exception object that was thrown, and exactly once,
        // although three routines are in the tree.
        Assert.Equal([failure], stops.Calls);
        Assert.False(completed);
        Assert.True(sibling!.IsDead);
    }

    [Fact]
    public void ThrowingCondition_IsTheWaitsFailure()
    {
        var stops = new StopRecorder();
        var failure = new ArithmeticException("condition broke");
        var calls = 0;
        // Returns false on calls 1 and 2 and throws on call 3, so the exception arises in a
        // frame's test and not inside Run. The remaining steps would reveal a second report.
        Mgr.Task.Run(RoutineBase.WaitUntil(() => ++calls < 3 ? false : throw failure), stops.OnStop);
        Step(5);

        Assert.Equal([failure], stops.Calls);
    }

    [Fact]
    public void Resumer_ResumedBeforeTheAwait_FinishesAtOnceAndIsFreeAgain()
    {
        var resumer = RoutineBase.GetResumer<string>();
        resumer.Resume("early");
        resumer.Resume("second"); // counted once; the later value is what is stored
        string? got = null;
        async CTask Body() => got = await resumer;
        var handle = CTaskExtension.Run(Body());

        Assert.Equal("second", got);
        Assert.True(handle.IsDead);
        // Finishing the await has cleared both the resumed mark and the link to the routine, so an
        // old Resume cannot satisfy a later await of the same object.
        var pooled = Assert.IsType<Resumer<string>>(resumer);
        Assert.False(pooled.WasResumed);
        Assert.Null(pooled.routine);
    }

    [Fact]
    public void Resumer_ResumedLater_ContinuesTheBodyInsideResume()
    {
        var resumer = RoutineBase.GetResumer();
        var after = false;
        async CTask Body()
        {
            await resumer;
            after = true;
        }
        var handle = CTaskExtension.Run(Body());
        Step(3);
        Assert.False(after);

        // The body continues on this call's stack, which is why both assertions hold without
        // another Step.
        resumer.Resume();

        Assert.True(after);
        Assert.True(handle.IsDead);
        RoutineBase.ReleaseResumer(resumer);
        Assert.Equal("0/1", RoutineBase.ResumerPool.Report());
    }

    [Fact]
    public void Resumer_ResumedAfterItsTreeWasStopped_DoesNothing()
    {
        var resumer = RoutineBase.GetResumer<int>();
        var got = -1;
        async CTask Body() => got = await resumer;
        var handle = CTaskExtension.Run(Body());
        // The order matters: Stop ends the tree, Step lets the manager flush it, and the next Run
        // takes a pooled object again. The resumer still refers to the earlier use, so Resume has
        // to notice the changed id or it would wake an unrelated routine.
        handle.Stop();
        Step();
        CTaskExtension.Run(TestRoutines.Forever()); // the pooled signal object is reused under a new id

        resumer.Resume(5);

        Assert.Equal(-1, got);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void WaitForResumer_LetsAResumerTakePartInACombinator()
    {
        var resumer = RoutineBase.GetResumer<int>();
        var result = 0;
        // WaitForAny takes routines, so WaitForResumer wraps the resumer in one. The rival needs
        // ten frames and only two are stepped, so 77 can come only from Resume, which finishes the
        // combinator and Body before it returns.
        async CTask Body() => result = await RoutineBase.WaitForAny(RoutineBase.WaitForResumer(resumer), TestRoutines.ValueAfterFrames(1, 10));
        CTaskExtension.Run(Body());
        Step(2);
        resumer.Resume(77);

        Assert.Equal(77, result);
    }

    [Fact]
    public void LightResumer_CannotBeAwaited()
    {
        IResumer light = new LightResumer(TestRoutines.Immediate());
        var stops = new StopRecorder();
        async CTask Body() => await light;
        // The exception from the await is raised inside the body, so it reaches the stop callback
        // and does not escape from Run.
        Mgr.Task.Run(Body(), stops.OnStop);

        Assert.IsType<ArgumentException>(Assert.Single(stops.Calls));
    }

    [Fact]
    public void WaitForAsyncOperation_DoneFinishesAtOnce_OtherwiseInTheCompletionCallback()
    {
        var doneAtOnce = false;
        async CTask Done()
        {
            await AsyncOperation.Done();
            doneAtOnce = true;
        }
        CTaskExtension.Run(Done());
        Assert.True(doneAtOnce);

        var operation = new ManualOperation();
        var resumed = false;
        async CTask Pending()
        {
            await operation;
            resumed = true;
        }
        CTaskExtension.Run(Pending());
        Step(3);
        Assert.False(resumed);
        // Finish raises the completion callback, which continues the body before Finish returns.
        // The resumer used for the wait is back in its pool by then too.
        operation.Finish();
        Assert.True(resumed);
        Assert.Equal(0, RoutineBase.ResumerPool.LiveCount);
    }

    [Fact]
    public void WaitForAsyncOperation_Stopped_ReleasesItsResumerAndItsSubscription()
    {
        var operation = new ManualOperation();
        var resumed = false;
        async CTask Pending()
        {
            await operation;
            resumed = true;
        }
        var handle = CTaskExtension.Run(Pending());
        Step();
        // Proves that the pending wait really holds a resumer and a subscription; without this the
        // zero and the false after Stop would mean nothing.
        Assert.NotEqual(0, RoutineBase.ResumerPool.LiveCount);
        Assert.True(operation.HasSubscribers);

        handle.Stop();

        Assert.Equal(0, RoutineBase.ResumerPool.LiveCount);
        Assert.False(operation.HasSubscribers);
        // Completing the operation after the stop must find nobody to wake, so resumed stays
        // false.
        operation.Finish();
        Step();
        Assert.False(resumed);
        Assert.Equal(0, RoutineBase.RoutinePool.LiveCount);
    }

    [Fact]
    public void WaitForAsyncOperation_StoppedWhileAWebRequestRuns_DisposesTheRequest()
    {
        // A peer that accepts and never answers: the request would wait until its stall timeout.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // The listener was given port 0, which lets the system choose a free one; the real number
        // can be read only after Start.
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/ui.kessel";
        Tarn.Engine.Net.WebRequest? request = null;
        async CTask Download()
        {
            // The using block belongs to the routine, so stopping the routine has to run its
            // clean-up for the request to be disposed.
            using var transfer = Tarn.Engine.Net.WebRequest.Get(url);
            request = transfer;
            await transfer.SendWebRequest();
        }
        var handle = CTaskExtension.Run(Download());
        Step();

        handle.Stop();

        Assert.Throws<ObjectDisposedException>(() => request!.SendWebRequest());
        // The abort may not show in isDone at once, so the loop lets real time pass as well as
        // frames. If the cap of 10,000 rounds is reached, the check of the error text decides.
        for (var i = 0; i < 10_000 && !request!.isDone; i++)
        {
            Step();
            Thread.Sleep(1);
        }
        Assert.Equal("Request aborted", request!.error);
        Assert.Equal(0, RoutineBase.ResumerPool.LiveCount);
    }

    [Fact]
    public void CustomWaitInstruction_IsTestedAtStartAndOncePerFrame()
    {
        var open = false;
        var after = false;
        async CTask Body()
        {
            await new WaitForUpdate(); // never keeps waiting: goes on at once
            await new WaitUntilCondition(() => open);
            after = true;
        }
        CTaskExtension.Run(Body());
        Step(3);
        Assert.False(after);
        open = true;
        Step();
        Assert.True(after);
    }

    [Fact]
    public void EngineSteppedEnumerator_RunsOnTheTaskManagerAndResumesTheRoutineWhenItEnds()
    {
        Step();
        var trace = new List<string>();
        IEnumerator Steps()
        {
            trace.Add("sequence 1");
            yield return null;
            trace.Add("sequence 2");
            yield return new WaitForUpdate();
            trace.Add("sequence 3");
        }
        async CTask Body()
        {
            await Steps();
            trace.Add("routine");
        }
        CTaskExtension.Run(Body());
        Assert.Equal(["sequence 1"], trace);
        // The two yields spread the sequence over frames, and three steps are enough to finish it.
        // "routine" comes last because the await holds Body until the enumerator has ended.
        Step(3);

        Assert.Equal(["sequence 1", "sequence 2", "sequence 3", "routine"], trace);
    }

    [Fact]
    public void WaitsOutsideARoutineStep_FailClearly()
    {
        // The test method is not itself a routine, so the call throws directly, before there is
        // anything to await.
        var nextFrame = Assert.Throws<InvalidOperationException>(() => RoutineBase.WaitForNextFrame());
        Assert.Contains("inside a routine step", nextFrame.Message, StringComparison.Ordinal);
        var all = Assert.Throws<InvalidOperationException>(() => RoutineBase.WaitForAll(TestRoutines.Immediate()));
        Assert.Equal("Routine is not associated with a manager!", all.Message);
    }

    [Fact]
    public void Continue_GoesOnAtOnceWithItsValue()
    {
        var got = "";
        async CTask Body() => got = await RoutineBase.Continue("ready");
        var handle = CTaskExtension.Run(Body());

        Assert.Equal("ready", got);
        Assert.True(handle.IsDead);
    }

    /// <summary>
    /// An operation the test completes by hand, so that it decides in which frame, or after which
    /// Stop, the completion arrives.
    /// </summary>
    sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();

        /// <summary>
        /// Reads the private field on AsyncOperation itself, because reflection does not return a
        /// base class's private fields through the derived type. Null means no handler is attached.
        /// Renaming that field breaks this lookup at run time, not at compile time.
        /// </summary>
        public bool HasSubscribers => typeof(AsyncOperation).GetField("completed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(this) is not null;
    }
}
