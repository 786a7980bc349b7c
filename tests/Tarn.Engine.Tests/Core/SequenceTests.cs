/*
 * Tests the sequences a component runs from enumerators: when they resume, what they can wait for
 * and what ends them. The constructor adds a Host component to an object in the test's own world,
 * and StartSequence on that host runs the body at once up to its first yield. Further progress
 * comes from world.Step, which advances the frame count. Body writes the frame of its start and
 * end to the shared journal, so a test can compare exact timing.
 */
using System.Collections;

namespace Tarn.Engine.Tests.Core;

public sealed class SequenceTests : IDisposable
{
    readonly World world = World.Create();
    readonly List<string> journal = [];
    readonly Host host;

    public SequenceTests() => host = new GameObject("host").AddComponent<Host>();

    public void Dispose() => world.Dispose();

    sealed class Host : Component;

    sealed class Flag : CustomWaitInstruction
    {
        public bool Set;
        /// <summary>
        /// Read again as the world steps, so setting the flag between steps lets the sequence go on
        /// in the next one.
        /// </summary>
        public override bool keepWaiting => !Set;
    }

    sealed class ManualOperation : AsyncOperation
    {
        /// <summary>
        /// Opens Complete to the test, which thus decides when the operation is over.
        /// </summary>
        public void Finish() => Complete();
    }

    /// <summary>
    /// Journals the frame before and after a single wait; the object passed in decides how long the
    /// gap is.
    /// </summary>
    IEnumerator Body(object? wait)
    {
        journal.Add("begin@" + world.Time.FrameCount);
        yield return wait;
        journal.Add("end@" + world.Time.FrameCount);
    }

    [Fact]
    public void YieldNull_ResumesOnTheNextFrame_EvenWhenStartedBeforeTheFirstStep()
    {
        host.StartSequence(Body(null));
        Assert.Equal(["begin@0"], journal);
        world.Step(0.1f);
        Assert.Equal(["begin@0", "end@1"], journal);
    }

    [Fact]
    public void WaitSeconds_CountsScaledGameTime()
    {
        world.Time.TimeScale = 0.5f;
        var s = host.StartSequence(Body(new WaitSeconds(1f)));
        // At half speed a 0.1 s step counts as 0.05 s, so 19 steps reach 0.95 s and the 20th
        // completes the one second.
        for (var i = 0; i < 19; i++) world.Step(0.1f);
        Assert.True(s.IsRunning);
        world.Step(0.1f);
        Assert.False(s.IsRunning);
        Assert.Equal("end@20", journal[^1]);
    }

    [Fact]
    public void CustomWaitAndAsyncOperation_HoldUntilTheyAreOver()
    {
        var flag = new Flag();
        var op = new ManualOperation();
        var a = host.StartSequence(Body(flag));
        var b = host.StartSequence(Body(op));
        world.Step(0.1f);
        world.Step(0.1f);
        Assert.True(a.IsRunning && b.IsRunning);

        flag.Set = true;
        op.Finish();
        world.Step(0.1f);

        Assert.False(a.IsRunning);
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void NestedEnumerators_RunToTheirEndBeforeTheOuterGoesOn()
    {
        IEnumerator Inner()
        {
            journal.Add("inner");
            yield return null;
            journal.Add("inner-done@" + world.Time.FrameCount);
        }
        IEnumerator Outer()
        {
            // The inner enumerator starts within the same StartSequence call, and the outer
            // resumes in the very frame the inner ends, so both finish in frame 1.
            yield return Inner();
            journal.Add("outer-done@" + world.Time.FrameCount);
        }
        host.StartSequence(Outer());
        world.Step(0.1f);
        Assert.Equal(["inner", "inner-done@1", "outer-done@1"], journal);
    }

    [Fact]
    public void Sequences_EndWithTheirComponent()
    {
        static IEnumerator Forever()
        {
            while (true) yield return null;
        }
        var deactivated = host.StartSequence(Forever());
        // Deactivation ends the sequence immediately, with no step in between.
        host.gameObject.SetActive(false);
        Assert.False(deactivated.IsRunning);

        host.gameObject.SetActive(true);
        var destroyed = host.StartSequence(Forever());
        var ended = 0;
        destroyed.Finished += _ => ended++;
        EngineObject.Destroy(host.gameObject);
        world.Step(0.1f);
        Assert.False(destroyed.IsRunning);
        Assert.Equal(1, ended);
        // A destroyed component refuses new sequences.
        Assert.Throws<InvalidOperationException>(() => host.StartSequence(Forever()));
    }

    [Fact]
    public void AThrowingSequence_IsStoppedAndLogged()
    {
        var log = new Tarn.Engine.Logging.MemoryLogSink();
        // The sinks are global to the log, not part of the world, so the finally block has to put
        // a console sink back even when an assertion fails.
        Tarn.Engine.Logging.EngineLog.SetSinks(log);
        try
        {
            IEnumerator Faulty()
            {
                // Yielding first moves the exception out of StartSequence and into Step, which
                // must survive it.
                yield return null;
                throw new InvalidOperationException("broken step");
            }
            var s = host.StartSequence(Faulty());
            world.Step(0.1f);
            Assert.False(s.IsRunning);
            Assert.True(log.Contains("broken step"));
        }
        finally
        {
            Tarn.Engine.Logging.EngineLog.SetSinks(new Tarn.Engine.Logging.ConsoleLogSink());
        }
    }
}
