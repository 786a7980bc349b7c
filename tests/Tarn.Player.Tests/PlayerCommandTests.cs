using Xunit;

namespace Tarn.Player.Tests;

/// <summary>The player program as a user starts it, without a window.</summary>
public sealed class PlayerCommandTests
{
    [Theory]
    [InlineData("phone-notch")]
    [InlineData("phone")]
    [InlineData("tablet")]
    public void Headless_RunsFramesAndExitsCleanly(string device)
    {
        using var folder = new TemporaryFolder();
        var result = PlayerProcess.Player.Run(["--headless", "--frames", "5", "--no-pacing", "--device", device,
            "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("5 frames", result.Output);
        Assert.True(Directory.Exists(folder["data"]), "the writable data folder was not created");
        Assert.True(Directory.Exists(folder["cache"]), "the cache folder was not created");
    }

    [Fact]
    public void EachRun_IsLoggedInTheDataFolder_BesideThePreviousRunsLog()
    {
        using var folder = new TemporaryFolder();
        string[] run = ["--headless", "--frames", "3", "--no-pacing", "--data-dir", folder["data"], "--cache-dir", folder["cache"]];
        var first = PlayerProcess.Player.Run(run);
        Assert.True(first.ExitCode == 0, first.ToString());
        var second = PlayerProcess.Player.Run(run);
        Assert.True(second.ExitCode == 0, second.ToString());

        var log = File.ReadAllText(Path.Combine(folder["data"], "player.log"));
        var previous = File.ReadAllText(Path.Combine(folder["data"], "player-prev.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("Player on", StringComparison.Ordinal));
        Assert.Contains("Player stopped after 3 frames", log, StringComparison.Ordinal);
        Assert.Contains("Player stopped after 3 frames", previous, StringComparison.Ordinal);
        Assert.NotEqual(previous, log);
    }

    [Fact]
    public void ASecondPlayerOnTheSameDataFolder_RefusesWithAClearMessage_AndTheFolderIsFreeAgainAfterTheFirstIsKilled()
    {
        using var folder = new TemporaryFolder();
        using (var first = PlayerProcess.Player.Start(folder, "--headless", "--gallery"))
        {
            var waited = 0;
            while (!first.Output.Contains("Player on ", StringComparison.Ordinal) && !first.HasExited && waited++ < 600) Thread.Sleep(50);
            Assert.False(first.HasExited, first.Output);

            var second = PlayerProcess.Player.Run(folder, 5, "--headless", "--no-pacing", "--gallery");
            Assert.Equal(PlayerApp.ExitDataFolderInUse, second.ExitCode);
            Assert.Contains($"The data folder '{folder["data"]}' is in use by another player (process ", second.Error, StringComparison.Ordinal);
            first.Kill();
        }
        var after = PlayerProcess.Player.Run(folder, 5, "--headless", "--no-pacing", "--gallery");
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    [Fact]
    public void NoDisplay_ExplainsXvfbAndHeadlessAndFails()
    {
        using var folder = new TemporaryFolder();
        var result = PlayerProcess.Player.Run(["--frames", "1", "--data-dir", folder["data"], "--cache-dir", folder["cache"]],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(PlayerApp.ExitNoDisplay, result.ExitCode);
        Assert.Contains("xvfb-run -a dotnet run --project src/Tarn.Player", result.Error);
        Assert.Contains("--headless", result.Error);
    }

    [Theory]
    [InlineData("--device", "watch")]
    [InlineData("--frames", "0")]
    [InlineData("--screenshot", "x.png")]               // no --frames
    [InlineData("--headless", "--frames", "3", "--screenshot", "x.png")]
    [InlineData("--no-pacing")]                          // window runs are always paced
    [InlineData("--headless", "--serve-throttle", "100")] // the player serves nothing: that is the development host's
    [InlineData("--headless", "--public-key", "key.pem")] // a key names a --server's content
    [InlineData("--frames", "abc")]
    [InlineData("--headless", "--hotfix-dev", "/no/such/hotfix/folder")] // no HotFix_Tarn.dll to run
    [InlineData("--frames", "3", "--screenshot", "/no/such/folder/at/all/x.png")]
    [InlineData("--headless", "--sdk-fail", "crash")]    // not a road of the simulator
    [InlineData("--headless", "--input-script", "missing.script")]
    [InlineData("--headless", "--gallery-page", "7")]     // pages go by name
    [InlineData("--tour", "tour", "--gallery")]           // the tour walks the game
    [InlineData("--tour", "tour", "--frames", "3", "--screenshot", "x.png")] // it takes its own screenshots
    [InlineData("--headless", "--tour-continue", "3")]   // it continues a tour
    [InlineData("--headless", "--settings", "/no/such/settings.json")]
    public void BadOptions_FailWithoutRunning(params string[] arguments)
    {
        using var folder = new TemporaryFolder();
        var result = PlayerProcess.Player.Run([.. arguments, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 2, result.ToString());
        // One line that says what is wrong: no stack trace, no help text.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tarn.Player: ", line);
        Assert.DoesNotContain("   at ", result.Output + result.Error);
        Assert.DoesNotContain("Player on", result.Output);
        Assert.False(Directory.Exists("/no/such"), "the screenshot's folders were created");
    }
}
