/*
 * Runs the version check and bundle download against a local content service and compares what
 * ends up on disk, in the log and in the dialog. A test publishes a signed file set, starts the
 * world, sets its update options if it has any, calls StartCheck and steps frames with RunUntil.
 * Faults, mirrors, patches or damaged local files are arranged around that path. Tests of a second
 * run call StopWorld and start again over the same persistent directory, so the installed files
 * and their stored list carry over.
 */
using System.Text;
using Tarn.Engine.Logging;
using Tarn.Service;
using Tarn.Service.Faults;

namespace Tarn.Framework.Tests.Update;

/// <summary>The bundle download against a misbehaving content server, and interrupted runs.</summary>
public sealed class BundleDownloadTests : UpdateRoadTest
{
    /// <summary>
    /// The file that the fault and patch tests aim at; the other files of the set arrive
    /// undisturbed.
    /// </summary>
    const string Hero = "ui/hero.prefab.kessel";

    /// <summary>
    /// The order counts, because AssertCompleteSet expects the stored list to name the files in the
    /// order published. Sizes and seeds differ so that no file can pass for another.
    /// </summary>
    static readonly (string, byte[])[] Files =
    [
        (Hero, TestContentSet.Bytes(20_000, 21)),
        ("textures/map.png.kessel", TestContentSet.Bytes(30_000, 22)),
        ("Config", TestContentSet.DefaultConfig),
    ];

