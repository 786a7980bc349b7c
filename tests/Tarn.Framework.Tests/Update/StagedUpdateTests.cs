/*
 * Runs the client's content update against a test content service and compares the files on disk,
 * the stored list, the alerts and the logged errors with what was published. The usual path is
 * Publish, which writes a signed set and the version answer, then StartWorld and StartCheck, then
 * RunUntil until CheckDone or an alert. Tests that need an older set call Install first, which
 * walks that path once and stops the world, and then publish version 2 or damage the disk before
 * starting again. Fetches counts over the whole test, so expected counts include the first
 * install.
 */
using System.Text;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.Security;
using Tarn.Service.Faults;

namespace Tarn.Framework.Tests.Update;

/// <summary>
/// The staged update: the live set and its stored list stay exactly as they were until the whole new set is verified,
/// then switch over at once; damaged stored files are found at start and fetched again.
/// </summary>
public sealed class StagedUpdateTests : UpdateRoadTest
{
    /// <summary>
    /// Hero and Map lie in different folders, so a test can block, link or replace one folder and
    /// leave the other file usable.
    /// </summary>
    const string Hero = "ui/hero.prefab.kessel";
    const string Map = "textures/map.png.kessel";

    /// <summary>
    /// The seed decides the bytes: Hero takes seed and Map seed + 1, so Set(1) uses 1 and 2,
    /// Set(10) uses 10 and 11, and a byte comparison tells which set a file came from. Config is
    /// the same in each set unless a test passes its own.
    /// </summary>
    static (string Name, byte[] Bytes)[] Set(int seed, byte[]? config = null) =>
    [
        (Hero, TestContentSet.Bytes(40_000, seed)),
        (Map, TestContentSet.Bytes(60_000, seed + 1)),
        ("Config", config ?? TestContentSet.DefaultConfig),
    ];

    /// <summary>
    /// The stored list lies beside the live files. Tests read its version to see which set is
    /// installed, and its absence as the sign that no set is claimed.
    /// </summary>
    string ListPath => Path.Combine(PersistentPath, "ABFiles.txt");

