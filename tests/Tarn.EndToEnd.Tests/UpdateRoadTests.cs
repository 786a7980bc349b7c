/*
 * Runs the player as a separate process against the service it embeds, then compares what it
 * printed with the bundle lists and files it left on disk. RoadLayout gives the three sets to
 * compare: packaged, published and stored. Runs within one test share the temporary folder, which
 * is how a second start meets what the first one left. The tests cover a full update, two network
 * states that must stop it, and a kill in the middle of a download.
 */
using System.Security.Cryptography;
using Tarn.DevHost;
using Tarn.Engine.Security;

namespace Tarn.EndToEnd.Tests;

/// <summary>The player against its embedded service, headless and paced in real time as it runs by default.</summary>
public sealed class UpdateRoadTests : IDisposable
{
    /// <summary>
    /// The length of a run that has to finish a download; runs that should download nothing get
    /// half, 240.
    /// </summary>
    const int Frames = 480;
    readonly TemporaryFolder folder = new();

    [Fact]
    public void FirstRun_DownloadsTheChangedBundles_SecondRun_FindsEverythingCurrent()
    {
        // Has to come before the lists are read: the published and stored sets both lie under this
        // run's data folder.
        var first = PlayerProcess.DevHost.Run(folder, Frames, "--headless");
        Assert.True(first.ExitCode == 0, first.ToString());
        var layout = new RoadLayout(folder);
        var packaged = BundleList.Load(RoadLayout.ListOf(layout.Packaged));
        var published = BundleList.Load(RoadLayout.ListOf(layout.Published));
        Assert.Equal(ContentSets.PackagedResourceVersion, packaged.Version);
        Assert.Equal(ContentSets.PublishedResourceVersion, published.Version);
        // The signature covers the raw bytes of the list and sits beside it under the same name
        // plus a suffix, so the file is read as bytes and not parsed first.
        Assert.True(ContentSignature.Verify(File.ReadAllBytes(RoadLayout.ListOf(layout.Published)),
            File.ReadAllBytes(RoadLayout.ListOf(layout.Published) + ContentSignature.FileSuffix),
            File.ReadAllText(Path.Combine(folder["data"], DevelopmentKeys.FolderName, Tarn.Content.Signing.ContentSigningKey.PublicKeyFileName))));

        // Exactly the rows whose digest moved were downloaded, into the writable set, with the published bytes.
        var changed = published.Rows.Values.Where(r => packaged.Rows.GetValueOrDefault(r.File)?.MD5 != r.MD5).Select(r => r.File).ToHashSet();
        // A row missing from the packaged list counts as changed too, since its null digest
        // differs from the published one.
        Assert.Contains(SamplePatch.BannerBundle, changed);
        Assert.Contains(SamplePatch.NoteBundle, changed);
        Assert.True(changed.Count < published.Rows.Count, "some bundles must be unchanged, and stay packaged");
        Assert.Contains($"需要更新资源数：{changed.Count}", first.Output, StringComparison.Ordinal);
        Assert.Contains("热更完成", first.Output, StringComparison.Ordinal);

        var stored = BundleList.Load(RoadLayout.ListOf(layout.Stored));
        Assert.Equal(published.Version, stored.Version);
        // Sorted on both sides, so the lists must name the same files but may hold them in any
        // order.
        Assert.Equal(published.Rows.Keys.Order(), stored.Rows.Keys.Order());
        foreach (var row in stored.Rows.Values)
        {
            var file = Path.Combine(layout.Stored, row.File);
            // "True" marks a bundle still read from the packaged set: it has a row in the stored
            // list but no file in the stored folder. "False" marks a downloaded one, whose file
            // must be there.
            var streaming = row.Extra[0] == "True";
            Assert.Equal(published.Rows[row.File].MD5, row.MD5);
            Assert.Equal(!changed.Contains(row.File), streaming);
            if (streaming) Assert.False(File.Exists(file), $"{row.File} is unchanged and must not be downloaded");
            else Assert.Equal(row.MD5, MD5Of(file));
        }
        // Write times, not digests, are compared after the second run: a bundle fetched again with
        // the same bytes would keep its digest but not its time.
        var downloadedAt = changed.ToDictionary(f => f, f => File.GetLastWriteTimeUtc(Path.Combine(layout.Stored, f)));

        var second = PlayerProcess.DevHost.Run(folder, Frames / 2, "--headless");
        Assert.True(second.ExitCode == 0, second.ToString());
        // Both numbers are the published version, which shows that the second start read the
        // stored list and not the older packaged one.
        Assert.Contains($"当前版本号---{published.Version}热更新的版本号---{published.Version}", second.Output, StringComparison.Ordinal);
        Assert.Contains("设置更新完成", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("开始热更", second.Output, StringComparison.Ordinal);
        foreach (var (file, time) in downloadedAt)
            Assert.Equal(time, File.GetLastWriteTimeUtc(Path.Combine(layout.Stored, file)));
    }

    [Fact]
    public void OnCarrierData_TheDownloadWaitsForTheUsersConfirmation()
    {
        var run = PlayerProcess.DevHost.Run(folder, Frames / 2, "--headless", "--network", "carrier");

        // A run of set frames that ends on the question waits for a user who is not there: it fails and says why.
        Assert.True(run.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, run.ToString());
        Assert.Contains("The boot stopped on a question: ", run.Error, StringComparison.Ordinal);
        Assert.Contains("是数据流量", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("开始热更", run.Output, StringComparison.Ordinal);
        // The banner is among the bundles a full update downloads, so its absence shows that the
        // update did not go ahead without an answer.
        Assert.False(File.Exists(Path.Combine(new RoadLayout(folder).Stored, SamplePatch.BannerBundle)));
    }

    [Fact]
    public void WithoutANetwork_NothingIsFetched_AndTheBootStandsOnTheRetryAlert()
    {
        var run = PlayerProcess.DevHost.Run(folder, Frames / 2, "--headless", "--network", "none");

        Assert.True(run.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, run.ToString());
        Assert.Contains("The boot stopped on an alert: ", run.Error, StringComparison.Ordinal);
        // The two streams are joined because the test does not care which of them carries the
        // message.
        Assert.Contains("URL Error[", run.Output + run.Error, StringComparison.Ordinal);
        Assert.Contains("the device has no network connection", run.Output + run.Error, StringComparison.Ordinal);
        // The game's advert, a server of the SDK's, cannot load either.
        Assert.Contains("no network connection", run.Output.Split('\n').Where(l => l.Contains("AdLoadFail", StringComparison.Ordinal)).FirstOrDefault() ?? "", StringComparison.Ordinal);
        Assert.DoesNotContain("开始热更", run.Output, StringComparison.Ordinal);
        Assert.False(File.Exists(RoadLayout.ListOf(new RoadLayout(folder).Stored)), "no list may be stored without a network");
    }

    [Fact]
    public void APlayerKilledInTheMiddleOfADownload_EndsWithACompleteBundleSetOnTheNextStart()
    {
        // Bundles trickle in at 200 bytes a second, so the download is still running when the process is killed.
        using (var interrupted = PlayerProcess.DevHost.Start(folder, "--headless", "--serve-throttle", "200"))
        {
            // Polls every 50 ms for at most 600 rounds, about 30 seconds, and stops early if the
            // player exits. The further 2.5 seconds let the throttled download get under way
            // before the kill.
            var waited = 0;
            while (!interrupted.Output.Contains("开始热更", StringComparison.Ordinal) && !interrupted.HasExited && waited++ < 600) Thread.Sleep(50);
            Thread.Sleep(2500);
            // The kill only tests an interruption if the player is still running and has not
            // reported the update complete.
            Assert.False(interrupted.HasExited, interrupted.Output);
            Assert.DoesNotContain("热更完成", interrupted.Output, StringComparison.Ordinal);
            // Done before the restart, so two players do not work on the same folder at once.
            interrupted.Kill();
        }

        // Started without the throttle, so the remaining bundles can arrive within the run's
        // frames.
        var restarted = PlayerProcess.DevHost.Run(folder, Frames, "--headless");
        Assert.True(restarted.ExitCode == 0, restarted.ToString());
        Assert.Contains("热更完成", restarted.Output, StringComparison.Ordinal);
        var layout = new RoadLayout(folder);
        var published = BundleList.Load(RoadLayout.ListOf(layout.Published));
        var stored = BundleList.Load(RoadLayout.ListOf(layout.Stored));
        Assert.Equal(published.Version, stored.Version);
        Assert.Equal(published.Rows.Keys.Order(), stored.Rows.Keys.Order());
        // Only rows marked "False" have a file in the stored folder to hash; the others stay in
        // the packaged set.
        foreach (var row in stored.Rows.Values.Where(r => r.Extra[0] == "False"))
            Assert.Equal(published.Rows[row.File].MD5, MD5Of(Path.Combine(layout.Stored, row.File)));
    }

    /// <summary>
    /// Lower-case hex, because the result is compared with the list's digests as case-sensitive
    /// text.
    /// </summary>
    static string MD5Of(string file) => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(file)));

    public void Dispose() => folder.Dispose();
}
