using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;

namespace Tarn.Player.Tests.Backend;

/// <summary>
/// What a run loop does before its first frame. The window loop calls it once its window and device exist; every
/// windowed run of the player (the screenshot and tour tests) boots through it, since the first scene is loaded there.
/// </summary>
public sealed class BeforeFirstFrameTests
{
    sealed class FrameCounter : Component
    {
        public int Updates;

        protected override void Update() => Updates++;
    }

    [Fact]
    public void BeforeFirstFrame_RunsOnce_AndWhatItAddsTakesPartFromTheFirstFrame()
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
        var summary = new HeadlessRunLoop(settings).Run(world);

        Assert.Equal(1, calls);
        Assert.Equal(summary.Frames, counter!.Updates);
        Assert.Equal(3, summary.Frames);
    }
}
