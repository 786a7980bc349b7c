using Tarn.DevHost;
using Tarn.Tool.Trials;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The trial harnesses of "tarn trials" with small counts, against the built player and the sample content: the
/// full counts are the documented commands.
/// </summary>
public sealed class TrialHarnessTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    static string PlayerDll => Path.Combine(AppContext.BaseDirectory, "Tarn.Player.dll");

    [Fact]
    public async Task CrashTrials_KilledAtRandomMomentsAndAtTheSwitchOver_ThePlayerNeverBricks_AndNothingVerifiedIsFetchedAgain()
    {
        var summary = await CrashTrials.RunAsync(new CrashTrialOptions
        {
            PlayerDll = PlayerDll,
            SourceDirectory = ContentSets.DefaultSourceDirectory()!,
            HotFixAssembly = ContentSets.DefaultHotFixAssembly()!,
            WorkDirectory = folder["trials"],
            Count = 4,
            Parallel = 2,
            PaddingFiles = 12,
        });

        Assert.True(summary.Passed, summary.Format());
        Assert.Equal(4, summary.Trials.Count);
        Assert.Equal([KillAim.RandomMoment, KillAim.RandomMoment, KillAim.SwitchOver, KillAim.ConfigUnpack], summary.Trials.Select(t => t.Aim));
        Assert.All(summary.Trials, t => Assert.True(t.Recovered && t.CompleteSet && t.ConsistentAfterKill, t.ToString()));
        // After the kills: nothing, a folder where a file belongs, a file where a folder belongs, a link to a folder outside.
        Assert.Equal([DiskObstacle.None, DiskObstacle.FolderWhereAFileBelongs, DiskObstacle.FileWhereAFolderBelongs, DiskObstacle.LinkedFolder], summary.Trials.Select(t => t.Obstacle));
        Assert.Equal(0, summary.OutsideTouched);
    }

    [Fact]
    public async Task Soak_OneRoundUnderEveryFault_EndsWithTheVerifiedSet_AndTheFaultsReallyHit()
    {
        var summary = await SoakRun.RunAsync(new SoakOptions
        {
            PlayerDll = PlayerDll,
            SourceDirectory = ContentSets.DefaultSourceDirectory()!,
            HotFixAssembly = ContentSets.DefaultHotFixAssembly()!,
            WorkDirectory = folder["soak"],
            Duration = TimeSpan.FromHours(1),
            MaxRounds = 1,
            Files = 10,
            LargestFileBytes = 16 * 1024,
            // A hang guard for a broken build, not a speed check.
            RoundTimeout = TimeSpan.FromMinutes(10),
        });

        Assert.True(summary.Passed, summary.Format());
        var round = Assert.Single(summary.Rounds);
        Assert.True(round.FailedRequests > 0, "no bundle answer failed on purpose: " + summary.Format());
        // Every failed answer was asked for again until the file came whole (the set beside the player may hold some files already).
        Assert.True(round.Requests > round.FailedRequests, summary.Format());
        Assert.NotNull(round.PeakWorkingSet);
        Assert.Equal(DiskObstacle.LinkedStaging, round.Obstacle);
        Assert.False(round.OutsideTouched, summary.Format());
    }

    public void Dispose() => folder.Dispose();
}