    /// <summary>
    /// The signed set and the versions record must carry the same number. Publishing again with a
    /// higher version is what makes an installed client see an update.
    /// </summary>
    void Publish(IReadOnlyList<(string, byte[])> files, int version = 1)
    {
        TestContentSet.Write(PublishedPath, version, files, TestContentSet.Keys.PrivateKeyPem);
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = version, ResURL = "" });
    }

    /// <summary>
    /// Looks at both halves of an installation: the bytes of each file and the ABFiles.txt that
    /// describes them. The stored list must have the new version, the names in published order and
    /// no row marked isStreaming.
    /// </summary>
    void AssertCompleteSet(IReadOnlyList<(string Name, byte[] Bytes)> files, int version)
    {
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        var stored = new ABResInfo(File.ReadAllText(Path.Combine(PersistentPath, "ABFiles.txt")), false);
        Assert.Equal(version, stored.Version);
        Assert.Equal(files.Select(f => f.Name), stored.dicFileInfo.Keys);
        Assert.All(stored.dicFileInfo.Values, r => Assert.False(r.isStreaming));
    }

    public enum Fault { Corrupt, Refuse, Truncate, ServerError, Stall }

    /// <summary>
    /// The fault hits only the first requests for Hero, as many as the failures value, so the next
    /// one succeeds and the error count must match exactly. Three digest failures or five transfer
    /// failures leave a dialog, and two server errors leave none. Each case runs with both pacings,
    /// because frames and workers must retry alike.
    /// </summary>
    [Theory]
    [InlineData(Fault.Corrupt, 3, "Version_Update_MD5Error", DownloadPacing.Frame)]
    [InlineData(Fault.Refuse, 5, "Version_Update_Error", DownloadPacing.Frame)]
    [InlineData(Fault.Truncate, 5, "Version_Update_Error", DownloadPacing.Frame)]
    [InlineData(Fault.ServerError, 2, null, DownloadPacing.Frame)]
    [InlineData(Fault.Stall, 5, "Version_Update_Error", DownloadPacing.Frame)]
    [InlineData(Fault.Corrupt, 3, "Version_Update_MD5Error", DownloadPacing.Worker)]
    [InlineData(Fault.Refuse, 5, "Version_Update_Error", DownloadPacing.Worker)]
    [InlineData(Fault.Truncate, 5, "Version_Update_Error", DownloadPacing.Worker)]
    [InlineData(Fault.ServerError, 2, null, DownloadPacing.Worker)]
    [InlineData(Fault.Stall, 5, "Version_Update_Error", DownloadPacing.Worker)]
    public void FailedTransfers_AreRetriedUntilTheyArrive_WithTheInformativeDialogs(Fault fault, int failures, string? dialog, DownloadPacing pacing)
    {
        Publish(Files);
        var rule = new[] { Hero }.ToHashSet();
        SetFaults(fault switch
        {
            Fault.Corrupt => new FaultOptions { Corrupt = new CorruptFault { Files = rule, FirstRequests = failures, ByteCount = 4 } },
            Fault.Refuse => new FaultOptions { Refuse = new FaultRule { Files = rule, FirstRequests = failures } },
            Fault.Truncate => new FaultOptions { Truncate = new TruncateFault { Files = rule, FirstRequests = failures } },
            Fault.Stall => new FaultOptions { Delay = Silent(Hero, failures) },
            _ => new FaultOptions { ServerError = new FaultRule { Files = rule, FirstRequests = failures } },
        });
        // The short stall limit makes the client give up silent transfers soon; the Stall case
        // needs five of them before the file arrives.
        StartWorld(transferStallSeconds: ShortStallSeconds);
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadPacing = pacing });
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the download did not complete");
        AssertCompleteSet(Files, 1);
        if (fault == Fault.Stall) Assert.Contains(Errors, e => e.Contains("Request stalled", StringComparison.Ordinal));
        // A damaged body arrives whole and fails at its digest, so it is logged with the digest
        // text. The other faults are logged as transfer errors with the file's address.
        var logPrefix = fault == Fault.Corrupt ? "文件MD5值错误 配置MD5:" : "DownLoad Error:" + Service.BaseUrl + Hero + "  ";
        Assert.Equal(failures, Errors.Count(e => e.StartsWith(logPrefix, StringComparison.Ordinal)));
        if (dialog is null)
        {
            Assert.False(DialogOpen);
        }
        else
        {
            // The dialog is still open after the download has finished, and nobody has pressed a
            // button. It only informs: it names the file, offers no cancel and does not hold up
            // the retries.
            var expected = dialog == "Version_Update_MD5Error" ? VerCheckLang.Version_Update_MD5Error : VerCheckLang.Version_Update_Error;
            Assert.True(DialogOpen);
            Assert.Equal(string.Format(expected, Hero), Screen.txtConfirmContent.text);
            Assert.False(Screen.btnCancel.gameObject.activeSelf);
        }
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// The digest in the list is right for the 10,000 bytes and only the listed size of 100 is
    /// wrong, so the size limit alone must stop the transfer. Waiting for two errors shows that the
    /// transfer is tried again, and nothing may reach the persistent directory.
    /// </summary>
    [Fact]
    public void ABodyLargerThanItsListedSize_IsCutOff_AndCountsAsAFailedTransfer()
    {
        var list = new StringBuilder("1|content\n");
        var big = TestContentSet.Bytes(10_000, 3);
        File.WriteAllBytes(Path.Combine(PublishedPath, "big.kessel"), big);
        list.Append("big.kessel|").Append(MD5Utils.MD5ByteFile(big)).Append("|100\n");
        TestContentSet.WriteList(PublishedPath, list.ToString(), TestContentSet.Keys.PrivateKeyPem);
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => Errors.Count(e => e.StartsWith("DownLoad Error:", StringComparison.Ordinal)) >= 2, 2000));
        Assert.Contains(Errors, e => e.Contains("larger than the allowed 100 bytes", StringComparison.Ordinal));
        Assert.False(CheckDone);
        Assert.False(File.Exists(Path.Combine(PersistentPath, "big.kessel")));
    }

    /// <summary>
    /// Config counts as a file too: 2 bundles make 3 files and 3 workers, while 11 bundles make 12
    /// files and stop at 5 workers.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 1)]
    [InlineData(11, 5, 1)]
    [InlineData(11, 5, 2)]
    [InlineData(11, 5, 5)]
    public void TheWorkerPool_HoldsAtMostFive_AndLaunchesTheSettingsNumberOfDownloadsPerFrame(int bundles, int workers, int launchesPerFrame)
    {
        var files = Enumerable.Range(0, bundles).Select(i => ($"b/{i:00}.kessel", TestContentSet.Bytes(2000, 100 + i)))
            .Append(("Config", TestContentSet.DefaultConfig)).ToArray();
        Publish(files);
        // Slow answers keep every launched worker busy while the frames are counted.
        SetFaults(new FaultOptions { Delay = new DelayFault { Duration = TimeSpan.FromSeconds(2), Files = files.Select(f => f.Item1).ToHashSet() } });
        StartWorld();
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = launchesPerFrame });
        StartCheck();

        Assert.True(RunUntil(() => Mgr.VersionCheck.downList is not null, 2000));
        // Keeps hold of the list itself, so that the last assertion can see it emptied when the
        // download is over.
        var pool = Mgr.VersionCheck.downList!;
        Assert.Equal(workers, pool.Count);
        var busy = new List<int>();
        // The first count is taken before any further frame, so it shows what the pass that made
        // the pool has already launched. With 5 workers and 2 launches a frame the counts are 2,
        // 4, 5, 5, 5, 5, 5; the two extra frames show that the number stays at the limit.
        for (var frame = 0; frame < workers + 2; frame++)
        {
            busy.Add(pool.Count(w => !w.IsCanDownload));
            Step(1);
        }
        Assert.Equal(Enumerable.Range(1, workers + 2).Select(frame => Math.Min(workers, frame * launchesPerFrame)), busy);

        Assert.True(RunUntil(() => CheckDone), "the download did not complete");
        AssertCompleteSet(files, 1);
        Assert.Empty(pool);
    }

    /// <summary>
    /// Digest addressing is asked for in both cases, and only the server differs: one has the
    /// digest copies, the other answers only by name.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithDigestAddresses_FilesComeFromTheirDigestCopies_OrByNameFromAServerWithoutThem(bool digestCopies)
    {
        Publish(Files);
        if (digestCopies)
        {
            foreach (var (name, bytes) in Files)
            {
                var copy = Path.Combine(PublishedPath, Tarn.Engine.Bundles.BundleAddress.ByDigest(name, MD5Utils.MD5ByteFile(bytes))!);
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.WriteAllBytes(copy, bytes);
            }
            // The copies under the names are stale (a cache that kept old bytes): a run that asked by name would fail its digests.
            foreach (var (name, _) in Files) File.WriteAllBytes(Path.Combine(PublishedPath, name), TestContentSet.Bytes(100, 7));
        }
        StartWorld();
        AppSetting.ConfigureUpdate(new AppUpdateSettings { ContentAddresses = ContentAddresses.Digest, DownloadPacing = DownloadPacing.Worker });
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the download did not complete");
        AssertCompleteSet(Files, 1);
        // Leaves out the requests for the bundle list and the versions record, so that only
        // transfers of set files are counted.
        var bundleRequests = Requests.Where(line => !line.Contains("ABFiles.txt", StringComparison.Ordinal) && !line.StartsWith("GET /Version", StringComparison.Ordinal)).ToArray();
        if (digestCopies)
        {
            // One request per file and all of them under /by-md5/: no file was asked for twice or
            // by its name.
            Assert.Equal(Files.Length, bundleRequests.Length);
            Assert.All(bundleRequests, line => Assert.Contains("GET /by-md5/", line, StringComparison.Ordinal));
        }
        else
        {
            // The first misses on digest copies (at most one per transfer already started), then every file by name,
            // and no failure counted or shown.
            var misses = bundleRequests.Count(line => line.Contains("GET /by-md5/", StringComparison.Ordinal));
            Assert.InRange(misses, 1, Files.Length);
            // After falling back, each file is fetched by name once; the misses on digest copies
            // are not retries and must not open the dialog.
            Assert.All(Files, f => Assert.Equal(1, Fetches(f.Item1)));
            Assert.Contains(Log.Messages(LogSeverity.Warning), m => m.Contains("no copy of", StringComparison.Ordinal));
            Assert.False(DialogOpen);
        }
        Assert.DoesNotContain(Errors, e => e.StartsWith("文件MD5值错误", StringComparison.Ordinal));
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// The addresses are tried in the order ResURL, then ResMirrors: a closed port, a service that
    /// damages files, and the good one. Trouble with one address must lead to the next without
    /// counting towards the retry dialog.
    /// </summary>
    [Fact]
    public async Task WithADeadFirstMirrorAndACorruptingSecond_TheSetComesFromTheThird_WithoutARetryDialog()
    {
        Publish(Files);
        int deadPort;
        // Listening on port 0 makes the system pick a free port. Once the listener is disposed
        // nothing answers there, so connections to it fail.
        using (var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            listener.Start();
            deadPort = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        }
        // Serves the same directory and versions as the main service but changes 4 bytes in each
        // file of the set, so its files arrive and then fail their digests. It has no request
        // limit on the fault, so repeating the request there could not help.
        await using var corrupting = await ContentService.StartAsync(new ServiceOptions
        {
            Urls = "http://127.0.0.1:0",
            ContentDirectory = PublishedPath,
            VersionsFile = VersionsPath,
            Faults = new FaultOptions { Corrupt = new CorruptFault { Files = Files.Select(f => f.Item1).ToHashSet(), ByteCount = 4 } },
        });
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 1, ResURL = $"http://127.0.0.1:{deadPort}/", ResMirrors = new[] { corrupting.BaseUrl, Service.BaseUrl } });
        StartWorld();
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadPacing = DownloadPacing.Worker });
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the download did not complete");
        AssertCompleteSet(Files, 1);
        Assert.All(Files, f => Assert.Equal(1, Fetches(f.Item1)));
        Assert.Contains(Log.Messages(LogSeverity.Warning), m => m.Contains($"Content address {corrupting.BaseUrl} set aside", StringComparison.Ordinal));
        Assert.False(DialogOpen);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Damaged flips a byte in the middle of the patch, Missing lists a patch that is not on the
    /// server, and WrongBase alters the installed file. Unsigned does have a signature, but one
    /// made with a key other than the set's.
    /// </summary>
    public enum PatchCase { Applied, Damaged, Missing, WrongBase, Unsigned }

    /// <summary>
    /// Whatever happens to the patch, the second version must be installed completely and without a
    /// dialog. Only Applied avoids the whole download. Damaged and WrongBase fetch the patch and
    /// then reject it, Missing gets no patch, and Unsigned must not even ask for one.
    /// </summary>
    [Theory]
    [InlineData(PatchCase.Applied)]
    [InlineData(PatchCase.Damaged)]
    [InlineData(PatchCase.Missing)]
    [InlineData(PatchCase.WrongBase)]
    [InlineData(PatchCase.Unsigned)]
    public void AChangedFileWhoseInstalledCopyAPatchStartsFrom_ComesAsThePatch_OrWholeOnAnyDoubt(PatchCase patchCase)
    {
        var big = TestContentSet.Bytes(200_000, 31);
        (string, byte[])[] first = [(Hero, big), .. Files.Skip(1)];
        // The first run installs version 1 and so provides the base that the patch starts from.
        Publish(first);
        StartWorld();
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadPatches = true });
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        StopWorld();

        var changed = (byte[])big.Clone();
        // Replaces 2,000 of the 200,000 bytes and keeps the length, so old and new differ only
        // from 50,000 to 52,000.
        TestContentSet.Bytes(2_000, 32).CopyTo(changed, 50_000);
        (string, byte[])[] next = [(Hero, changed), .. Files.Skip(1)];
        Publish(next, 2);
        var patch = Tarn.Engine.Bundles.BundlePatch.Make(big, changed);
        // The entry ties the patch to the digests of the old and the new file, and its Address
        // decides where the patch is published. The byte flipped afterwards leaves the length
        // unchanged, so a damaged patch still has its listed size.
        var entry = new Tarn.Engine.Bundles.BundlePatchEntry(Hero, MD5Utils.MD5ByteFile(big), MD5Utils.MD5ByteFile(changed), patch.Length);
        if (patchCase == PatchCase.Damaged) patch[patch.Length / 2] ^= 0xFF;
        if (patchCase != PatchCase.Missing)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(PublishedPath, entry.Address))!);
            File.WriteAllBytes(Path.Combine(PublishedPath, entry.Address), patch);
        }
        var patchList = Encoding.UTF8.GetBytes(Tarn.Engine.Bundles.BundlePatchList.Write([entry]));
        File.WriteAllBytes(Path.Combine(PublishedPath, Tarn.Engine.Bundles.BundlePatchList.FileName), patchList);
        var signedBy = patchCase == PatchCase.Unsigned ? Tarn.Engine.Security.ContentSignature.GenerateKeyPair().PrivateKeyPem : TestContentSet.Keys.PrivateKeyPem;
        File.WriteAllText(Path.Combine(PublishedPath, Tarn.Engine.Bundles.BundlePatchList.FileName + Tarn.Engine.Security.ContentSignature.FileSuffix),
            Tarn.Engine.Security.ContentSignature.Sign(patchList, signedBy));
        // The installed copy no longer has the bytes its row names (changed behind the road's back).
        if (patchCase == PatchCase.WrongBase) File.WriteAllBytes(Path.Combine(PersistentPath, Hero), TestContentSet.Bytes(big.Length, 33));

        StartWorld();
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadPatches = true });
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the update did not complete");

        AssertCompleteSet(next, 2);
        var patchFetched = Requests.Any(line => line.StartsWith("GET /" + entry.Address + " 200", StringComparison.Ordinal));
        // The request log covers both runs: the installation fetched Hero once, so a count of 2
        // means that the update fetched it whole again.
        var heroFetchedWhole = Fetches(Hero) == 2;
        Assert.Equal(patchCase is PatchCase.Applied or PatchCase.Damaged or PatchCase.WrongBase, patchFetched);
        Assert.Equal(patchCase != PatchCase.Applied, heroFetchedWhole);
        // Unsigned is left out here: without an accepted list there is no patch for Hero whose
        // rejection could be reported.
        if (patchCase is PatchCase.Damaged or PatchCase.Missing or PatchCase.WrongBase)
            Assert.Contains(Log.Messages(LogSeverity.Warning), m => m.StartsWith("Patch for " + Hero + " not used", StringComparison.Ordinal));
        Assert.False(DialogOpen);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// The 40 bundles and Config are far more than the 5 workers, so each worker has to go on to
    /// further files for the set to be complete. The frame loop stands still meanwhile.
    /// </summary>
    [Fact]
    public void WithWorkerPacing_AWorkerTakesItsNextFileItself_WithoutWaitingForAFrame()
    {
        var files = Enumerable.Range(0, 40).Select(i => ($"b/{i:00}.kessel", TestContentSet.Bytes(2000, 100 + i)))
            .Append(("Config", TestContentSet.DefaultConfig)).ToArray();
        Publish(files);
        StartWorld();
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadPacing = DownloadPacing.Worker });
        StartCheck();

        // The pass that makes the pool starts a chain on every worker; from here no frame runs until every file is staged.
        Assert.True(RunUntil(() => Mgr.VersionCheck.downList is not null, 2000));
        var pool = Mgr.VersionCheck.downList!;
        Assert.Equal(5, pool.Count);
        Assert.All(pool, w => Assert.True(w.IsChaining));
        // SpinUntil blocks the test thread without stepping the world, so files that appear in
        // staging can come only from the workers' own chains. The frames that follow finish the
        // check and move the set to its final place.
        var staged = SpinWait.SpinUntil(() => files.All(f => File.Exists(Path.Combine(StagingPath, f.Item1))), TimeSpan.FromMinutes(2));
        Assert.True(staged, $"{files.Count(f => File.Exists(Path.Combine(StagingPath, f.Item1)))} of {files.Length} files were staged without frames");

        Assert.True(RunUntil(() => CheckDone), "the download did not complete");
        AssertCompleteSet(files, 1);
        // One request for each file shows that no two workers took the same one.
        Assert.Equal(files.Length, Requests.Count(line => line.StartsWith("GET /b/", StringComparison.Ordinal) || line.StartsWith("GET /Config ", StringComparison.Ordinal)));
        Assert.Empty(pool);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// In the second case the head line is well formed but the size "12x" is not a number, so one
    /// bad row makes the whole list count as unreadable. The check must report this and go on, as
    /// on a first installation.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1|content\nui/hero.prefab.kessel|abc|12x\n")]
    [InlineData("\0\0\0\0")]
    public void AStoredListThatCannotBeRead_CountsAsNone_AndEverythingIsFetchedAgain(string damaged)
    {
        Publish(Files);
        Directory.CreateDirectory(PersistentPath);
        File.WriteAllText(Path.Combine(PersistentPath, "ABFiles.txt"), damaged);
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the check stood still");
        AssertCompleteSet(Files, 1);
        Assert.Contains(Errors, e => e.StartsWith("Bundle list " + AppSetting.PersistentDataURL + "ABFiles.txt cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The stored list still names Hero after the deletion, so the check must look at the disk as
    /// well as at the list. Version 2 has the same bytes as version 1, which leaves the missing
    /// file as the only reason to download.
    /// </summary>
    [Fact]
    public void AStoredFileDeletedFromTheWritableDirectory_IsDownloadedAgain_AndNothingElse()
    {
        Publish(Files);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        StopWorld();

        File.Delete(Path.Combine(PersistentPath, Hero));
        var mapPath = Path.Combine(PersistentPath, "textures/map.png.kessel");
        // An old, fixed write time works as a marker: if the map file were written again, even
        // with equal bytes, the time would change.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(mapPath, stamp);
        Publish(Files, 2);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));

        Assert.Contains("需要更新资源数：1", Log.Messages(LogSeverity.Info));
        Assert.Equal(Files[0].Item2, File.ReadAllBytes(Path.Combine(PersistentPath, Hero)));
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(mapPath));
        var stored = new ABResInfo(File.ReadAllText(Path.Combine(PersistentPath, "ABFiles.txt")), false);
        // A row keeps the version in which its file was last downloaded: Hero moves to 2, while
        // the untouched map stays at 1 in a list that is itself at version 2.
        Assert.Equal(2, stored.dicFileInfo[Hero].Version);
        Assert.Equal(1, stored.dicFileInfo["textures/map.png.kessel"].Version);
    }

    /// <summary>
    /// The row count tells which Config the open database was built from: 1 for the first set, 2
    /// for the second. A database kept from the first run would still answer 1.
    /// </summary>
    [Fact]
    public void ADownloadedConfig_ClearsTheDatabaseDigest_SoTheDatabaseIsRebuilt()
    {
        Publish(Files);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        Assert.Equal(1, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
        StopWorld();

        var newConfig = TestContentSet.ConfigSource("create table Item (Id integer); insert into Item values (1); insert into Item values (2); create table Extra (A text);");
        // Swaps only the Config entry and keeps the order, so the update consists of that one
        // file.
        var next = Files.Select(f => f.Item1 == "Config" ? ("Config", newConfig) : f).ToArray();
        Publish(next, 2);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        Assert.Equal(2, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
        Assert.False(Mgr.VersionCheck.IsUseStreamingConfig);
    }
}
