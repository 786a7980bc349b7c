/*
 * Runs the update check from a published set to the installed one and breaks it at chosen points.
 * Publish writes a signed set with its version answer; StartWorld and then StartCheck run the
 * client, and RunUntil steps it until a state or an alert appears. Many tests begin with Install,
 * which completes a first update and stops the world, so that the next StartWorld acts as a later
 * start over the same folders. Service faults or edits on disk then disturb that start.
 * AssertLiveSet shows what is installed, and Fetches tells a kept file from one downloaded again.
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
    const string Hero = "ui/hero.prefab.kessel";
    const string Map = "textures/map.png.kessel";

    /// <summary>
    /// The bundles take seed and seed + 1, so Set(1) and Set(10) use the separate seeds 1, 2 and
    /// 10, 11. Config stays the same between sets unless a test passes its own.
    /// </summary>
    static (string Name, byte[] Bytes)[] Set(int seed, byte[]? config = null) =>
    [
        (Hero, TestContentSet.Bytes(40_000, seed)),
        (Map, TestContentSet.Bytes(60_000, seed + 1)),
        ("Config", config ?? TestContentSet.DefaultConfig),
    ];

    string ListPath => Path.Combine(PersistentPath, "ABFiles.txt");

    /// <summary>
    /// An override replaces the list and is signed with the same key, so its signature still holds
    /// and only the list's text differs. The returned text is the generated list, not the override.
    /// </summary>
    string Publish(IReadOnlyList<(string, byte[])> files, int version, string? listOverride = null)
    {
        var text = TestContentSet.Write(PublishedPath, version, files, TestContentSet.Keys.PrivateKeyPem);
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
        // The list is read with the world stopped, so these are the bytes the next start will
        // find.
        StopWorld();
        return File.ReadAllBytes(ListPath);
    }

    /// <summary>
    /// Compares the named files and the list byte for byte. Other files in the folder are not
    /// looked at.
    /// </summary>
    void AssertLiveSet(IReadOnlyList<(string Name, byte[] Bytes)> files, byte[] list)
    {
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.Equal(list, File.ReadAllBytes(ListPath));
    }

    [Fact]
    public void AnInterruptedUpdate_LeavesTheOldSetExact_AndTheNextStartKeepsWhatItVerified()
    {
        var old = Set(1);
        var oldList = Install(old, 1);
        // At the throttle of 150,000 bytes per second each of these eight files takes about a
        // second, which leaves time to stop between the first staged file and the switch-over.
        var files = Enumerable.Range(0, 8).Select(i => ($"set/{i}.kessel", TestContentSet.Bytes(150_000, 200 + i)))
            .Concat(Set(50)).ToArray();
        Publish(files, 2);
        SetFaults(new FaultOptions { Throttle = new ThrottleFault { BytesPerSecond = 150_000 } });
        StartWorld();
        StartCheck();

        // Files with the temporary suffix are still being written and must not count as staged.
        // The folder may not exist yet when this is first polled, hence the empty result.
        string[] Staged() => Directory.Exists(StagingPath)
            ? [.. Directory.EnumerateFiles(StagingPath, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal))]
            : [];
        Assert.True(RunUntil(() => Staged().Length >= 2, 60_000), "nothing was staged");
        Assert.False(CheckDone);
        // Recorded before the stop because the second start removes the staging folder. The paths
        // are made relative with forward slashes to match the published names that Fetches takes.
        var stagedBeforeStop = Staged().Select(f => Path.GetRelativePath(StagingPath, f).Replace('\\', '/')).ToArray();
        StopWorld();
        AssertLiveSet(old, oldList);

        SetFaults(new FaultOptions());
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the second start did not complete");
        var stored = new ABResInfo(File.ReadAllText(ListPath), false);
        Assert.Equal(2, stored.Version);
        foreach (var (name, bytes) in files) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        // Every file verified before the stop was fetched once, by the first start only.
        Assert.All(stagedBeforeStop, name => Assert.Equal(1, Fetches(name)));
        Assert.Contains(Log.Messages(LogSeverity.Info), m => m.StartsWith("Resuming the update: ", StringComparison.Ordinal));
        Assert.False(Directory.Exists(StagingPath));
        // Reading the one Item row shows that the installed Config opens as a database, beyond its
        // bytes being right.
        Assert.Equal(1, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
    }

    [Fact]
    public void ABundleThatKeepsFailingItsDigest_LeavesTheOldSetAndListExact()
    {
        var old = Set(1);
        var oldList = Install(old, 1);
        var next = Set(10);
        Publish(next, 2);
        // A thousand corrupted requests outlast the retries made here, so Map never verifies
        // during the test. Hero is not in the set of corrupted files and can still be staged.
        SetFaults(new FaultOptions { Corrupt = new CorruptFault { Files = new HashSet<string> { Map }, FirstRequests = 1000, ByteCount = 2 } });
        StartWorld();
        StartCheck();

        // A second digest error means that the file was fetched again after the first one and
        // failed again.
        Assert.True(RunUntil(() => Errors.Count(e => e.StartsWith("文件MD5值错误", StringComparison.Ordinal)) >= 2, 20_000));
        Assert.True(RunUntil(() => File.Exists(Path.Combine(StagingPath, Hero)), 20_000), "the good file was not staged");
        AssertLiveSet(old, oldList);
        Assert.False(CheckDone);
    }

    [Theory]
    [InlineData("unsigned")]
    [InlineData("signed by another key")]
    [InlineData("changed byte")]
    public void AHotFixAssemblyThatFailsItsSignature_InsideASignedList_IsRefused_AndTheOldSetAndListStay(string damage)
    {
        var code = TestContentSet.Bytes(5000, 7);
        var good = TestContentSet.HotFixBundle(code, ContentSignature.Sign(code, TestContentSet.Keys.PrivateKeyPem));
        var old = Set(1).Append((HotFixSignature.BundleFile, good)).ToArray();
        var oldList = Install(old, 1);

        var newCode = TestContentSet.Bytes(5000, 8);
        // Works on a copy, because newCode itself is what gets signed. Flipping one bit of byte
        // 100 in the copy leaves a genuine signature that belongs to other bytes.
        var changed = (byte[])newCode.Clone();
        changed[100] ^= 1;
        var bad = damage switch
        {
            "unsigned" => TestContentSet.HotFixBundle(newCode, null),
            "signed by another key" => TestContentSet.HotFixBundle(newCode, ContentSignature.Sign(newCode, ContentSignature.GenerateKeyPair().PrivateKeyPem)),
            _ => TestContentSet.HotFixBundle(changed, ContentSignature.Sign(newCode, TestContentSet.Keys.PrivateKeyPem)),
        };
        var next = Set(10).Append((HotFixSignature.BundleFile, bad)).ToArray();
        // Publish builds and signs the list over the bad bundle, so the list and its digests agree
        // with the files. Only the assembly's own signature is left to cause the refusal.
        Publish(next, 2);
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 20_000), "no alert about the refused update");
        Assert.Equal(VerCheckLang.Content_Verify_Error, Screen.txtConfirmContent.text);
        Assert.Contains(Errors, e => e.StartsWith("The update is not installed, the current content is kept: Hot-fix assembly 'HotFix_Tarn'", StringComparison.Ordinal));
        Assert.False(CheckDone);
        AssertLiveSet(old, oldList);
        // The refused bundle must not remain staged, or a later start could take it for a verified
        // file.
        Assert.False(File.Exists(Path.Combine(StagingPath, HotFixSignature.BundleFile)));
        StopWorld();

        // The next start of the same published set refuses it again; it never runs on a half-installed set.
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => DialogOpen, 20_000));
        AssertLiveSet(old, oldList);
    }

    [Fact]
    public void ASwitchOverCutShortByACrash_IsCompletedBeforeTheListIsRead()
    {
        var old = Set(1);
        Install(old, 1);
        var next = Set(10);
        var nextList = Publish(next, 2);
        // As the commit leaves it when the power goes mid-move: the staged list written, one file already moved over.
        var staging = new StagedUpdate(PersistentPath, StagingPath);
        foreach (var (name, bytes) in next) staging.Stage(name, bytes);
        // Rebuilds the list in its stored form: a header with the version, then one row per file
        // with its Version set to 2. The same text must later be found as the live list,
        // unchanged.
        var committed = new ABResInfo(nextList, false);
        foreach (var row in committed.dicFileInfo.Values) row.Version = 2;
        var text = new StringBuilder("2|content\n");
        foreach (var row in committed.dicFileInfo.Values) text.Append(row.GetFileString()).Append('\n');
        AtomicFile.WriteAllBytes(Path.Combine(StagingPath, "ABFiles.txt"), Encoding.UTF8.GetBytes(text.ToString()));
        File.Move(Path.Combine(StagingPath, Hero), Path.Combine(PersistentPath, Hero), overwrite: true);
        // The service now refuses requests, so the switch-over has to finish from the files on
        // disk. The fetch count taken next is compared at the end to show that no file was
        // downloaded for it.
        Service.Faults = new FaultOptions { Refuse = new FaultRule() };
        var fetchedBefore = next.Sum(f => Fetches(f.Name));

        StartWorld();
        StartCheck();
        // Three files were staged and Hero has already been moved by hand, which leaves Map and
        // Config: the two files in the message.
        Assert.True(RunUntil(() => Log.Messages(LogSeverity.Info).Contains("Completed an interrupted switch-over to the staged update (2 files).")), "the switch-over was not completed");
        Assert.Equal(text.ToString(), File.ReadAllText(ListPath));
        foreach (var (name, bytes) in next) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        Assert.False(Directory.Exists(StagingPath));
        Assert.Equal(fetchedBefore, next.Sum(f => Fetches(f.Name)));
    }

    [Fact]
    public void MissingOrCutStoredFiles_AreFoundAtStart_AndFetchedAgainThroughTheDownloadRoad()
    {
        var set = Set(1);
        Install(set, 1);
        File.Delete(Path.Combine(PersistentPath, Hero));
        var map = Path.Combine(PersistentPath, Map);
        // Cuts the file from 60,000 to 1000 bytes, so its length alone gives it away.
        File.WriteAllBytes(map, File.ReadAllBytes(map)[..1000]);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the repaired start did not complete");
        foreach (var (name, bytes) in set) Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        // Install made the first fetch and the repair the second. Config was intact and stays at
        // one.
        Assert.Equal(2, Fetches(Hero));
        Assert.Equal(2, Fetches(Map));
        Assert.Equal(1, Fetches("Config"));
        Assert.Contains(Errors, e => e == $"Stored bundle file {Hero} is missing; it is downloaded again.");
        Assert.Contains(Errors, e => e == $"Stored bundle file {Map} has 1000 bytes where the list says 60000; it is deleted and downloaded again.");
    }

    [Fact]
    public void AFileThatFailsToOpen_IsCheckedByDigest_AndOnlyADamagedOneIsDeleted()
    {
        var set = Set(1);
        Install(set, 1);
        var hero = Path.Combine(PersistentPath, Hero);
        var bytes = File.ReadAllBytes(hero);
        // One flipped bit keeps the length, so only the digest can show this damage. StartCheck is
        // not called here; DropIfDamaged is asked directly.
        bytes[500] ^= 0x40;
        File.WriteAllBytes(hero, bytes);
        StartWorld();

        // True means the file was damaged and is now deleted; false leaves it in place, as with
        // the intact Map below.
        Assert.True(StoredFileCheck.DropIfDamaged(Hero));
        Assert.False(File.Exists(hero));
        Assert.False(StoredFileCheck.DropIfDamaged(Map));
        Assert.True(File.Exists(Path.Combine(PersistentPath, Map)));
        // A URL under the persistent folder maps back to its list name, while the same name under
        // the streaming assets gives null.
        Assert.Equal(Hero, StoredFileCheck.RowOf(AppSetting.PersistentDataURL + Hero));
        Assert.Null(StoredFileCheck.RowOf(AppSetting.StreamingAssetsURL + Hero));
    }

    [Fact]
    public void ADamagedConfigSource_TakesTheConfigurationErrorRoad_AndIsFetchedAgainAtTheNextStart()
    {
        var set = Set(1);
        Install(set, 1);
        var config = Path.Combine(PersistentPath, "Config");
        var bytes = File.ReadAllBytes(config);
        // The length stays right, so the damage only comes to light when the configuration is
        // opened.
        bytes[bytes.Length / 2] ^= 0xFF;
        File.WriteAllBytes(config, bytes);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => DialogOpen && Screen.txtConfirmContent.text == VerCheckLang.ConfigInit_Error), "no configuration alert");
        Assert.Empty(Exceptions);
        Assert.False(File.Exists(config));
        // Healing takes two starts: this one deletes the damaged file, and the next finds it
        // missing and fetches it.
        StopWorld();

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the next start did not heal");
        Assert.Equal(set[2].Bytes, File.ReadAllBytes(config));
        Assert.Equal(1, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
    }

    [Fact]
    public void AWriteFailureDuringTheDownload_ShowsTheSaveAlert_KeepsTheOldSet_AndRetriesUntilItFits()
    {
        var old = Set(1);
        var oldList = Install(old, 1);
        Publish(Set(10), 2);
        // The staging folder cannot be made (as on a full disk, every write fails) until the blocker goes.
        var blocker = Path.Combine(PersistentRoot, "Staging");
        Assert.False(Directory.Exists(blocker), "a finished update leaves no staging folder");
        File.WriteAllText(blocker, "in the way");
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen && Screen.txtConfirmContent.text == VerCheckLang.Version_Update_SaveError, 20_000), "no save alert");
        Assert.Contains(Errors, e => e.StartsWith("文件保存失败！！！！", StringComparison.Ordinal));
        AssertLiveSet(old, oldList);
        Assert.False(CheckDone);

        File.Delete(blocker);
        // The blocker has to be gone before this press, because confirming retries the save and
        // would meet the same failure.
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the download did not resume once there was room");
        Assert.Equal(2, new ABResInfo(File.ReadAllText(ListPath), false).Version);
    }

    [Fact]
    public void UpperCaseDigestsInASignedList_MatchTheFiles()
    {
        var set = Set(1);
        var text = TestContentSet.Write(PublishedPath, 1, set);
        // Only lines with exactly three fields are changed, and only their middle field, the
        // digest: "name|a1b2|5" becomes "name|A1B2|5". Other lines pass through as they are.
        var upper = string.Join('\n', text.Split('\n').Select(line => line.Split('|') is { Length: 3 } f ? $"{f[0]}|{f[1].ToUpperInvariant()}|{f[2]}" : line));
        Publish(set, 1, upper);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "an upper-case list did not install");
        // A single fetch shows that the digest matched at the first comparison, with no retry.
        Assert.Equal(1, Fetches(Hero));
    }

    [Theory]
    [InlineData("VersionAnswerMaxBytes")]
    [InlineData("BundleListMaxBytes")]
    public void UpdateRoadBodies_AreLimitedBySettings(string setting)
    {
        Publish(Set(1), 1);
        StartWorld();
        // Applied after StartWorld and before StartCheck, so the limit holds from the first
        // request. Each row lowers one limit to 40 bytes and leaves the other at its default.
        AppSetting.ConfigureContent(setting == "VersionAnswerMaxBytes"
            ? new AppContentSettings { VersionAnswerMaxBytes = 40 }
            : new AppContentSettings { BundleListMaxBytes = 40 });
        StartCheck();
        Assert.True(RunUntil(() => DialogOpen, 20_000));
        Assert.Contains(Errors, e => e.Contains("larger than the allowed 40 bytes", StringComparison.Ordinal));
        Assert.False(File.Exists(ListPath));
    }
}
