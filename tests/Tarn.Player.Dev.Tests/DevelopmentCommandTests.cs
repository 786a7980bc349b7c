using System.Text.RegularExpressions;

namespace Tarn.Player.Dev.Tests;

/// <summary>The development options as a user starts the development host, and the shipped player that has none of them.</summary>
public sealed class DevelopmentCommandTests
{
    static readonly string[] DevelopmentOptions = ["--gallery", "--gallery-3d", "--gallery-page", "--input-script", "--tour"];

    [Theory]
    [InlineData("Tarn.Player.dll", false)]
    [InlineData("Tarn.DevHost.dll", true)]
    public void Help_OffersTheDevelopmentOptions_InTheDevelopmentHostOnly(string program, bool offered)
    {
        var result = new PlayerProcess(program).Run(["--help"]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("--headless", result.Output, StringComparison.Ordinal);
        foreach (var option in DevelopmentOptions)
            Assert.True(offered == Regex.IsMatch(result.Output, $@"(?<![\w-]){Regex.Escape(option)}(?![\w-])"),
                $"{program} --help {(offered ? "does not offer" : "offers")} {option}:\n{result.Output}");
        // The tour's own restart option is no user's.
        Assert.DoesNotContain(DevelopmentCommand.TourContinueOption, result.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--headless", "--input-script", "missing.script")]
    [InlineData("--headless", "--gallery-page", "7")]     // pages go by name
    [InlineData("--tour", "tour", "--gallery")]           // the tour walks the game
    [InlineData("--tour", "tour", "--frames", "3", "--screenshot", "x.png")] // it takes its own screenshots
    [InlineData("--headless", "--tour-continue", "3")]   // it continues a tour
    public void BadOptions_FailWithoutRunning(params string[] arguments)
    {
        using var folder = new TemporaryFolder();
        var result = PlayerProcess.DevHost.Run([.. arguments, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 2, result.ToString());
        // One line that says what is wrong: no stack trace, no help text.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tarn.DevHost: ", line);
        Assert.DoesNotContain("unknown option", line);
        Assert.DoesNotContain("   at ", result.Output + result.Error);
        Assert.DoesNotContain("Player on", result.Output);
    }

    [Fact]
    public void ATourOnADataFolderThatIsNotEmpty_IsRefusedAtOnce_NotAfterWaitingForADownload()
    {
        using var folder = new TemporaryFolder();
        Directory.CreateDirectory(folder["data"]);
        File.WriteAllText(Path.Combine(folder["data"], "player.log"), "an earlier run\n");

        var result = PlayerProcess.DevHost.Run(["--headless", "--tour", folder["tour"], "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);

        Assert.True(result.ExitCode == 2, result.ToString());
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"'{folder["data"]}' is not empty: leave --data-dir out", line);
    }
}
