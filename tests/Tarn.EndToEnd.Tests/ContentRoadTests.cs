/*
 * Checks how ContentRoad prepares content for a player: it builds a packaged and a published set,
 * signs and serves the latter, offers an installer, and republishes when a source file is saved.
 * Most tests call Prepare in-process and then look at the HTTP answers or at the files left on
 * disk, while two start the development host as a process to check its exit code and output.
 * Directories maps a temporary folder to the player's four folders. Calling it again yields the
 * same paths, so a second Prepare meets the first one's state.
 */
using Tarn.DevHost;
using Tarn.Engine.Security;
using Tarn.Player;
using Tarn.Player.Storage;

namespace Tarn.EndToEnd.Tests;

/// <summary>The player's preparation of the update road, without running a world.</summary>
public sealed class ContentRoadTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    /// <summary>
    /// The arguments are positional: resources, packaged data, writable data, cache. Tests later
    /// find the published set below the writable one and the packaged set below the second.
    /// </summary>
    PlayerDirectories Directories() => new(folder["resources"], folder["packaged"], folder["data"], folder["cache"]);

    [Fact]
    public async Task Prepare_BuildsBothSets_SignsThePublishedList_AndServesIt()
    {
        var directories = Directories();
        // Declared outside the using block because its header is checked after the road, and with
        // it the service, has been disposed.
        string signedList;
        using (var road = ContentRoad.Prepare(new ContentRoadOptions { AppVersion = "1.0.0" }, directories, RoadLayout.Platform))
        {
            Assert.StartsWith("http://127.0.0.1:", road.ServerUrl, StringComparison.Ordinal);
            Assert.EndsWith("/", road.ServerUrl, StringComparison.Ordinal);
            using var http = new HttpClient();
            var answer = await http.GetStringAsync(road.ServerUrl + "Version?v=1.0.0&pf=Linux&pftype=201");
            Assert.Contains("\"ResVersion\":2", answer, StringComparison.Ordinal);
            signedList = await http.GetStringAsync(road.ServerUrl + "ABFiles.txt");
            // The signature is served beside the list, under the list's name plus the suffix. It
            // is checked over the UTF-8 bytes of the text as received, so the served list must be
            // exactly the one that was signed.
            var signature = await http.GetStringAsync(road.ServerUrl + "ABFiles.txt" + ContentSignature.FileSuffix);
            Assert.True(ContentSignature.Verify(System.Text.Encoding.UTF8.GetBytes(signedList), signature, road.PublicKeyPem));
        }

        // The packaged set stays at version 1 while the published list opens with "2|"; that step
        // is what gives a player something to update to.
        Assert.Equal(1, BundleList.Load(Path.Combine(directories.PackagedData, RoadLayout.Platform, "ABFiles.txt")).Version);
        Assert.StartsWith("2|", signedList, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AnnounceInstaller_OffersTheNextVersionInApp_WhoseServedPackageMatchesTheAnsweredDigest()
    {
        using var road = ContentRoad.Prepare(new ContentRoadOptions { AppVersion = "1.0.9" }, Directories(), RoadLayout.Platform);
        using var http = new HttpClient();
        var versionUrl = road.ServerUrl + "Version?v=1.0.9&pf=Linux&pftype=201";
        // Asked before the announcement, so the later answer to the same address can only have
        // changed through AnnounceInstaller, with the service still running.
        Assert.Contains("\"IsAPPDownLoad\":false", await http.GetStringAsync(versionUrl), StringComparison.Ordinal);

        road.AnnounceInstaller();

        using var answer = System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(versionUrl));
        var record = answer.RootElement;
        Assert.Equal("1.0.9.1", record.GetProperty("AppVersion").GetString());
        Assert.True(record.GetProperty("IsAPPDownLoad").GetBoolean());
        var address = record.GetProperty("AppDownloadURL").GetString()!;
        // ServerUrl ends in a slash, so this prefix means the package comes from the road's own
        // service.
        Assert.StartsWith(road.ServerUrl, address, StringComparison.Ordinal);
        var package = await http.GetByteArrayAsync(address);
        Assert.Equal(record.GetProperty("AppDownloadMD5").GetString(), Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(package)));
        // The archive is opened from the same bytes whose digest was just compared, so the version
        // in its manifest belongs to the package a client would accept.
        using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(package));
        using var manifest = System.Text.Json.JsonDocument.Parse(archive.GetEntry(Tarn.Player.Sdk.InstallerPackage.ManifestEntry)!.Open());
        Assert.Equal("1.0.9.1", manifest.RootElement.GetProperty(Tarn.Player.Sdk.InstallerPackage.VersionKey).GetString());
    }

    [Theory]
    [InlineData("1.0.0", "1.0.1")]
    [InlineData("1.0.9", "1.0.9.1")]
    [InlineData("1.2.19", "1.2.20")]
    [InlineData("2", "3")]
    [InlineData("1.0-beta", "1.0-beta.1")]
    public void NextVersion_OrdersAfterTheCurrentAsTextComparesThem(string version, string next) => Assert.Equal(next, DevelopmentInstaller.NextVersion(version));

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the sample's code then goes into both sets: its next release belongs to the sample's patch
    public void ADevelopersContentSource_IsPublishedAsItStands_WithoutTheSamplesPatch(bool withoutHotFix)
    {
        var source = folder["source"];
        Directory.CreateDirectory(Path.Combine(source, "Data"));
        File.WriteAllText(Path.Combine(source, "Data", "Hello.txt"), "hello");
        // A set that carries game code is a game's: it needs the UI root the player builds at start.
        Directory.CreateDirectory(Path.Combine(source, "UI"));
        File.WriteAllText(Path.Combine(source, "UI", "UIRoot.prefab"), """{"name": "UIRoot", "rectTransform": {"anchorMin": {"x": 0, "y": 0}, "anchorMax": {"x": 1, "y": 1}}}""");
        var directories = Directories();

        // The road is disposed at once, because the checks below need only the two sets it leaves
        // on disk.
        using (ContentRoad.Prepare(new ContentRoadOptions { AppVersion = "1.0.0", ContentSource = source, WithoutHotFix = withoutHotFix }, directories, RoadLayout.Platform)) { }

        var packaged = BundleList.Load(RoadLayout.ListOf(Path.Combine(directories.PackagedData, RoadLayout.Platform)));
        var published = BundleList.Load(RoadLayout.ListOf(Path.Combine(directories.WritableData, ContentRoad.ServiceFolderName, ContentRoad.PublishedFolderName, RoadLayout.Platform)));
        Assert.DoesNotContain(SamplePatch.BannerBundle, published.Rows.Keys);
        // Rows are compared as sorted pairs of name and digest, so neither their order nor the
        // list's version number counts, but a bundle missing, added or changed in either set does.
        Assert.Equal(packaged.Rows.Values.Select(r => (r.File, r.MD5)).Order(), published.Rows.Values.Select(r => (r.File, r.MD5)).Order());
    }

    [Fact]
    public void PreparingAgain_KeepsTheKeyAndEveryBundleByteForByte()
    {
        var directories = Directories();
        var options = new ContentRoadOptions { AppVersion = "1.0.0" };
        string firstKey;
        // The road is closed before the snapshot and before the second Prepare, so the two runs
        // share nothing but the folders.
        using (var road = ContentRoad.Prepare(options, directories, RoadLayout.Platform)) firstKey = road.PublicKeyPem!;
        var published = Path.Combine(directories.WritableData, ContentRoad.ServiceFolderName, ContentRoad.PublishedFolderName, RoadLayout.Platform);
        var before = Snapshot(published);

        // The same key must come back, or a player that trusts the first one would refuse lists
        // signed by the second run.
        using (var road = ContentRoad.Prepare(options, directories, RoadLayout.Platform)) Assert.Equal(firstKey, road.PublicKeyPem);

        Assert.Equal(before, Snapshot(published));
    }

    [Fact]
    public void ContentSets_UnchangedInputs_SkipTheBuild_AndAnyChangedInputOrDamagedOutputBuildsAgain()
    {
        var source = folder["source"];
        Directory.CreateDirectory(Path.Combine(source, "Data"));
        File.WriteAllText(Path.Combine(source, "Data", "Hello.txt"), "hello");
        var keys = DevelopmentKeys.LoadOrCreate(folder["keys"]);
        var output = folder["out"];
        var patch = folder["patch"];
        Directory.CreateDirectory(Path.Combine(patch, "Data"));
        File.WriteAllText(Path.Combine(patch, "Data", "Hello.txt"), "hello from the patch");
        // Source, staging, output and keys are the same in each call; only the version and the
        // patch vary, so a rebuild can be traced to the one input a step changed.
        ContentBuildResultSummary Build(int version = 1, string? patchDirectory = null) =>
            new(ContentSets.Build(source, patchDirectory, folder["staging"], output, RoadLayout.Platform, version, null, keys));

        Assert.NotEqual(0, Build().Rebuilt);
        var list = Path.Combine(output, "ABFiles.txt");
        var listWritten = File.GetLastWriteTimeUtc(list);
        var again = Build();
        // A skipped build changes nothing but still reports the files of the set, so the result
        // must not be empty.
        Assert.Equal((0, true), (again.Rebuilt, again.Files > 0));
        // An unchanged write time shows that the list was left alone, not written again with the
        // same text.
        Assert.Equal(listWritten, File.GetLastWriteTimeUtc(list));

        File.WriteAllText(Path.Combine(source, "Data", "Hello.txt"), "hello again");
        Assert.NotEqual(0, Build().Rebuilt);
        // Building once more without a change shows that the rebuild recorded the new input;
        // otherwise each later build would run in full.
        Assert.Equal(0, Build().Rebuilt);
        // Only the version differs here, and the list's header must follow it. It also brings the
        // set to version 2, so in the next step the patch is the only new input.
        Build(version: 2);
        Assert.StartsWith("2|", File.ReadAllText(list), StringComparison.Ordinal);

        // A patch laid over the source is an input too: its files replace the source's.
        Assert.NotEqual(0, Build(version: 2, patch).Rebuilt);
        Assert.Equal(0, Build(version: 2, patch).Rebuilt);
        File.WriteAllText(Path.Combine(patch, "Data", "Hello.txt"), "hello from the next patch");
        Assert.NotEqual(0, Build(version: 2, patch).Rebuilt);
        // Staging holds the source with the patch laid over it. Both have Data/Hello.txt, and the
        // patch's text must win.
        Assert.Equal("hello from the next patch", File.ReadAllText(Path.Combine(folder["staging"], "Data", "Hello.txt")));

        // A set whose output lost a file is built again, though its inputs did not change.
        var bundle = Directory.EnumerateFiles(output, "*.kessel", SearchOption.AllDirectories).First();
        File.Delete(bundle);
        // The inputs equal those of the last build, so only a check of the output itself can
        // notice the deleted bundle and bring it back.
        Build(version: 2, patch);
        Assert.True(File.Exists(bundle));
    }

    /// <summary>
    /// Reduces a build result to two numbers: the files in the set, and those the build reports as
    /// changed, which is 0 for a skipped build.
    /// </summary>
    readonly record struct ContentBuildResultSummary(int Files, int Rebuilt)
    {
        public ContentBuildResultSummary(Tarn.Content.ContentBuildResult result) : this(result.Files.Count, result.Changed.Count()) { }
    }

    [Fact]
    public void WithAnOutsideServer_NothingIsServed_AndTheGivenKeyIsUsed()
    {
        var (_, publicPem) = ContentSignature.GenerateKeyPair();
        File.WriteAllText(folder["key.pem"], publicPem);

        // The server address is given without its closing slash, and the road must add it, because
        // callers append names such as "ABFiles.txt" directly.
        using var road = ContentRoad.Prepare(new ContentRoadOptions { AppVersion = "1.0.0", ServerUrl = "http://example.test:8080", PublicKeyFile = folder["key.pem"] },
            Directories(), RoadLayout.Platform);

        Assert.Null(road.Service);
        Assert.Equal("http://example.test:8080/", road.ServerUrl);
        Assert.Equal(publicPem, road.PublicKeyPem);
        // With an outside server no set is published locally, so the service folder must not even
        // be created.
        Assert.False(Directory.Exists(Path.Combine(folder["data"], ContentRoad.ServiceFolderName)));
    }

    [Fact]
    public void WithAnOutsideServerAndNoKey_TheDataFoldersDevelopmentKeyIsTrusted()
    {
        using var road = ContentRoad.Prepare(new ContentRoadOptions { AppVersion = "1.0.0", ServerUrl = "http://example.test:8080/" }, Directories(), RoadLayout.Platform);

        // LoadOrCreate reads the key pair that Prepare left in the data folder. Had Prepare not
        // stored it there, this call would make a new pair and the keys would differ.
        Assert.Equal(DevelopmentKeys.LoadOrCreate(folder["data"]).PublicKeyPem, road.PublicKeyPem);
    }

    /// <summary>
    /// Some rows are bad by their value, such as an unknown network name or a throttle of 0. Others
    /// are bad by combination: a throttle together with an outside server, or a public key without
    /// one.
    /// </summary>
    [Theory]
    [InlineData("--server", "ftp://host/")]
    [InlineData("--server", "http://127.0.0.1:1/", "--serve-throttle", "100")]
    [InlineData("--public-key", "key.pem")]
    [InlineData("--network", "satellite")]
    [InlineData("--serve-throttle", "0")]
    [InlineData("--hotfix", "/nowhere/HotFix_Tarn.dll")]
    public void BadRoadOptions_FailWithoutRunning(params string[] arguments)
    {
        // The row's options are spliced into an otherwise valid short run, so a failure comes from
        // them alone.
        var result = PlayerProcess.DevHost.Run(["--headless", "--frames", "1", .. arguments, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.NotEqual(PlayerApp.ExitOk, result.ExitCode);
        Assert.False(string.IsNullOrWhiteSpace(result.Error), result.ToString());
        // The options must be refused before the player starts, so its "Player on" line may not
        // appear.
        Assert.DoesNotContain("Player on", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void AQuitBeforeTheGameCodeIsLoaded_IsNoError()
    {
        // A single frame ends the run before the game code is loaded; the shutdown must cope with
        // that and still exit with ExitOk.
        var result = PlayerProcess.DevHost.Run(["--headless", "--frames", "1", "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.Equal(PlayerApp.ExitOk, result.ExitCode);
        Assert.DoesNotContain("ILRInvokeError", result.Output + result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ContentLiveReload_ASave_IsPublishedAtTheNextVersion_ABrokenOneKeepsTheServedContent()
    {
        var source = folder["source"];
        Directory.CreateDirectory(Path.Combine(source, "Data"));
        File.WriteAllText(Path.Combine(source, "Data", "Hello.txt"), "hello");
        File.WriteAllText(Path.Combine(source, "Data", "Other.txt"), "other");
        var directories = Directories();
        using var road = ContentRoad.Prepare(new ContentRoadOptions { AppVersion = "1.0.0", ContentSource = source, WithoutHotFix = true }, directories, RoadLayout.Platform);
        var watch = road.ContentWatch!;
        // Continuations run asynchronously so that the rest of the test does not run inside the
        // watcher's event call. The handlers use TrySetResult because a second event would make
        // SetResult throw; only the first result counts.
        var published = new TaskCompletionSource<(int Version, IReadOnlyList<string> Changed)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var refused = new TaskCompletionSource<IReadOnlyList<Tarn.Content.ContentProblem>>(TaskCreationOptions.RunContinuationsAsynchronously);
        watch.Published += (version, changed) => published.TrySetResult((version, changed));
        watch.Refused += problems => refused.TrySetResult(problems);
        // The path is taken from the published folder, so the test reads the same versions file
        // the service answers from.
        var versionsFile = EmbeddedService.VersionsFileOf(Path.Combine(directories.WritableData, ContentRoad.ServiceFolderName, ContentRoad.PublishedFolderName, RoadLayout.Platform));

        // The save comes after both handlers are attached, or its event could be missed and the
        // wait would run into its limit.
        File.WriteAllText(Path.Combine(source, "Data", "Hello.txt"), "hello again");
        // A safety net against a build that never comes, not a speed check.
        var (version, rebuilt) = await published.Task.WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(ContentSets.PublishedResourceVersion + 1, version);
        Assert.Contains(rebuilt, name => name.Contains("hello.txt", StringComparison.Ordinal));
        // Only the saved file's bundle may be reported. Names are matched in lower case although
        // the sources are Hello.txt and Other.txt.
        Assert.DoesNotContain(rebuilt, name => name.Contains("other.txt", StringComparison.Ordinal));
        Assert.Equal(version, Tarn.Service.Versions.VersionsFile.Load(versionsFile)[RoadLayout.Platform]!.ResVersion);

        Directory.CreateDirectory(Path.Combine(source, "UI"));
        // The JSON breaks off after a key, so the template cannot be parsed and the build must
        // report it through Refused.
        File.WriteAllText(Path.Combine(source, "UI", "Broken.prefab"), "{ \"name\": ");
        var problems = await refused.Task.WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Contains(problems, p => p.SourcePath.Contains("Broken.prefab", StringComparison.Ordinal));
        // A refused build must use up no version: both the watcher and the versions file stay at
        // the number of the last good one, so clients keep getting that set.
        Assert.Equal(version, watch.ResourceVersion);
        Assert.Equal(version, Tarn.Service.Versions.VersionsFile.Load(versionsFile)[RoadLayout.Platform]!.ResVersion);
    }

    /// <summary>
    /// Maps each file's path to its write time and length, so files added, removed or rewritten,
    /// even with the same content, make two snapshots differ. Signature files are left out, so
    /// signing again does not count as a change.
    /// </summary>
    static Dictionary<string, (DateTime, long)> Snapshot(string directory) =>
        Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(ContentSignature.FileSuffix, StringComparison.Ordinal))
            .ToDictionary(f => f, f => (File.GetLastWriteTimeUtc(f), new FileInfo(f).Length));

    public void Dispose() => folder.Dispose();
}
