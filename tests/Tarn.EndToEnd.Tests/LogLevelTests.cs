namespace Tarn.EndToEnd.Tests;

/// <summary>What the development host's log writes at each --log-level, the game's own lines among it.</summary>
public sealed class LogLevelTests : IDisposable
{
    const int Frames = 360;
    // The sample's title screen logs a line through the game's CLog.Log, with the hot-fix stack under it.
    const string GameLine = "at HotFix_Tarn.Game.Title.TitleScreen.Show";
    readonly TemporaryFolder folder = new();

    [Theory]
    [InlineData(null, true, true)]
    [InlineData("debug", true, true)]
    [InlineData("info", false, true)]
    [InlineData("warn", false, false)]
    public void TheLevel_DecidesWhichLinesAreWritten(string? level, bool gameLines, bool infoLines)
    {
        string[] arguments = level is null ? ["--headless"] : ["--headless", "--log-level", level];

        var run = PlayerProcess.DevHost.Run(folder, Frames, arguments);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(gameLines == run.Output.Contains(GameLine, StringComparison.Ordinal), run.ToString());
        Assert.True(infoLines == run.Output.Contains("[INFO]", StringComparison.Ordinal), run.ToString());
        // The output is redirected here: no markup and no colour codes in it.
        Assert.DoesNotContain("<color=", run.Output + run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain('\u001b', run.Output + run.Error);
        if (infoLines) Assert.Contains("[SYS:]", run.Output, StringComparison.Ordinal);
    }

    public void Dispose() => folder.Dispose();
}
