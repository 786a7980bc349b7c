using System.Text.RegularExpressions;
using Tarn.DevHost;
using Tarn.Service;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The real player against a real service on loopback, where the server drips or the game's code fails: each start
/// ends in the game or on a clear alert (exit code 4 for a run of set frames), never on a screen that waits forever
/// or a log that grows without bound.
/// </summary>
public sealed class DripAndFailingCodeTests : IAsyncLifetime
{
    const int Version = 3;
    const string FirstFrame = "First hot-fix frame done.";
    readonly TemporaryFolder folder = new();
    ContentService service = null!;
    string publicKeyFile = null!;

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>The sample content with the given hot-fix assembly (the sample's when none), signed by a publisher key and served.</summary>
    async Task Serve(string? hotFixAssembly = null)
    {
        var publisher = DevelopmentKeys.LoadOrCreate(folder["publisher"]);
        ContentSets.Build(ContentSets.DefaultSourceDirectory(), null, folder["staging"], folder["published"], RoadLayout.Platform, Version,
            hotFixAssembly ?? ContentSets.DefaultHotFixAssembly(), publisher);
        publicKeyFile = folder["publisher.pub.pem"];
        File.WriteAllText(publicKeyFile, publisher.PublicKeyPem);
        VersionsFile.Save(folder["versions.json"], new Dictionary<string, VersionRecord?>
        {
            [RoadLayout.Platform] = new() { Platform = RoadLayout.Platform, AppVersion = "1.0.0", ResVersion = Version, ResURL = "" },
        });
        service = await ContentService.StartAsync(new ServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            ContentDirectory = folder["published"],
            VersionsFile = folder["versions.json"],
        });
    }

    PlayerProcess.Result Start(int frames, params string[] more) =>
        PlayerProcess.Player.Run(folder, frames, ["--headless", "--server", service.BaseUrl, "--public-key", publicKeyFile, .. more]);

    /// <summary>The player's own settings file with a rate floor a test can see strike: 2,000 bytes per second over 1-s windows.</summary>
    string TinyRateFloorSettings()
    {
        var settings = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "settings.json"));
        settings = Regex.Replace(settings, "\"MinimumTransferBytesPerSecond\": [0-9.]+", "\"MinimumTransferBytesPerSecond\": 2000");
        settings = Regex.Replace(settings, "\"TransferRateWindowSeconds\": [0-9.]+", "\"TransferRateWindowSeconds\": 1");
        var path = folder["tiny-floor-settings.json"];
        File.WriteAllText(path, settings);
        return path;
    }

    [Theory]
    [InlineData("Version")]
    [InlineData("ABFiles.txt")]
    [InlineData("data/hotfix/hotfix_tarn.bytes.kessel")]
    public async Task ADrippingServer_EndsOnTheTooSlowAlert_OrIsRetried_AndTheNextStartReachesTheGame(string dripped)
    {
        await Serve();
        // The first answer drips at 10 bytes a second, never silent for the 20-s stall timer.
        service.Faults = new FaultOptions { Drip = new DripFault { BytesPerSecond = 10, Files = new HashSet<string> { dripped }, FirstRequests = 1 } };
        var settings = TinyRateFloorSettings();

        var first = Start(600, "--settings", settings);

        Assert.Contains("Transfer too slow", first.Output + first.Error, StringComparison.Ordinal);
        if (dripped.EndsWith(".kessel", StringComparison.Ordinal))
        {
            // A bundle is downloaded again by itself: the same start reaches the game.
            Assert.True(first.ExitCode == 0 && first.Output.Contains(FirstFrame, StringComparison.Ordinal), first.ToString());
            return;
        }
        Assert.True(first.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, first.ToString());
        Assert.Matches("The boot stopped on an alert: .*(too slowly|太慢)", first.Error);
        Assert.DoesNotContain(FirstFrame, first.Output, StringComparison.Ordinal);

        var next = Start(480, "--settings", settings);
        Assert.True(next.ExitCode == 0 && next.Output.Contains(FirstFrame, StringComparison.Ordinal), next.ToString());
    }

    [Fact]
    public async Task AHotFixStartThatThrows_StopsOnTheStartAlert_AndItsUpdateNeverRuns()
    {
        await Serve(FailingHotFix.Write(folder["code"], startThrows: "start failed on purpose", updateThrows: "update must not run"));

        var run = Start(300);

        Assert.True(run.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, run.ToString());
        Assert.Contains("ILRInvokeError:HotFix_Tarn.Main,Start,", run.Error, StringComparison.Ordinal);
        Assert.Contains("start failed on purpose", run.Error, StringComparison.Ordinal);
        Assert.Contains("The boot stopped on an alert: ", run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain("update must not run", run.Output + run.Error, StringComparison.Ordinal);
        Assert.DoesNotContain(FirstFrame, run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AHotFixUpdateThatThrowsEveryFrame_IsLoggedOnce_ThenCounted()
    {
        await Serve(FailingHotFix.Write(folder["code"], startThrows: null, updateThrows: "boom every frame"));

        var run = Start(600);

        // No frame of that code ever ends well, yet the game runs on: the player's loop is not taken down by it.
        Assert.True(run.ExitCode == 0 && run.Output.Contains("Player stopped after 600 frames", StringComparison.Ordinal), run.ToString());
        var log = File.ReadAllLines(folder["data/player.log"]);
        var failures = log.Where(l => l.Contains("boom every frame", StringComparison.Ordinal)).ToArray();
        var summaries = failures.Where(l => l.Contains("… repeated", StringComparison.Ordinal)).ToArray();
        // Each distinct text (the stack changes a few times as the runtime recompiles the frames) is written once,
        // then counted: a handful of lines for hundreds of frames, and every frame accounted for.
        Assert.True(failures.Length <= 12 && summaries.Length > 0, string.Join("\n", log));
        var counted = summaries.Sum(l => int.Parse(Regex.Match(l, "… repeated ([0-9]+) times$").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(failures.Length - summaries.Length + counted, 400, 600);
        Assert.InRange(new FileInfo(folder["data/player.log"]).Length, 1, 64 * 1024);
    }

    public async Task DisposeAsync()
    {
        if (service is not null) await service.DisposeAsync();
        folder.Dispose();
    }
}
