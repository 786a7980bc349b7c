/*
 * Tests the per-frame profile: CPU time, named spans and notes gathered between BeginFrame and
 * EndFrame. The Busy component burns a set amount of CPU time in its update and also tries to
 * record from a second thread. FrameProfile and Busy.Milliseconds are static, so the tests share
 * them; they can do so because xUnit runs the tests of one class one after another.
 */
using Tarn.Engine.Diagnostics;

namespace Tarn.Engine.Tests.Diagnostics;

public sealed class FrameProfileTests
{
    sealed class Busy : Component
    {
        public static double Milliseconds;

        protected internal override void Update()
        {
            using (FrameProfile.Span("busy")) Spin(Milliseconds);
            // Work on another thread is not the frame's: neither its span nor its note is recorded.
            var other = new Thread(() =>
            {
                using (FrameProfile.Span("elsewhere")) FrameProfile.Note("elsewhere");
            });
            other.Start();
            // Joining inside Update ensures that the other thread's attempt falls within the open
            // frame; otherwise its absence would prove nothing.
            other.Join();
            FrameProfile.Note("busy ran");
        }
    }

    /// <summary>
    /// Loops on the thread's CPU time rather than the clock, so time spent descheduled does not
    /// count and the span holds at least the requested amount.
    /// </summary>
    static void Spin(double milliseconds)
    {
        var until = FrameProfile.ThreadCpuMilliseconds() + milliseconds;
        while (FrameProfile.ThreadCpuMilliseconds() < until) { }
    }

    [Fact]
    public void EachFrame_RecordsItsMainThreadCpuTime_ItsSpansWithTheWorldsPhases_AndItsNotes_SlowestFirst()
    {
        using var world = World.Create();
        new GameObject("busy").AddComponent<Busy>();
        FrameProfile.Start();
        try
        {
            foreach (var milliseconds in new[] { 1.0, 12.0, 4.0 })
            {
                Busy.Milliseconds = milliseconds;
                FrameProfile.BeginFrame();
                world.Step(1 / 60f);
                FrameProfile.EndFrame();
            }

            Assert.Equal(3, FrameProfile.All.Count);
            var slowest = FrameProfile.Slowest(2, skipFirst: 0);
            // The frames cost about 1, 12 and 4 ms, so the two slowest are index 1, then index 2.
            Assert.Equal([1, 2], slowest.Select(f => f.Index));
            var frame = slowest[0];
            var busy = frame.Spans.Single(s => s.Name == "busy").Milliseconds;
            // The bounds nest: 12 ms requested, at most the span, at most the update phase, at
            // most the frame.
            Assert.InRange(busy, 12.0, frame.CpuMilliseconds);
            // The component's span sits inside the world's update phase.
            Assert.InRange(frame.Spans.Single(s => s.Name == "updates").Milliseconds, busy, frame.CpuMilliseconds);
            Assert.DoesNotContain(frame.Spans, s => s.Name == "elsewhere");
            Assert.Equal(["busy ran"], frame.Notes);
        }
        finally
        {
            // Recording is global, so it must be switched off even after a failure, or the test
            // below would find it enabled.
            FrameProfile.Stop();
        }
    }

    /// <summary>
    /// Runs the same calls without Start. The list must be empty in either test order, so Stop may
    /// not leave old frames behind.
    /// </summary>
    [Fact]
    public void Off_RecordsNothing()
    {
        using var world = World.Create();
        new GameObject("busy").AddComponent<Busy>();
        Busy.Milliseconds = 0.1;
        FrameProfile.BeginFrame();
        world.Step(1 / 60f);
        FrameProfile.EndFrame();
        Assert.False(FrameProfile.Enabled);
        Assert.Empty(FrameProfile.All);
    }
}