    /// <summary>
    /// Publishes a set and announces the same version number. The result is the list text built
    /// from the files, even when listOverride replaces what the server hands out.
    /// </summary>
    string Publish(IReadOnlyList<(string, byte[])> files, int version, string? listOverride = null)
    {
        var text = TestContentSet.Write(PublishedPath, version, files, TestContentSet.Keys.PrivateKeyPem);
        // Runs after Write, which has just put its own list there, and signs with the same key, so
        // the replaced list still passes the signature check.
        if (listOverride is not null) TestContentSet.WriteList(PublishedPath, listOverride, TestContentSet.Keys.PrivateKeyPem);
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = version, ResURL = "" });
        return text;
    }

    /// <summary>Installs a set and gives the stored list's exact bytes.</summary>
    byte[] Install(IReadOnlyList<(string, byte[])> files, int version)
    {
        Publish(files, version);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the first install did not complete");
        // The world is stopped before the list is read, so the caller gets the finished bytes and
        // may change the disk before the next start.
        StopWorld();
        return File.ReadAllBytes(ListPath);
    }

    /// <summary>Installs version 1, publishes version 2 and stages all its files, as a switch-over about to move them finds them.</summary>
    ((string Name, byte[] Bytes)[] Old, (string Name, byte[] Bytes)[] Next, string NextList) InstallAndStageNext()
    {
        var old = Set(1);
        Install(old, 1);
        var next = Set(10);
        var nextList = Publish(next, 2);
        // Stages straight through StagedUpdate with no world running. No list is put into the
        // staging folder here: the callers write it themselves, because its presence is what marks
        // the switch-over as begun.
        var staging = new StagedUpdate(PersistentPath, StagingPath);
        foreach (var (name, bytes) in next) staging.Stage(name, bytes);
        return (old, next, nextList);
    }

    /// <summary>
    /// Compares the named files and the list byte for byte. Extra files beside them are not looked
    /// for, so this proves that nothing old was lost or changed, not that nothing was added.
    /// </summary>
    void AssertLiveSet(IReadOnlyList<(string Name, byte[] Bytes)> files, byte[] list)
    {
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.Equal(list, File.ReadAllBytes(ListPath));
    }

    /// <summary>
    /// Stops an update halfway and starts again. The first half proves that staging leaves the live
    /// set alone, the second that files staged before the stop are reused instead of fetched again.
    /// </summary>
    [Fact]
    public void AnInterruptedUpdate_LeavesTheOldSetExact_AndTheNextStartKeepsWhatItVerified()
    {
        var old = Set(1);
        var oldList = Install(old, 1);
        var files = Enumerable.Range(0, 8).Select(i => ($"set/{i}.kessel", TestContentSet.Bytes(150_000, 200 + i)))
            .Concat(Set(50)).ToArray();
        Publish(files, 2);
        // The throttle keeps the download running long enough to be stopped: at 150,000 bytes a
        // second, one of the eight 150,000-byte files takes about a second.
        SetFaults(new FaultOptions { Throttle = new ThrottleFault { BytesPerSecond = 150_000 } });
        StartWorld();
        StartCheck();

        // Lists finished staged files only. A name with the temporary suffix is a write that has
        // not been completed, and counting it would claim a file that may have to be fetched
        // again. The folder may not exist yet, which gives an empty list.
        string[] Staged() => Directory.Exists(StagingPath)
            ? [.. Directory.EnumerateFiles(StagingPath, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal))]
            : [];
        Assert.True(RunUntil(() => Staged().Length >= 2, 60_000), "nothing was staged");
        Assert.False(CheckDone);
        // Taken before the stop, because the second start removes the folder. The paths become
        // names with forward slashes, as the list and Fetches use them. A file staged after this
        // snapshot is simply not checked.
        var stagedBeforeStop = Staged().Select(f => Path.GetRelativePath(StagingPath, f).Replace('\\', '/')).ToArray();
        StopWorld();
        AssertLiveSet(old, oldList);

        // Lifts the throttle, so the second start is not slowed down.
        SetFaults(new FaultOptions());
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the second start did not complete");
        var stored = new ABResInfo(File.ReadAllText(ListPath), false);
        Assert.Equal(2, stored.Version);
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        // Every file verified before the stop was fetched once, by the first start only.
        Assert.All(stagedBeforeStop, name => Assert.Equal(1, Fetches(name)));
        // The log line shows that the second start really took the resuming path. The fetch counts
        // above show what that saved.
        Assert.Contains(Log.Messages(LogSeverity.Info), m => m.StartsWith("Resuming the update: ", StringComparison.Ordinal));
        Assert.False(Directory.Exists(StagingPath));
        // One Item row read through the open database shows that the start went on past the file
        // check and loaded the configuration.
        Assert.Equal(1, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
    }

    /// <summary>
    /// One file stays corrupt on each try while another is good. The good one may be staged, but
    /// the live set must not change as long as the new set is incomplete.
    /// </summary>
    [Fact]
    public void ABundleThatKeepsFailingItsDigest_LeavesTheOldSetAndListExact()
    {
        var old = Set(1);
        var oldList = Install(old, 1);
        var next = Set(10);
        Publish(next, 2);
        // Corrupts the first 1000 requests for Map, far more than the test waits for, so no retry
        // gets a good copy.
        SetFaults(new FaultOptions { Corrupt = new CorruptFault { Files = new HashSet<string> { Map }, FirstRequests = 1000, ByteCount = 2 } });
        StartWorld();
        StartCheck();

        // Two digest errors are awaited, not one: the second proves that the client asked again
        // and refused that copy too.
        Assert.True(RunUntil(() => Errors.Count(e => e.StartsWith("文件MD5值错误", StringComparison.Ordinal)) >= 2, 20_000));
        Assert.True(RunUntil(() => File.Exists(Path.Combine(StagingPath, Hero)), 20_000), "the good file was not staged");
        AssertLiveSet(old, oldList);
        Assert.False(CheckDone);
    }

    /// <summary>
    /// The list is signed with the right key and its digests fit the damaged bundle, so the
    /// transport checks pass and only the assembly's own signature can refuse the set. The three
    /// cases are no signature, one by a foreign key, and one made over other bytes.
    /// </summary>
    [Theory]
    [InlineData("unsigned")]
    [InlineData("signed by another key")]
    [InlineData("changed byte")]
    public void AHotFixAssemblyThatFailsItsSignature_InsideASignedList_IsRefused_AndTheOldSetAndListStay(string damage)
    {
        // The old set carries a correctly signed assembly, so the first install goes through and
        // there is a good bundle to lose.
        var code = TestContentSet.Bytes(5000, 7);
        var good = TestContentSet.HotFixBundle(code, ContentSignature.Sign(code, TestContentSet.Keys.PrivateKeyPem));
        var old = Set(1).Append((HotFixSignature.BundleFile, good)).ToArray();
        var oldList = Install(old, 1);

        var newCode = TestContentSet.Bytes(5000, 8);
        // A copy is changed and newCode stays as it was, because the last case signs newCode but
        // ships the copy. Flipping the lowest bit of byte 100 is enough to part the two.
        var changed = (byte[])newCode.Clone();
        changed[100] ^= 1;
        var bad = damage switch
        {
            "unsigned" => TestContentSet.HotFixBundle(newCode, null),
            "signed by another key" => TestContentSet.HotFixBundle(newCode, ContentSignature.Sign(newCode, ContentSignature.GenerateKeyPair().PrivateKeyPem)),
            _ => TestContentSet.HotFixBundle(changed, ContentSignature.Sign(newCode, TestContentSet.Keys.PrivateKeyPem)),
        };
        var next = Set(10).Append((HotFixSignature.BundleFile, bad)).ToArray();
        Publish(next, 2);
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 20_000), "no alert about the refused update");
        Assert.Equal(VerCheckLang.Content_Verify_Error, Screen.txtConfirmContent.text);
        Assert.Contains(Errors, e => e.StartsWith("The update is not installed, the current content is kept: Hot-fix assembly 'HotFix_Tarn'", StringComparison.Ordinal));
        Assert.False(CheckDone);
        AssertLiveSet(old, oldList);
        // The refused bundle must leave the staging folder, since a later start keeps the files it
        // finds staged.
        Assert.False(File.Exists(Path.Combine(StagingPath, HotFixSignature.BundleFile)));
        StopWorld();

        // The next start of the same published set refuses it again; it never runs on a half-installed set.
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => DialogOpen, 20_000));
        AssertLiveSet(old, oldList);
    }

    /// <summary>
    /// Rebuilds by hand the disk state of a switch-over cut in the middle, then starts with the
    /// service refusing requests. The client has to finish from the staged files alone and before
    /// it relies on the old stored list.
    /// </summary>
    [Fact]
    public void ASwitchOverCutShortByACrash_IsCompletedBeforeTheListIsRead()
    {
        // As the commit leaves it when the power goes mid-move: the staged list written, one file already moved over.
        var (old, next, nextList) = InstallAndStageNext();
        var committed = new ABResInfo(nextList, false);
        // The rows are written out again in the stored form, each with version 2, under the header
        // line. The same text is later compared with the stored list, so the switch-over must
        // carry it over unchanged.
        foreach (var row in committed.dicFileInfo.Values) row.Version = 2;
        var text = new StringBuilder("2|content\n");
        foreach (var row in committed.dicFileInfo.Values) text.Append(row.GetFileString()).Append('\n');
        AtomicFile.WriteAllBytes(Path.Combine(StagingPath, "ABFiles.txt"), Encoding.UTF8.GetBytes(text.ToString()));
        File.Move(Path.Combine(StagingPath, Hero), Path.Combine(PersistentPath, Hero), overwrite: true);
        // With requests refused the check cannot reach its end, so the test waits for the log line
        // below and not for CheckDone.
        Service.Faults = new FaultOptions { Refuse = new FaultRule() };
        // The first install already fetched these names, so the count is taken here and compared
        // at the end rather than expected to be zero.
        var fetchedBefore = next.Sum(f => Fetches(f.Name));

        StartWorld();
        StartCheck();
        // Three files were staged and Hero was moved by hand, which leaves Map and Config: the two
        // files the message counts.
        Assert.True(RunUntil(() => Log.Messages(LogSeverity.Info).Contains("Completed an interrupted switch-over to the staged update (2 files).")), "the switch-over was not completed");
        Assert.Equal(text.ToString(), File.ReadAllText(ListPath));
        foreach (var (name, bytes) in next) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.False(Directory.Exists(StagingPath));
        Assert.Equal(fetchedBefore, next.Sum(f => Fetches(f.Name)));
    }

    /// <summary>
    /// One stored file is deleted and one cut short. Both are found by looking at the disk against
    /// the stored list, although the published version has not changed.
    /// </summary>
    [Fact]
    public void MissingOrCutStoredFiles_AreFoundAtStart_AndFetchedAgainThroughTheDownloadRoad()
    {
        var set = Set(1);
        Install(set, 1);
        File.Delete(Path.Combine(PersistentPath, Hero));
        var map = Path.Combine(PersistentPath, Map);
        // Keeps the first 1000 of 60,000 bytes, so the length alone gives the damage away.
        File.WriteAllBytes(map, File.ReadAllBytes(map)[..1000]);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the repaired start did not complete");
        foreach (var (name, bytes) in set) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        // Two fetches are the install and the repair. Config was intact and stays at one, so a
        // repair does not fetch the whole set again.
        Assert.Equal(2, Fetches(Hero));
        Assert.Equal(2, Fetches(Map));
        Assert.Equal(1, Fetches("Config"));
        Assert.Contains(Errors, e => e == $"Stored bundle file {Hero} is missing; it is downloaded again.");
        Assert.Contains(Errors, e => e == $"Stored bundle file {Map} has 1000 bytes where the list says 60000; it is deleted and downloaded again.");
    }

    /// <summary>
    /// Calls StoredFileCheck directly. The update check is not started, so nothing but these calls
    /// can remove or replace a file.
    /// </summary>
    [Fact]
    public void AFileThatFailsToOpen_IsCheckedByDigest_AndOnlyADamagedOneIsDeleted()
    {
        var set = Set(1);
        Install(set, 1);
        var hero = Path.Combine(PersistentPath, Hero);
        var bytes = File.ReadAllBytes(hero);
        // Flips one bit and keeps the length at 40,000, so only the digest can show the damage.
        bytes[500] ^= 0x40;
        File.WriteAllBytes(hero, bytes);
        StartWorld();

        Assert.True(StoredFileCheck.DropIfDamaged(Hero));
        Assert.False(File.Exists(hero));
        // An intact file gives false and stays in place: a failure to open it must not cost a good
        // copy.
        Assert.False(StoredFileCheck.DropIfDamaged(Map));
        Assert.True(File.Exists(Path.Combine(PersistentPath, Map)));
        // RowOf turns an address under the persistent data folder into the list name. The same
        // name under the streaming assets address gives null, so such a file is not treated as a
        // stored one.
        Assert.Equal(Hero, StoredFileCheck.RowOf(AppSetting.PersistentDataURL + Hero));
        Assert.Null(StoredFileCheck.RowOf(AppSetting.StreamingAssetsURL + Hero));
    }

    /// <summary>
    /// Follows the repair of a single file in a running world: DropIfDamaged deletes it and hands
    /// out its list row, StoredFileRepair fetches by that row, and Finish ends the repair. The
    /// second half repeats this with a server copy that does not fit the row.
    /// </summary>
    [Fact]
    public void ADamagedFileFoundWhenOpened_IsFetchedAgainAtOnce_AndOnlyTheListedBytesArePutBack()
    {
        var set = Set(1);
        Install(set, 1);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        var hero = Path.Combine(PersistentPath, Hero);
        // As long as the real Hero, so the length fits the list and the digest has to decide.
        var other = TestContentSet.Bytes(40_000, 99);
        File.WriteAllBytes(hero, other);

        Assert.True(StoredFileCheck.DropIfDamaged(Hero, out var row));
        using (var repair = StoredFileRepair.Start(row!, Mgr.VersionCheck.remoteVersion.ResURL)!)
        {
            Assert.True(RunUntil(() => repair.isDone));
            // Finish comes after isDone and before error and the file are looked at, because the
            // outcome is only read once the repair is finished.
            repair.Finish();
            Assert.Null(repair.error);
        }
        Assert.Equal(set[0].Bytes, File.ReadAllBytes(hero));

        // A server whose copy is not the listed one: nothing is put in place, and the error says why.
        File.WriteAllBytes(hero, other);
        // Only the published file is exchanged, not the list, so the row still asks for the digest
        // of the first set.
        File.WriteAllBytes(Path.Combine(PublishedPath, Hero), TestContentSet.Bytes(40_000, 98));
        Assert.True(StoredFileCheck.DropIfDamaged(Hero, out row));
        using (var refused = StoredFileRepair.Start(row!, Mgr.VersionCheck.remoteVersion.ResURL)!)
        {
            Assert.True(RunUntil(() => refused.isDone));
            refused.Finish();
            Assert.StartsWith("the server's copy has the digest ", refused.error, StringComparison.Ordinal);
        }
        // DropIfDamaged had deleted the file and the refused copy did not take its place: a
        // missing file is preferred to wrong bytes.
        Assert.False(File.Exists(hero));
        Assert.Null(StoredFileRepair.Start(row!, contentAddress: ""));
    }

    /// <summary>
    /// Damages the configuration file, which the start itself needs. It has to be replaced within
    /// the same start, without an exception and without a second start.
    /// </summary>
    [Fact]
    public void ADamagedConfigSource_IsFetchedAgainInTheSameStart_AndTheBootGoesOn()
    {
        var set = Set(1);
        Install(set, 1);
        var config = Path.Combine(PersistentPath, "Config");
        var bytes = File.ReadAllBytes(config);
        // Inverts the middle byte and keeps the length, so a check of sizes alone would let the
        // file through.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(config, bytes);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the damaged start did not heal");
        Assert.Contains(Errors, e => e.StartsWith("Stored bundle file Config has the digest ", StringComparison.Ordinal));
        Assert.Empty(Exceptions);
        Assert.Equal(set[2].Bytes, File.ReadAllBytes(config));
        Assert.Equal(2, Fetches("Config"));
        Assert.Equal(1, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
    }

    /// <summary>
    /// The list is built over these 3000 bytes, so length and digest fit although the content is no
    /// usable configuration. Fetching again would bring the same bytes, so the file is kept and the
    /// configuration alert appears.
    /// </summary>
    [Fact]
    public void AConfigSourceThatMatchesItsRowButCannotBeUnpacked_TakesTheConfigurationErrorRoad()
    {
        // The publisher's own file is broken: downloading it again would not mend it, so the alert says so.
        Publish(Set(1, config: TestContentSet.Bytes(3000, 5)), 1);
        StartWorld();
        StartCheck();
        // The text is part of the condition, so another dialog does not end the wait.
        Assert.True(RunUntil(() => DialogOpen && Screen.txtConfirmContent.text == VerCheckLang.ConfigInit_Error), "no configuration alert");
        Assert.Contains(Errors, e => e == "Downloaded file Config matches its list row, so it is kept: the fault is not in the stored copy.");
        Assert.True(File.Exists(Path.Combine(PersistentPath, "Config")));
    }

    /// <summary>
    /// The update cannot write its staging folder. The alert must name the cause, the old set must
    /// stay whole, and confirming must carry on once writing works again.
    /// </summary>
    [Fact]
    public void AWriteFailureDuringTheDownload_ShowsTheSaveAlert_KeepsTheOldSet_AndRetriesUntilItFits()
    {
        var old = Set(1);
        var oldList = Install(old, 1);
        Publish(Set(10), 2);
        // The staging folder cannot be made (every write fails) until the folder above it takes new entries again.
        Assert.False(Directory.Exists(Path.Combine(PersistentRoot, "Staging")), "a finished update leaves no staging folder");
        var refusing = new UnwritableFolder(Path.Combine(PersistentRoot, "Staging"));
        StartWorld();
        StartCheck();

        // The disk is not full, so the alert gives the cause the disk gave instead of "out of storage".
        var prefix = VerCheckLang.Version_Update_WriteError[..VerCheckLang.Version_Update_WriteError.IndexOf('{', StringComparison.Ordinal)];
        Assert.True(RunUntil(() => DialogOpen && Screen.txtConfirmContent.text.StartsWith(prefix, StringComparison.Ordinal), 20_000), "no save alert");
        Assert.NotEqual(VerCheckLang.Version_Update_SaveError, Screen.txtConfirmContent.text);
        Assert.True(Screen.txtConfirmContent.text.Length > prefix.Length, "the alert does not give the cause");
        Assert.Contains(Errors, e => e.StartsWith("文件保存失败！！！！", StringComparison.Ordinal));
        AssertLiveSet(old, oldList);
        Assert.False(CheckDone);

        // The folder is released before the button is pressed, because the press starts the retry,
        // which would otherwise meet the same refusal.
        refusing.Dispose();
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the download did not resume once there was room");
        Assert.Equal(2, new ABResInfo(File.ReadAllText(ListPath), false).Version);
    }

    /// <summary>
    /// Digests are hexadecimal text, so their case must not matter. If it did, good files would be
    /// refused and the install would not complete.
    /// </summary>
    [Fact]
    public void UpperCaseDigestsInASignedList_MatchTheFiles()
    {
        var set = Set(1);
        // This first write only serves to get the list text. Publish below writes the set again
        // and signs the changed list.
        var text = TestContentSet.Write(PublishedPath, 1, set);
        // Only lines of three fields, name, digest and size, are changed, and only in the middle
        // field. The header has two fields and passes as it is, and names keep their case.
        var upper = string.Join('\n', text.Split('\n').Select(line => line.Split('|') is { Length: 3 } f ? $"{f[0]}|{f[1].ToUpperInvariant()}|{f[2]}" : line));
        Publish(set, 1, upper);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "an upper-case list did not install");
        Assert.Equal(1, Fetches(Hero));
    }

    /// <summary>
    /// Each case lowers one limit to 40 bytes and leaves the other at its default, so the refusal
    /// comes from the setting under test.
    /// </summary>
    [Theory]
    [InlineData("VersionAnswerMaxBytes")]
    [InlineData("BundleListMaxBytes")]
    public void UpdateRoadBodies_AreLimitedBySettings(string setting)
    {
        Publish(Set(1), 1);
        StartWorld();
        // Set before StartCheck, which sends the requests the limits apply to. Both bodies are
        // longer than 40 bytes: in the list, Hero's 21-character name and 32-character digest
        // already exceed it.
        AppSetting.ConfigureContent(setting == "VersionAnswerMaxBytes"
            ? new AppContentSettings { VersionAnswerMaxBytes = 40 }
            : new AppContentSettings { BundleListMaxBytes = 40 });
        StartCheck();
        Assert.True(RunUntil(() => DialogOpen, 20_000));
        Assert.Contains(Errors, e => e.Contains("larger than the allowed 40 bytes", StringComparison.Ordinal));
        Assert.False(File.Exists(ListPath));
    }

    /// <summary>Files outside the data folder that links in it point to: none may change.</summary>
    string OutsidePath => Path.Combine(PersistentRoot, "..", "outside");

    (string, string)[] OutsideFiles() =>
        [.. Directory.EnumerateFiles(OutsidePath, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Select(f => (f, Convert.ToHexString(File.ReadAllBytes(f))))];

    /// <summary>
    /// Compares sorted pairs of path and content, so a file added, removed or changed outside the
    /// data folder fails the test.
    /// </summary>
    void AssertOutsideUntouched((string, string)[] before) => Assert.Equal(before, OutsideFiles());

    /// <summary>
    /// The first three put a folder where a file belongs, FileAtStaging a file where a folder
    /// belongs. The linked ones put a symbolic link to OutsidePath or a file in it, so a write or
    /// recursive delete that follows the link would show there.
    /// </summary>
    public enum DiskObstacle { FolderAtBundle, FolderAtConfig, FolderAtStoredList, FileAtStaging, LinkedBundleFolder, LinkedBundleFile, LinkedStaging, LinkedStagedFolder }

    /// <summary>
    /// With updatePending the start installs version 2 over the obstacle. Without it version 1
    /// stays published and the start has to restore the same set.
    /// </summary>
    [Theory]
    [InlineData(DiskObstacle.FolderAtBundle, false)]
    [InlineData(DiskObstacle.FolderAtBundle, true)]
    [InlineData(DiskObstacle.FolderAtConfig, false)]
    [InlineData(DiskObstacle.FolderAtStoredList, false)]
    [InlineData(DiskObstacle.FileAtStaging, true)]
    [InlineData(DiskObstacle.LinkedBundleFolder, false)]
    [InlineData(DiskObstacle.LinkedBundleFolder, true)]
    [InlineData(DiskObstacle.LinkedBundleFile, true)]
    [InlineData(DiskObstacle.LinkedStaging, true)]
    [InlineData(DiskObstacle.LinkedStagedFolder, true)]
    public void WhatTheDiskHoldsInTheWay_MakesWay_AndTheStartEndsOnTheExactSet_WithNothingOutsideTouched(DiskObstacle obstacle, bool updatePending)
    {
        Install(Set(1), 1);
        var expected = updatePending ? Set(10) : Set(1);
        if (updatePending) Publish(expected, 2);
        Directory.CreateDirectory(Path.Combine(OutsidePath, "ui"));
        // Bait with the bundle's own file name: once ui links to OutsidePath,
        // ui/hero.prefab.kessel leads to exactly this file. Its 100 bytes fit no list row.
        File.WriteAllBytes(Path.Combine(OutsidePath, Path.GetFileName(Hero)), TestContentSet.Bytes(100, 99));
        File.WriteAllBytes(Path.Combine(OutsidePath, "ui", Path.GetFileName(Hero)), TestContentSet.Bytes(100, 98));
        // Recorded after the bait is laid and before the obstacle is set up, so it holds the state
        // that must survive.
        var outside = OutsideFiles();
        var staging = Path.Combine(PersistentRoot, "Staging");
        switch (obstacle)
        {
            case DiskObstacle.FolderAtBundle: ReplaceWithFolder(Path.Combine(PersistentPath, Hero)); break;
            case DiskObstacle.FolderAtConfig: ReplaceWithFolder(Path.Combine(PersistentPath, "Config")); break;
            case DiskObstacle.FolderAtStoredList: ReplaceWithFolder(ListPath); break;
            case DiskObstacle.FileAtStaging: File.WriteAllText(staging, "in the way"); break;
            case DiskObstacle.LinkedBundleFolder:
                // The real folder has to go first, because a link cannot be created under a name
                // that is taken.
                Directory.Delete(Path.Combine(PersistentPath, "ui"), recursive: true);
                Directory.CreateSymbolicLink(Path.Combine(PersistentPath, "ui"), OutsidePath);
                break;
            case DiskObstacle.LinkedBundleFile:
                File.Delete(Path.Combine(PersistentPath, Hero));
                File.CreateSymbolicLink(Path.Combine(PersistentPath, Hero), Path.Combine(OutsidePath, Path.GetFileName(Hero)));
                break;
            case DiskObstacle.LinkedStaging: Directory.CreateSymbolicLink(staging, OutsidePath); break;
            case DiskObstacle.LinkedStagedFolder:
                Directory.CreateDirectory(StagingPath);
                Directory.CreateSymbolicLink(Path.Combine(StagingPath, "ui"), OutsidePath);
                break;
        }

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the start did not reach the game");
        foreach (var (name, bytes) in expected) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.Equal(updatePending ? 2 : 1, new ABResInfo(File.ReadAllText(ListPath), false).Version);
        // Path.Exists answers for files and folders alike, so this also covers the case where a
        // plain file stood at the staging path.
        Assert.False(Path.Exists(staging));
        Assert.Empty(Exceptions);
        AssertOutsideUntouched(outside);
        // LinkTarget is null for ordinary entries. A link left in place would send later writes
        // outside, even if the bytes read through it were right.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(PersistentRoot, "*", SearchOption.AllDirectories), e => new FileInfo(e).LinkTarget is not null);
    }

    /// <summary>
    /// The inner folder makes the obstacle non-empty, so a plain, non-recursive delete cannot
    /// remove it.
    /// </summary>
    static void ReplaceWithFolder(string file)
    {
        File.Delete(file);
        Directory.CreateDirectory(Path.Combine(file, "inner"));
    }

    /// <summary>
    /// Audio gives two files in a folder or one file named audio, in opposite forms for seeds 1 and
    /// 10. For fileReplacesFolder true, Audio(1) compares true with true and gives the folder,
    /// Audio(10) compares true with false and gives the file; for false it is the other way round.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AListWhereAFileTakesAFoldersPlace_OrAFolderAFiles_SwitchesOverToTheExactNewSet(bool fileReplacesFolder)
    {
        (string, byte[])[] Audio(int seed) => fileReplacesFolder == (seed == 1)
            ? [("audio/click.wav.kessel", TestContentSet.Bytes(3000, seed)), ("audio/pop.wav.kessel", TestContentSet.Bytes(2000, seed + 1))]
            : [("audio", TestContentSet.Bytes(4000, seed))];
        Install([.. Set(1), .. Audio(1)], 1);
        (string Name, byte[] Bytes)[] next = [.. Set(10), .. Audio(10)];
        // The server's folder swaps the two as well.
        var published = Path.Combine(PublishedPath, "audio");
        // Publish writes into the existing folder, where a file cannot be created over a folder of
        // the same name or the reverse, so the old form is cleared first.
        if (Directory.Exists(published)) Directory.Delete(published, recursive: true);
        else File.Delete(published);
        Publish(next, 2);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the update did not reach the game");
        var stored = new ABResInfo(File.ReadAllText(ListPath), false);
        Assert.Equal(2, stored.Version);
        // Comparing all names, sorted, shows that no row of the old audio form is left in the
        // stored list.
        Assert.Equal(next.Select(f => f.Name).Order(StringComparer.Ordinal), stored.dicFileInfo.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in next) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.DoesNotContain(Errors, e => e.Contains("current content is kept", StringComparison.Ordinal));
    }

    /// <summary>
    /// The signature is valid, so only the comparison with the announced version can refuse the
    /// list. It has an alert of its own, and confirming must work once the server has caught up.
    /// </summary>
    [Fact]
    public void AStaleListBelowTheAnnouncedVersion_IsRefusedWithItsOwnAlert_AndTheRetryInstallsTheCurrentOne()
    {
        // A mirror serving the validly signed list of version 1 while the service announces 3: a freeze on a fresh device.
        var old = Set(1);
        TestContentSet.Write(PublishedPath, 1, old, TestContentSet.Keys.PrivateKeyPem);
        // Announced separately, because Publish would announce the same version as the list it
        // writes.
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 3, ResURL = "" });
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 20_000), "no alert about the stale list");
        Assert.Equal(VerCheckLang.Content_Stale_Error, Screen.txtConfirmContent.text);
        Assert.Contains(Errors, e => e.Contains("the list has version 1, below the version 3 the version service announces; it is refused as stale", StringComparison.Ordinal));
        Assert.False(File.Exists(ListPath));
        // No bundle was requested: the list is refused before any of its files is fetched.
        Assert.Equal(0, Fetches(Hero));

        var current = Set(30);
        Publish(current, 3);
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the retry did not install the announced version");
        Assert.Equal(3, new ABResInfo(File.ReadAllText(ListPath), false).Version);
        foreach (var (name, bytes) in current) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
    }

    /// <summary>
    /// Here the interrupted switch-over cannot be completed, because the staged list is unreadable,
    /// and the old list no longer fits the moved Hero. Neither set can be kept, so both are removed
    /// and version 2 is fetched in full.
    /// </summary>
    [Fact]
    public void ACommittedListThatCannotBeRead_LeavesNoMixedSet_TheContentIsDownloadedAgainInFull()
    {
        // As a build that let a "." row through left it: the manifest-like first file moved over, the committed list
        // with the bad row still in the staging folder, the stored list old.
        var (old, next, nextList) = InstallAndStageNext();
        AtomicFile.WriteAllBytes(Path.Combine(StagingPath, "ABFiles.txt"), Encoding.UTF8.GetBytes(WithDotRow(nextList)));
        File.Move(Path.Combine(StagingPath, Hero), Path.Combine(PersistentPath, Hero), overwrite: true);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the start did not reach the game");
        Assert.Contains(Errors, e => e.Contains("cannot be read, so the staged update and the installed content are removed and downloaded again", StringComparison.Ordinal));
        Assert.Equal(2, new ABResInfo(File.ReadAllText(ListPath), false).Version);
        foreach (var (name, bytes) in next) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.False(Directory.Exists(StagingPath));
        StopWorld();

        // And it stays healed: the next start settles at once.
        var fetched = Requests.Length;
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        // Fetches of the whole test minus those among the requests made before this start leave
        // the fetches of the last start, which must be zero. The space after the name keeps a
        // longer name from matching.
        Assert.Equal(0, next.Sum(f => Fetches(f.Name)) - next.Sum(f => Requests.Take(fetched).Count(l => l.StartsWith("GET /" + f.Name + " ", StringComparison.Ordinal))));
    }

    /// <summary>
    /// Puts the bad row directly below the header, so "2|content" stays the first line and the good
    /// rows follow unchanged. A text without a line break would get the row at its very start.
    /// </summary>
    static string WithDotRow(string list)
    {
        var header = list.IndexOf('\n', StringComparison.Ordinal) + 1;
        return list[..header] + ".|" + new string('0', 32) + "|1\n" + list[header..];
    }

    /// <summary>
    /// Unlike a failed download, this failure comes after the first file has moved, so the old
    /// content can no longer be kept. The stored list is removed with it, and the retry downloads
    /// the full set.
    /// </summary>
    [Fact]
    public void ASwitchOverThatCannotMoveAFile_LeavesNoListClaimingAMixedSet_AndTheRetryEndsOnTheNewSet()
    {
        var old = Set(1);
        Install(old, 1);
        var next = Set(10);
        Publish(next, 2);
        // The second file's folder refuses the move (and its own removal) while the first has already moved over.
        var refusing = new UnwritableFolder(Path.Combine(PersistentPath, "textures"));
        StartWorld();
        StartCheck();

        var prefix = VerCheckLang.Version_Update_WriteError[..VerCheckLang.Version_Update_WriteError.IndexOf('{', StringComparison.Ordinal)];
        Assert.True(RunUntil(() => DialogOpen, 30_000), "no alert after the failed switch-over");
        Assert.StartsWith(prefix, Screen.txtConfirmContent.text, StringComparison.Ordinal);
        Assert.Contains(Errors, e => e.StartsWith("The update to version 2 could not be switched over (", StringComparison.Ordinal)
            && e.EndsWith("the installed content was removed and is downloaded again in full.", StringComparison.Ordinal));
        // The message that promises the current content is kept would be untrue here, because Hero
        // is already the new one.
        Assert.DoesNotContain(Errors, e => e.Contains("current content is kept", StringComparison.Ordinal));
        // No stored list claims the half-moved set; the new files that stay are only ever joined to the new list.
        Assert.False(File.Exists(ListPath));
        Assert.False(CheckDone);

        // Released before the press, since the retry has to write into textures again.
        refusing.Dispose();
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the retry did not reach the game");
        Assert.Equal(2, new ABResInfo(File.ReadAllText(ListPath), false).Version);
        foreach (var (name, bytes) in next) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.False(Directory.Exists(StagingPath));
    }
}
