/*
 * Starts the player as a separate process and judges it by exit code, output, error text and the
 * files it leaves. Each test gives the player data and cache folders inside a temporary folder of
 * its own, so runs do not meet unless a test reuses the folder on purpose. Successful runs are
 * headless with a frame limit; refused ones must fail before the "Player on" line and explain
 * themselves in plain lines on the error stream.
 */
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
        // The frame limit makes the process end by itself, and switching pacing off keeps it from
        // waiting between frames.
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
        // Run returns with an exit code, so the first player has finished with the data folder
        // before the second one starts on it.
        var first = PlayerProcess.Player.Run(run);
        Assert.True(first.ExitCode == 0, first.ToString());
        var second = PlayerProcess.Player.Run(run);
        Assert.True(second.ExitCode == 0, second.ToString());

        var log = File.ReadAllText(Path.Combine(folder["data"], "player.log"));
        var previous = File.ReadAllText(Path.Combine(folder["data"], "player-prev.log"));
        // Exactly one start line shows that the second run began a new player.log and did not
        // append to the first run's; the older text must now be in player-prev.log.
        Assert.Single(log.Split('\n'), l => l.Contains("Player on", StringComparison.Ordinal));
        Assert.Contains("Player stopped after 3 frames", log, StringComparison.Ordinal);
        Assert.Contains("Player stopped after 3 frames", previous, StringComparison.Ordinal);
        Assert.NotEqual(previous, log);
    }

    [Fact]
    public void ASecondPlayerOnTheSameDataFolder_RefusesWithAClearMessage_AndTheFolderIsFreeAgainAfterTheFirstIsKilled()
    {
        using var folder = new TemporaryFolder();
        // Start returns while the player is still running, which keeps the data folder occupied
        // for the second player.
        using (var first = PlayerProcess.Player.Start(folder, "--headless"))
        {
            // Waits for the first player's start line, up to 600 * 50 ms = 30 s, and stops early
            // if it exits. Starting the second player sooner could let it take the folder first.
            var waited = 0;
            while (!first.Output.Contains("Player on ", StringComparison.Ordinal) && !first.HasExited && waited++ < 600) Thread.Sleep(50);
            Assert.False(first.HasExited, first.Output);

            var second = PlayerProcess.Player.Run(folder, 5, "--headless", "--no-pacing");
            // Being refused a folder has an exit code of its own, and the message names the folder
            // and the process that holds it.
            Assert.Equal(PlayerApp.ExitDataFolderInUse, second.ExitCode);
            Assert.Contains($"The data folder '{folder["data"]}' is in use by another player (process ", second.Error, StringComparison.Ordinal);
            // A killed process gets no chance to tidy up, so the run after this block shows that
            // the claim on the folder does not outlive its holder.
            first.Kill();
        }
        var after = PlayerProcess.Player.Run(folder, 5, "--headless", "--no-pacing");
        Assert.True(after.ExitCode == 0, after.ToString());
    }

    [Fact]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void AFolderUsedBeforeThatCannotBeWritten_IsSaidSo_NotBlamedOnAnotherPlayer()
    {
        using var folder = new TemporaryFolder();
        // This run creates the folder and its lock file, so the next one meets a lock file that
        // exists but that nobody holds.
        var first = PlayerProcess.Player.Run(folder, 2, "--headless", "--no-pacing");
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.True(File.Exists(Path.Combine(folder["data"], "tarn.lock")), "the first run left no lock file");
        string[] again = ["--headless", "--frames", "2", "--no-pacing", "--data-dir", folder["data"], "--cache-dir", folder["cache"]];

        // The data folder's permissions take writing away; root is refused nothing, so then the run is another user's.
        var readOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(folder["data"], readOnly);
        // The cache folder stays writable for everyone, including the other user a root run
        // switches to, so only the data folder can cause the refusal.
        File.SetUnixFileMode(folder["cache"], readOnly | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite);
        try
        {
            var second = Environment.UserName == "root" ? PlayerProcess.Player.RunAsUser(65534, again) : PlayerProcess.Player.Run(again);

            Assert.True(second.ExitCode == PlayerApp.ExitFolderNotWritable, second.ToString());
            var line = Assert.Single(second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"The data folder '{folder["data"]}' cannot be written (", line);
            Assert.Contains("--data-dir", line);
            // A lock file that cannot be opened for writing could be mistaken for one that is
            // held, so the message must not say so.
            Assert.DoesNotContain("in use", line);
        }
        finally
        {
            // Runs even when an assertion fails. Without the owner's write permission, an ordinary
            // user could not delete the files in the folder.
            File.SetUnixFileMode(folder["data"], readOnly | UnixFileMode.UserWrite);
        }
    }

    [Fact]
    public void NoDisplay_ExplainsXvfbAndHeadlessAndFails()
    {
        using var folder = new TemporaryFolder();
        // Both display variables are overridden for the child process only, so the test gives the
        // same result on a desktop and on a machine without a display.
        var result = PlayerProcess.Player.Run(["--frames", "1", "--data-dir", folder["data"], "--cache-dir", folder["cache"]],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(PlayerApp.ExitNoDisplay, result.ExitCode);
        Assert.Contains("xvfb-run -a dotnet run --project src/Tarn.Player", result.Error);
        Assert.Contains("--headless", result.Error);
    }

    /// <summary>
    /// Each row is one command line. Some are malformed, some combine options that do not go
    /// together, and some name paths that do not exist; all must end with the same exit code, 2.
    /// </summary>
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
    [InlineData("--headless", "--settings", "/no/such/settings.json")]
    [InlineData("--frames", "3", "--screenshot", "x.png", "--screenshot-scale", "half")]
    [InlineData("--frames", "3", "--screenshot-scale", "device")]  // no screenshot to size
    public void BadOptions_FailWithoutRunning(params string[] arguments)
    {
        using var folder = new TemporaryFolder();
        var result = PlayerProcess.Player.Run([.. arguments, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 2, result.ToString());
        // One line that says what is wrong: no stack trace, no help text.
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tarn.Player: ", line);
        // Lines of a .NET stack trace begin with this indented "at", so finding it would mean an
        // exception had escaped.
        Assert.DoesNotContain("   at ", result.Output + result.Error);
        Assert.DoesNotContain("Player on", result.Output);
        // Some rows name paths below this folder; the player must refuse them and not create the
        // missing parents.
        Assert.False(Directory.Exists("/no/such"), "the screenshot's folders were created");
    }

    /// <summary>
    /// Each kind names what is put at the key's path, and the second value is the part of the
    /// message that tells this problem from the others.
    /// </summary>
    [Theory]
    [InlineData("missing", "no file")]
    [InlineData("folder", "cannot be read")]
    [InlineData("not-a-key", "holds no PEM key")]
    [InlineData("certificate-request", "not a public key")]
    [InlineData("private", "holds a private key")]
    public void APublicKeyThatIsNone_IsRefusedAtStart_NamingTheFile(string kind, string problem)
    {
        using var folder = new TemporaryFolder();
        var file = folder["key.pem"];
        // A real generated private key is used for the "private" row, so the refusal has to come
        // from recognising its type and not from broken text.
        var (privatePem, _) = Tarn.Engine.Security.ContentSignature.GenerateKeyPair();
        // "missing" has no case here, so nothing is created at the path.
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(file); break;
            case "not-a-key": File.WriteAllText(file, "ssh-ed25519 AAAAC3NzaC1lZDI1NTE5AAAA user@host\n"); break;
            case "certificate-request": File.WriteAllText(file, "-----BEGIN CERTIFICATE REQUEST-----\nAAAA\n-----END CERTIFICATE REQUEST-----\n"); break;
            case "private": File.WriteAllText(file, privatePem); break;
        }

        // A server is given because a key without one is a mistake in itself, and that error would
        // hide the one under test.
        var result = PlayerProcess.Player.Run(["--headless", "--frames", "5", "--no-pacing", "--server", "http://127.0.0.1:9/", "--public-key", file,
            "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);

        Assert.True(result.ExitCode == 2, result.ToString());
        var line = Assert.Single(result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Tarn.Player: --public-key: ", line);
        Assert.Contains($"'{file}'", line);
        Assert.Contains(problem, line);
        // The start line must be absent: the key is checked before the player starts.
        Assert.DoesNotContain("Player on", result.Output);
    }

    /// <summary>
    /// Pairs a command line with the exact error lines it must give, without the program's name in
    /// front. With several mistakes, only the last line carries the hint about --help.
    /// </summary>
    public static TheoryData<string[], string[]> OptionMistakes => new()
    {
        // A slip of the option's name points at the right one, and its value is no mistake of its own.
        { ["--frame", "10"], ["unknown option '--frame'; did you mean '--frames'? (see --help)"] },
        { ["--headles"], ["unknown option '--headles'; did you mean '--headless'? (see --help)"] },
        { ["--frames", "abc"], ["--frames: 'abc' is not a whole number. (see --help)"] },
        { ["--frames", "10", "extra"], ["unexpected argument 'extra'. (see --help)"] },
        // Each mistake on its own line, each naming its option.
        { ["--headless", "--device", "watch", "--network", "wifi"],
            ["--device: 'watch' is not one of phone-notch, phone, tablet.", "--network: 'wifi' is not one of lan, carrier, none. (see --help)"] },
        { ["--headless", "--log-level", "verbose"], ["--log-level: 'verbose' is not one of debug, info, warn, error. (see --help)"] },
    };

    [Theory]
    [MemberData(nameof(OptionMistakes))]
    public void OptionMistakes_GiveOnePlainLinePerMistake(string[] arguments, string[] lines)
    {
        using var folder = new TemporaryFolder();
        var result = PlayerProcess.Player.Run([.. arguments, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 2, result.ToString());
        // Compares the whole sequence, so a missing, additional or reordered line fails. Trimming
        // removes the carriage return that Windows line ends would leave after the split.
        Assert.Equal(lines.Select(l => "Tarn.Player: " + l), result.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
