/*
 * Runs four crash trials, two at a time, on the player found in the test's output directory, with
 * the default content and hot-fix code, in a work folder held for this one test. The harness's
 * summary is then checked as a whole and trial by trial.
 */
using Tarn.DevHost;
using Tarn.Tool.Trials;

namespace Tarn.EndToEnd.Tests;

/// <summary>The crash-trial harness with a small count: the full count is the documented "tarn trials crash" command.</summary>
public sealed class CrashTrialsTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    [Fact]
    public async Task KilledAtRandomMomentsAndAtTheSwitchOver_ThePlayerNeverBricks_AndNothingVerifiedIsFetchedAgain()
    {
        var summary = await CrashTrials.RunAsync(new CrashTrialOptions
        {
            PlayerDll = Path.Combine(AppContext.BaseDirectory, "Tarn.Player.dll"),
            SourceDirectory = ContentSets.DefaultSourceDirectory()!,
            HotFixAssembly = ContentSets.DefaultHotFixAssembly()!,
            WorkDirectory = folder["trials"],
            Count = 4,
            Parallel = 2,
            PaddingFiles = 12,
        });

        Assert.True(summary.Passed, summary.Format());
        Assert.Equal(4, summary.Trials.Count);
        // Compared in order: a count of 4 must yield two random kills, then one of each aimed
        // kind.
        Assert.Equal([KillAim.RandomMoment, KillAim.RandomMoment, KillAim.SwitchOver, KillAim.ConfigUnpack], summary.Trials.Select(t => t.Aim));
        Assert.All(summary.Trials, t => Assert.True(t.Recovered && t.CompleteSet && t.ConsistentAfterKill, t.ToString()));
    }

    public void Dispose() => folder.Dispose();
}
