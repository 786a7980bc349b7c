using Tarn.Engine;

namespace Tarn.Framework.Tests.Tasks;

/// <summary>Two worlds driven by two threads at once, as two tests side by side: neither sees the other's world or routines.</summary>
public sealed class SideBySideWorldTests
{
    const int Loops = 200;
    const int Frames = 300;

    [Fact]
    public void TwoThreads_EachStepTheirOwnWorldAndRoutines_WithoutMeetingTheOther()
    {
        using var start = new Barrier(2);
        var results = new (int Iterations, bool OwnWorld, int Live, ulong LastId)[2];
        var threads = Enumerable.Range(0, 2).Select(index => new Thread(() =>
        {
            using var world = World.Create();
            var manager = new RoutineManager();
            var iterations = 0;
            var ownWorld = true;
            async CTask Loop()
            {
                while (true)
                {
                    iterations++;
                    await RoutineBase.WaitForNextFrame();
                    ownWorld &= ReferenceEquals(World.Current, world);
                }
            }
            start.SignalAndWait();
            for (var i = 0; i < Loops; i++) manager.Run(Loop());
            for (var frame = 0; frame < Frames; frame++)
            {
                world.Step(1f / 60f);
                manager.Update();
                manager.Flush();
            }
            var live = RoutineBase.RoutinePool.LiveCount;
            manager.StopAll();
            results[index] = (iterations, ownWorld, live, RoutineBase.Get<CTask>(false).Id);
        })).ToArray();

        foreach (var t in threads) t.Start();
        foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromMinutes(1)), "a world's thread did not finish");

        foreach (var (iterations, ownWorld, live, lastId) in results)
        {
            // The first flush hands the waits over, so each loop advances once per frame after the first.
            Assert.Equal(Loops * Frames, iterations);
            Assert.True(ownWorld, "a routine saw another thread's world");
            // Each loop holds itself and its pending wait; nothing of the other thread is counted here.
            Assert.Equal(2 * Loops, live);
            // Ids count this thread's routines only: the loops, then one wait each per frame.
            Assert.Equal((ulong)(Loops + Loops * Frames + 1), lastId);
        }
    }
}
