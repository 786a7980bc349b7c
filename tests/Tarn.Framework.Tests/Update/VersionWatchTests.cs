/*
 * Checks the periodic version poll from two sides: the callbacks a test collects and the number of
 * version requests the service has received. ServiceLists sets the answer that the next polls will
 * get, and Step or RunUntil then advance frames so that the period can pass. The tests that poll
 * start the world and set the client's own resource version before they start a watch, because
 * that version decides whether an answer is newer.
 */
namespace Tarn.Framework.Tests.Update;

public sealed class VersionWatchTests : UpdateRoadTest
{
    int Asked => Requests.Count(line => line.StartsWith("GET /Version?", StringComparison.Ordinal));

    void ServiceLists(int resVersion, bool forced) =>
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = resVersion, ResURL = "", IsForcedUpdate = forced });

    [Fact]
    public void Watch_AsksEveryPeriod_AndCallsBackOnceWithTheNewerForcedVersion()
    {
        ServiceLists(5, forced: false);
        StartWorld();
        // Version 3 is below the listed 5, so the answers are newer from the first poll on and
        // only the missing forced flag holds the callback back.
        Mgr.VersionCheck.ResVersion = 3;
        var found = new List<VersionInfo>();
        var watch = VersionWatch.Start(0.5f, found.Add);

        Step(20); // a third of the period: not asked yet
        Assert.Equal(0, Asked);
        Assert.True(RunUntil(() => Asked >= 3));
        Assert.Empty(found); // newer, but not forced
        Assert.True(watch.IsWatching);

        ServiceLists(5, forced: true);
        Assert.True(RunUntil(() => found.Count > 0));
        Assert.Equal(5, Assert.Single(found).ResVersion);
        Assert.False(watch.IsWatching);
        // Taken after the watch has ended. The 120 steps that follow last longer than one period,
        // so a watch still running would raise the count.
        var asked = Asked;
        Step(120);
        Assert.Single(found);
        Assert.Equal(asked, Asked);
    }

    [Fact]
    public void StoppedWatch_AsksNoMore_AndAWatchForAnyVersionTakesANotForcedOne()
    {
        ServiceLists(5, forced: false);
        StartWorld();
        Mgr.VersionCheck.ResVersion = 3;
        var forcedCalls = 0;
        var forcedOnly = VersionWatch.Start(0.5f, _ => forcedCalls++);
        var any = new List<VersionInfo>();
        VersionWatch.Start(0.5f, any.Add, forcedOnly: false);

        Assert.True(RunUntil(() => any.Count > 0));
        Assert.Equal(5, any[0].ResVersion);
        forcedOnly.Stop();
        Assert.False(forcedOnly.IsWatching);
        // A forced version 6 would satisfy both watches. No further request shows that one was
        // stopped and that the other ended with its first callback.
        ServiceLists(6, forced: true);
        var asked = Asked;
        Step(120);

        Assert.Equal(0, forcedCalls);
        Assert.Single(any);
        Assert.Equal(asked, Asked);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Start_WithoutAPositivePeriod_IsRefused(float period)
    {
        // NaN needs its own row because it compares false with every number, so a test such as
        // period <= 0 would let it through.
        var refusal = Assert.Throws<ArgumentOutOfRangeException>(() => VersionWatch.Start(period, _ => { }));
        Assert.Equal("periodSeconds", refusal.ParamName);
    }
}
