/*
 * Checks the sleep timeout through both the static Screen facade and the world's own Screen, which
 * must show the same value.
 */
namespace Tarn.Engine.Tests.Core;

public sealed class ScreenSleepTests : IDisposable
{
    readonly World world = World.Create();

    public void Dispose() => world.Dispose();

    [Fact]
    public void SleepTimeout_StartsWithTheSystem_ReportsEachChangeOnce_AndRefusesNonsense()
    {
        var seen = new List<int>();
        world.Screen.SleepTimeoutChanged += s => seen.Add(s.SleepTimeout);
        Assert.Equal(SleepTimeout.SystemSetting, Screen.sleepTimeout);

        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        // Three assignments give two events, because setting the current value again raises none.
        Screen.sleepTimeout = 30;

        Assert.Equal([SleepTimeout.NeverSleep, 30], seen);
        Assert.Throws<ArgumentOutOfRangeException>(() => Screen.sleepTimeout = -3);
        // The refused -3 leaves the earlier 30 in place.
        Assert.Equal(30, world.Screen.SleepTimeout);
    }
}
