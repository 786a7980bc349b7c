using Tarn.DevHost;
using Tarn.Tool.Trials;

namespace Tarn.EndToEnd.Tests;

/// <summary>The soak harness with one small round: the ten-minute runs are the documented "tarn trials soak" commands.</summary>
public sealed class SoakTrialsTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    [Fact]
    public async Task OneRoundUnderEveryFault_EndsWithTheVerifiedSet_AndTheFaultsReallyHit()
    {
        var summary = await SoakRun.RunAsync(new SoakOptions
        {
            PlayerDll = Path.Combine(AppContext.BaseDirectory, "Tarn.Player.dll"),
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
        Assert.True(round.Requests > summary.ListedFiles - 1, summary.Format());
        Assert.NotNull(round.PeakWorkingSet);
    }

    public void Dispose() => folder.Dispose();
}
