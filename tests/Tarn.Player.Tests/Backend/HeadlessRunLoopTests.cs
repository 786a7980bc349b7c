/*
 * Drives HeadlessRunLoop over a fresh World in each test and checks when a run ends and how far
 * game time has moved. A run ends at the frame limit or once the world is asked to quit, and its
 * summary counts the frames stepped. Unpaced frames advance by a fixed sixtieth of a second, so
 * their time is predictable; a paced run has only a lower bound.
 */
using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;

namespace Tarn.Player.Tests.Backend;

public sealed class HeadlessRunLoopTests
{
    sealed class QuitAtFrame : Component
    {
        public int Frame;
        public int Updates;

        protected override void Update()
        {
            // Counts the current update before comparing, so Frame = 3 quits during the third
            // update and that frame still counts.
            if (++Updates == Frame) gameObject.World.Quit();
        }
    }

    [Fact]
    public void Unpaced_StepsFixedFramesUpToTheLimit()
    {
        using var world = World.Create();
        var summary = new HeadlessRunLoop(new RunSettings { FrameLimit = 12, Paced = false }).Run(world);
        Assert.Equal(12, summary.Frames);
        Assert.Equal(12, world.Time.FrameCount);
        Assert.Equal(12 / 60.0, world.Time.UnscaledTime, 4);
        Assert.True(world.QuitRequested);
    }

    [Fact]
    public void WorldQuitting_EndsTheLoopBeforeTheLimit()
    {
        using var world = World.Create();
        new GameObject("quitter").AddComponent<QuitAtFrame>().Frame = 3;
        var summary = new HeadlessRunLoop(new RunSettings { FrameLimit = 100, Paced = false }).Run(world);
        Assert.Equal(3, summary.Frames);
    }

    [Fact]
    public void Paced_StepsWithRealElapsedTime()
    {
        using var world = World.Create();
        new HeadlessRunLoop(new RunSettings { FrameLimit = 4, Paced = true }).Run(world);
        // Three sleeps of a frame lie between four frames; real time can only be longer.
        Assert.True(world.Time.UnscaledTime >= 2.9 / 60, $"Game time {world.Time.UnscaledTime} s after four paced frames.");
    }

    [Fact]
    public void Interrupt_QuitsTheWorld()
    {
        using var world = World.Create();
        // No frame limit is set, so the interrupt alone must end the run, here before its first
        // frame.
        var loop = new HeadlessRunLoop(new RunSettings { Paced = false });
        loop.Interrupt();
        Assert.Equal(0, loop.Run(world).Frames);
        Assert.True(world.QuitRequested);
    }
}
