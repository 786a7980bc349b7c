using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;
using Xunit;

namespace Tarn.Player.Tests.Backend;

/// <summary>What a run loop does before its first frame (the window loop: once its window and device exist).</summary>
public sealed class BeforeFirstFrameTests
{
    sealed class FrameCounter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BeforeFirstFrame_RunsOnce_AndWhatItAddsTakesPartFromTheFirstFrame(bool window)
    {
        using var world = World.Create();
        var calls = 0;
        FrameCounter? counter = null;
        var settings = new RunSettings
        {
            FrameLimit = 3,
            Paced = false,
            BeforeFirstFrame = () =>
            {
                calls++;
                Assert.Equal(0, world.Time.FrameCount);
                counter = new GameObject("counter").AddComponent<FrameCounter>();
            },
        };
        IRunLoop loop = window ? new WindowRunLoop(settings) : new HeadlessRunLoop(settings);

        var summary = loop.Run(world);

        Assert.Equal(1, calls);
        Assert.Equal(summary.Frames, counter!.Updates);
        Assert.True(summary.Frames >= 3, $"{summary.Frames} frames ran.");
    }
}
