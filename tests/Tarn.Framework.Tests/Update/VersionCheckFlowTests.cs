/*
 * Plays the start-up version check end to end. Each test prepares content sets, version records or
 * faults, then calls StartWorld, StartCheck and RunUntil in that order, and reads the outcome from
 * the screen, the log, the bundle address table or the persistent folder. Published content has to
 * be in place before StartCheck, because the check fetches it from the running service. Alerts are
 * answered with Press, after which a test waits for the next state or asserts that the check stays
 * unfinished. StopWorld followed by StartWorld plays a later start over the files the first one
 * left.
 */
using System.Text;
using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Service.Faults;

namespace Tarn.Framework.Tests.Update;

/// <summary>The roads of the start-up check against a real content service.</summary>
public sealed class VersionCheckFlowTests : UpdateRoadTest
{
    /// <summary>
    /// The bundle names double as relative file paths in the content folders, as the first column
    /// of the list rows and as keys of assetBundleURL, so changing one moves all three together.
    /// </summary>
    const string Root = "ui/uiroot.prefab.kessel";
    const string Logo = "textures/logo.png.kessel";
    const string Music = "sound/bgm.kessel";

    /// <summary>
    /// The logo and the configuration are built alike here and in the published set, so their
    /// digests match and they need no download. The root template differs in length and content.
    /// The order of the entries matters too, because the stored list is compared row by row.
    /// </summary>
    static readonly (string, byte[])[] PackagedFiles =
    [
        (Root, TestContentSet.Bytes(3000, 1)),
        (Logo, TestContentSet.Bytes(5000, 2)),
        ("Config", TestContentSet.DefaultConfig),
    ];

    // Version 2 changes the root template, keeps the logo and the configuration, and brings music.
    static readonly (string, byte[])[] PublishedFiles =
    [
        (Root, TestContentSet.Bytes(4000, 11)),
        (Logo, TestContentSet.Bytes(5000, 2)),
        (Music, TestContentSet.Bytes(300_000, 13)),
        ("Config", TestContentSet.DefaultConfig),
    ];

    /// <summary>
    /// Lays out the usual update: version 1 in the package, version 2 signed and published, and a
    /// version record announcing 2. The text "second" comes back in the header of the stored list.
    /// ResURL is empty but present, since a record without that key is answered with an alert.
    /// Tests that damage the list or its signature do so after this call.
    /// </summary>
    void PublishVersion2()
    {
        TestContentSet.Write(PackagedPath, 1, PackagedFiles);
        TestContentSet.Write(PublishedPath, 2, PublishedFiles, TestContentSet.Keys.PrivateKeyPem, "second");
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 2, ResURL = "" });
    }

    /// <summary>
    /// Takes the digest from the file in the published folder, so the expected rows do not depend
    /// on what the device downloaded.
    /// </summary>
    string Md5(string name) => MD5Utils.MD5ByteFile(File.ReadAllBytes(Path.Combine(PublishedPath, name)));

    [Fact]
    public void CurrentPackagedContent_IsSettledWithoutTheRemoteList_AndTheDatabaseOpens()
    {
        TestContentSet.Write(PackagedPath, 1, PackagedFiles);
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the check did not complete");
        Assert.Equal(1, Mgr.VersionCheck.ResVersion);
        Assert.True(Mgr.VersionCheck.IsUseStreamingConfig);
        Assert.Equal(AppSetting.StreamingAssetsURL + Root, AssetBundleManager.assetBundleURL[Root]);
        Assert.Equal(AppSetting.StreamingAssetsURL + "Config", AssetBundleManager.assetBundleURL["Config"]);
        // Three packaged files give exactly three addresses: the table holds nothing beyond the
        // set.
        Assert.Equal(3, AssetBundleManager.assetBundleURL.Count);
        Assert.Equal(VerCheckLang.InitRes, Screen.txtInfo.text);
        Assert.Equal(AppVersion + ".1", Screen.txtVersion.text);
        // Counting the rows of a table proves that the database was really opened, where the
        // address asserted above would only prove that it was found.
        Assert.Equal(1, Mgr.Sqlite.Connection!.CreateCommand("select count(*) from Item").ExecuteScalar<int>());
        // The packaged list is used where it lies. A copy in the persistent folder would mean that
        // the download road had been taken.
        Assert.False(File.Exists(Path.Combine(PersistentPath, "ABFiles.txt")));
        Assert.Contains("Use StreamingABFiles", Log.Messages(LogSeverity.Info));
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void WithoutAPackagedSet_EveryBundleIsDownloaded_AndTheMissingSetIsSaidOnceAsInformation()
    {
        // Only the published set is written, so there is no packaged copy to fall back on and even
        // the root template must get a persistent address.
        TestContentSet.Write(PublishedPath, 2, PublishedFiles, TestContentSet.Keys.PrivateKeyPem, "second");
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 2, ResURL = "" });
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the check did not complete");
        Assert.Equal(AppSetting.PersistentDataURL + Root, AssetBundleManager.assetBundleURL[Root]);
        // Assert.Single fails on none and on two alike. Together with the next assertion it keeps
        // a missing package an ordinary state, told once and not as an error.
        Assert.Single(Log.Messages(LogSeverity.Info), m => m.StartsWith("No packaged bundle set (", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.Contains("StreamingAssets", StringComparison.Ordinal));
        // A file address has three slashes, the path's own leading one the third.
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains("file:////", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers two starts over the same folders. The first downloads the root template and the
    /// music, and the second must settle on the stored list without another update.
    /// </summary>
    [Fact]
    public void ChangedBundles_AreDownloaded_TheStoredListIsExact_AndTheNextStartTakesItAsItIs()
    {
        PublishVersion2();
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the check did not complete");
        foreach (var name in new[] { Root, Music })
            Assert.Equal(File.ReadAllBytes(Path.Combine(PublishedPath, name)), File.ReadAllBytes(Path.Combine(PersistentPath, name)));
        // The logo did not change, so it is not copied; its address further down still points into
        // the package.
        Assert.False(File.Exists(Path.Combine(PersistentPath, Logo)));
        // A row holds name, digest, length, whether the packaged copy serves, and the content
        // version that brought the file. The root template changed, so it ends in 4000|False|2,
        // while the untouched logo ends in 5000|True|1. The header carries the new content
        // version.
        var expected =
            "2|second\n" +
            $"{Root}|{Md5(Root)}|4000|False|2\n" +
            $"{Logo}|{Md5(Logo)}|5000|True|1\n" +
            $"{Music}|{Md5(Music)}|300000|False|2\n" +
            $"Config|{Md5("Config")}|{TestContentSet.DefaultConfig.Length}|True|1\n";
        // Comparing bytes instead of text also pins the line ends, the closing newline and the
        // absence of a byte order mark.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(Path.Combine(PersistentPath, "ABFiles.txt")));
        Assert.Equal(AppSetting.PersistentDataURL + Root, AssetBundleManager.assetBundleURL[Root]);
        Assert.Equal(AppSetting.StreamingAssetsURL + Logo, AssetBundleManager.assetBundleURL[Logo]);
        Assert.Equal(2, Mgr.VersionCheck.ResVersion);
        Assert.Contains("热更完成", Log.Messages(LogSeverity.Info));
        Assert.Empty(Exceptions);

        StopWorld();
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the second start did not complete");
        // One message after two starts: a next start that began another update would add a second.
        Assert.Equal(1, Log.Messages(LogSeverity.Info).Count(m => m == "开始热更"));
        Assert.Equal(AppSetting.PersistentDataURL + Music, AssetBundleManager.assetBundleURL[Music]);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Follows the installer offer up to the hand-over, with and without an announced digest. Both
    /// cases must install; they differ only in the warning about the check that could not be made.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a version service without the added digest key: the size check alone, and a warning
    public void InstallerOffer_DownloadsTheInstaller_ChecksItsSize_AndHandsItToTheJavaBridge(bool withDigest)
    {
        var installer = TestContentSet.Bytes(50_000, 5);
        File.WriteAllBytes(Path.Combine(PublishedPath, "tarn.apk"), installer);
        TestContentSet.Write(PackagedPath, 1, PackagedFiles);
        // Text order: 1.0.10 comes before 1.0.9.
        WriteVersions(withDigest
            ? new { Platform = "Linux", AppVersion = "1.0.9", ResVersion = 1, ResURL = "", IsAPPDownLoad = true, AppDownloadURL = Service.BaseUrl + "tarn.apk", AppDownloadMD5 = MD5Utils.MD5ByteFile(installer) }
            : new { Platform = "Linux", AppVersion = "1.0.9", ResVersion = 1, ResURL = "", IsAPPDownLoad = true, AppDownloadURL = Service.BaseUrl + "tarn.apk" });
        // The fifth character decides the text comparison: '1' sorts before '9', so the running
        // 1.0.10 counts as lower than the announced 1.0.9 and the offer appears.
        StartWorld(appVersion: "1.0.10");
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 600));
        Assert.Equal(VerCheckLang.Version_Download, Screen.txtConfirmContent.text);
        // There is no cancel button, so confirming is the only answer the offer takes.
        Assert.False(Screen.btnCancel.gameObject.activeSelf);
        Assert.Equal("1.0.10.1", Screen.txtVersion.text);  // the stored content version, as on the bundle road
        Press(Screen.btnConfirm);
        Assert.True(Screen.downloadSlider.gameObject.activeSelf);

        // The hand-over is observed through the error log, where the bridge call leaves an entry
        // starting with InstallApk.
        Assert.True(RunUntil(() => Errors.Any(e => e.StartsWith("InstallApk", StringComparison.Ordinal)), 3000), "the installer was not handed over");
        // The installer goes to the persistent root, not to PersistentPath, where the bundles are
        // stored.
        var path = Path.Combine(PersistentRoot, "tarn.apk");
        Assert.Equal(installer, File.ReadAllBytes(path));
        Assert.Equal(1, Screen.downloadSlider.value);
        Assert.Equal(VerCheckLang.Version_Download_Complete, Screen.txtInfo.text);
        Assert.Contains(Errors, e => e.StartsWith("InstallApk " + Application.persistentDataPath + "/tarn.apk", StringComparison.Ordinal));
        // An announced digest gives no such warning, a missing one exactly one.
        Assert.Equal(withDigest ? 0 : 1, Log.Messages(LogSeverity.Warning).Count(w => w.Contains("could not be checked: the version answer carries no AppDownloadMD5", StringComparison.Ordinal)));
        // Sixty more steps give a check that wrongly ran on the time to complete. This road ends
        // with the hand-over, so the check must stay unfinished.
        Step(60);
        Assert.False(CheckDone);
    }

    /// <summary>
    /// Both addresses must be refused before anything is fetched. The announced digest matches the
    /// local file, so a size or digest check could not be what stops it.
    /// </summary>
    [Theory]
    [InlineData("file")]
    [InlineData("ftp://127.0.0.1/tarn.apk")]
    public void InstallerOffer_AnAddressThatIsNoWebAddress_IsNeitherFetchedNorInstalled(string address)
    {
        // A local file with exactly the announced bytes: only its address keeps it from being installed.
        var installer = TestContentSet.Bytes(50_000, 5);
        var local = Path.Combine(PublishedPath, "tarn.apk");
        File.WriteAllBytes(local, installer);
        // "file" is only a marker: attribute arguments must be constants, while the folder is
        // known at run time, so the real address is put together here.
        var url = address == "file" ? "file://" + local : address;
        WriteVersions(new { Platform = "Linux", AppVersion = "1.0.9", ResVersion = 1, ResURL = "", IsAPPDownLoad = true, AppDownloadURL = url, AppDownloadMD5 = MD5Utils.MD5ByteFile(installer) });
        StartWorld(appVersion: "1.0.10");
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 600));
        Press(Screen.btnConfirm);
        // This waits for the refusal alert. The text assertion that follows is what tells it from
        // the offer confirmed just before.
        Assert.True(RunUntil(() => DialogOpen, 600), "the refusal was not shown");
        // Only the first six characters are compared, so the rest of the message may vary. The
        // text must keep at least six characters, or the slice throws.
        Assert.StartsWith(VerCheckLang.Version_Update_Error[..6], Screen.txtConfirmContent.text, StringComparison.Ordinal);
        Assert.Contains(Errors, e => e == "Installer download " + url + " refused: only absolute http and https addresses are downloaded.");
        Assert.DoesNotContain(Errors, e => e.StartsWith("InstallApk", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(PersistentRoot, "tarn.apk")));
    }

    public enum InstallerFault { CutOff, Stalled }

    /// <summary>
    /// The version record carries no digest here, so the failure has to be noticed from the
    /// transfer itself.
    /// </summary>
    [Theory]
    [InlineData(InstallerFault.CutOff)]
    [InlineData(InstallerFault.Stalled)]
    public void InstallerOffer_AFailedInstallerDownload_IsShown_AndNeitherWrittenNorInstalled(InstallerFault fault)
    {
        File.WriteAllBytes(Path.Combine(PublishedPath, "tarn.apk"), TestContentSet.Bytes(50_000, 5));
        WriteVersions(new { Platform = "Linux", AppVersion = "1.0.9", ResVersion = 1, ResURL = "", IsAPPDownLoad = true, AppDownloadURL = Service.BaseUrl + "tarn.apk" });
        // CutOff keeps half of the 50,000 bytes, so 25,000 arrive. Stalled holds the answer back
        // until the short stall limit set below runs out.
        SetFaults(fault == InstallerFault.CutOff
            ? new FaultOptions { Truncate = new TruncateFault { KeepFraction = 0.5, Files = new HashSet<string> { "tarn.apk" } } }
            : new FaultOptions { Delay = Silent("tarn.apk", 1) });
        StartWorld(appVersion: "1.0.10", transferStallSeconds: ShortStallSeconds);
        Directory.CreateDirectory(PersistentRoot);
        // The old file makes the later absence check stronger: a failed download must leave
        // neither its own bytes nor an earlier installer that could be mistaken for the new one.
        // The folder is created first because the check has not run yet.
        File.WriteAllBytes(Path.Combine(PersistentRoot, "tarn.apk"), [1, 2, 3]); // left by an earlier attempt
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 600));
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => DialogOpen, 3000), "the failure was not shown");
        Assert.StartsWith(VerCheckLang.Version_Update_Error[..6], Screen.txtConfirmContent.text, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(PersistentRoot, "tarn.apk")));
        Assert.DoesNotContain(Errors, e => e.StartsWith("InstallApk", StringComparison.Ordinal));
        if (fault == InstallerFault.Stalled) Assert.Contains(Errors, e => e.Contains("Request stalled", StringComparison.Ordinal));
    }

    /// <summary>
    /// A forced update without IsAPPDownLoad leads to the store alert instead of the installer
    /// offer. Confirming quits in both cases; only the opening of the address depends on its
    /// scheme.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/app/tarn", true)]
    [InlineData("javascript:alert(1)", false)]
    public void StoreRedirect_OpensOnlyWebAddresses_ThenQuits(string storeUrl, bool opened)
    {
        WriteVersions(new { Platform = "Linux", AppVersion = "1.0.9", ResVersion = 1, ResURL = "", IsForcedUpdate = true, AppDownloadURL = storeUrl });
        StartWorld(appVersion: "1.0.10");
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 600));
        Assert.Equal(VerCheckLang.Version_Low, Screen.txtConfirmContent.text);
        Assert.Equal(VerCheckLang.ErrorTitle, Screen.txtConfirmTitle.text);
        Press(Screen.btnConfirm);

        // Asserted with no step in between, so the quit has to be requested while the button press
        // is handled.
        Assert.True(World.QuitRequested);
        Assert.Equal(opened, Launcher.Started.Any(s => s.Contains(storeUrl, StringComparison.Ordinal)));
        if (!opened) Assert.Contains(Errors, e => e.StartsWith("OpenURL refused", StringComparison.Ordinal));
        Assert.False(CheckDone);
    }

    /// <summary>
    /// Covers failures of the request and answers that arrive but cannot be used. NullRecord stands
    /// apart: the platform is known but has no record, which gets its own alert text and no URL
    /// Error entry.
    /// </summary>
    public enum VersionFault { Refused, ServerError, ErrorBody, NullRecord, NoContentAddress, NotJson, Stalled }

    [Theory]
    [InlineData(VersionFault.Refused)]
    [InlineData(VersionFault.ServerError)]
    [InlineData(VersionFault.ErrorBody)]
    [InlineData(VersionFault.NullRecord)]
    [InlineData(VersionFault.NoContentAddress)]
    [InlineData(VersionFault.NotJson)]
    [InlineData(VersionFault.Stalled)]
    public void VersionRequestFailure_ShowsTheRetryAlert_AndConfirmAsksAgain(VersionFault fault)
    {
        TestContentSet.Write(PackagedPath, 1, PackagedFiles);
        var good = new { Platform = "Linux", AppVersion, ResVersion = 1, ResURL = "" };
        // Network faults go through SetFaults, the others through the version records. The faults
        // are not lifted before the retry, so the count of 1 has to spend itself on the first
        // request. ErrorBody offers a record for Android alone, NoContentAddress leaves out
        // ResURL, and NotJson gives ResVersion as the text "1" where the other records have a
        // number.
        switch (fault)
        {
            case VersionFault.Refused: SetFaults(new FaultOptions { Refuse = Only("Version", 1) }); break;
            case VersionFault.ServerError: SetFaults(new FaultOptions { ServerError = Only("Version", 1) }); break;
            case VersionFault.ErrorBody: WriteVersionsFile(new Dictionary<string, object?> { ["Android"] = good }); break;
            case VersionFault.NullRecord: WriteVersionsFile(new Dictionary<string, object?> { ["Linux"] = null }); break;
            case VersionFault.NoContentAddress: WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 1 }); break;
            case VersionFault.NotJson: WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = "1", ResURL = "" }); break;
            case VersionFault.Stalled: SetFaults(new FaultOptions { Delay = Silent("Version", 1) }); break;
        }
        StartWorld(transferStallSeconds: ShortStallSeconds);
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 600), "no alert was shown");
        var expected = fault == VersionFault.NullRecord ? VerCheckLang.Version_Platform_Error : VerCheckLang.Request_Version_Error;
        Assert.Equal(expected, Screen.txtConfirmContent.text);
        Assert.Equal(VerCheckLang.ErrorTitle, Screen.txtConfirmTitle.text);
        Assert.False(Screen.btnCancel.gameObject.activeSelf);
        if (fault != VersionFault.NullRecord) Assert.Contains(Errors, e => e.StartsWith("URL Error[" + Service.BaseUrl + "Version?v=1.0.0&pf=Linux&pftype=201]:", StringComparison.Ordinal));
        if (fault == VersionFault.Stalled) Assert.Contains(Errors, e => e.Contains("Request stalled", StringComparison.Ordinal));
        // The check must wait behind the alert: thirty steps without an answer may not complete
        // it.
        Step(30);
        Assert.False(CheckDone);

        // Replaces whatever record the fault left before confirming, since the retry asks the
        // service anew.
        WriteVersions(good);
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the retry did not complete the check");
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Covers faults of the list itself, faults of its signature file, and a correctly signed list
    /// with a row that must not be accepted.
    /// </summary>
    public enum ListFault { Refused, ServerError, Stalled, SignatureMissing, SignatureOfAnotherKey, SignatureRefused, SignatureStalled, UnsafeRow }

    [Theory]
    [InlineData(ListFault.Refused)]
    [InlineData(ListFault.ServerError)]
    [InlineData(ListFault.Stalled)]
    [InlineData(ListFault.SignatureMissing)]
    [InlineData(ListFault.SignatureOfAnotherKey)]
    [InlineData(ListFault.SignatureRefused)]
    [InlineData(ListFault.SignatureStalled)]
    [InlineData(ListFault.UnsafeRow)]
    public void RemoteListFailure_ShowsTheRetryAlert_AndConfirmFetchesItAgain(ListFault fault)
    {
        PublishVersion2();
        var signature = Path.Combine(PublishedPath, "ABFiles.txt.sig");
        // Read before the fault is planted, because some cases overwrite the list and the retry
        // needs the good text back.
        var goodList = File.ReadAllText(Path.Combine(PublishedPath, "ABFiles.txt"));
        switch (fault)
        {
            case ListFault.Refused: SetFaults(new FaultOptions { Refuse = Only("ABFiles.txt", 1) }); break;
            case ListFault.ServerError: SetFaults(new FaultOptions { ServerError = Only("ABFiles.txt", 1) }); break;
            case ListFault.SignatureMissing: File.Delete(signature); break;
            // The list text stays the same and only the signing key changes, so nothing but the
            // signature can give it away.
            case ListFault.SignatureOfAnotherKey: TestContentSet.WriteList(PublishedPath, goodList, Tarn.Engine.Security.ContentSignature.GenerateKeyPair().PrivateKeyPem); break;
            case ListFault.SignatureRefused: SetFaults(new FaultOptions { Refuse = Only("ABFiles.txt.sig", 1) }); break;
            case ListFault.Stalled: SetFaults(new FaultOptions { Delay = Silent("ABFiles.txt", 1) }); break;
            case ListFault.SignatureStalled: SetFaults(new FaultOptions { Delay = Silent("ABFiles.txt.sig", 1) }); break;
            // Signed with the right key, so the signature passes and the refusal has to come from
            // reading the row, whose path climbs out of the content folder.
            case ListFault.UnsafeRow: TestContentSet.WriteList(PublishedPath, goodList + "../../escape.kessel|" + new string('0', 32) + "|1\n", TestContentSet.Keys.PrivateKeyPem); break;
        }
        StartWorld(transferStallSeconds: ShortStallSeconds);
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 1200), "no alert was shown");
        // The network failing on the way asks the user to check it; content that cannot be verified (or read) says so.
        var unverified = fault is ListFault.SignatureMissing or ListFault.SignatureOfAnotherKey or ListFault.UnsafeRow;
        Assert.Equal(unverified ? VerCheckLang.Content_Verify_Error : VerCheckLang.Request_Version_Error, Screen.txtConfirmContent.text);
        var logPrefix = (unverified ? "Content verification failed [" : "URL Error[") + Service.BaseUrl + "ABFiles.txt]:";
        // Exactly one entry is expected, and it names the address of the list even when the
        // signature file was the part that failed.
        var logged = Assert.Single(Errors, e => e.StartsWith(logPrefix, StringComparison.Ordinal));
        if (fault == ListFault.UnsafeRow) Assert.Contains("line 6", logged, StringComparison.Ordinal);
        if (fault == ListFault.SignatureMissing) Assert.Contains("404", logged, StringComparison.Ordinal);
        if (fault == ListFault.SignatureOfAnotherKey) Assert.Contains("does not match the list", logged, StringComparison.Ordinal);
        if (fault is ListFault.Stalled or ListFault.SignatureStalled) Assert.Contains("Request stalled", logged, StringComparison.Ordinal);
        Assert.False(Mgr.VersionCheck.isUpdateCheckComplete);
        Assert.False(Directory.Exists(Path.Combine(PersistentRoot, "..", "escape.kessel")));

        // Writing the list again also signs it again, which brings back a deleted signature and
        // replaces one made with another key.
        TestContentSet.WriteList(PublishedPath, goodList, TestContentSet.Keys.PrivateKeyPem);
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the retry did not complete the check");
        Assert.Equal(2, Mgr.VersionCheck.ResVersion);
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Starts twice with the same setting and the same unsigned list. Only the development start
    /// may pass, and it has to leave a warning.
    /// </summary>
    [Fact]
    public void SignatureCheck_CanBeSwitchedOffInDevelopmentModeOnly()
    {
        PublishVersion2();
        File.Delete(Path.Combine(PublishedPath, "ABFiles.txt.sig"));
        StartWorld(signatureRequired: false);
        StartCheck();
        // Waits for either outcome, so a start that wrongly accepts the list fails at once with
        // the message below instead of running out of steps.
        Assert.True(RunUntil(() => DialogOpen || CheckDone, 1200));
        Assert.True(DialogOpen, "a normal start must still require the signature");
        StopWorld();

        StartWorld(signatureRequired: false, editor: true);
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the development start did not complete");
        Assert.Contains(Log.Messages(LogSeverity.Warning), m => m.StartsWith("Content signature check is switched off", StringComparison.Ordinal));
    }

    [Fact]
    public void CarrierData_AsksBeforeDownloading_AndCancelQuits()
    {
        PublishVersion2();
        StartWorld(NetworkReachability.ViaCarrierDataNetwork);
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 1200));
        Assert.Equal(VerCheckLang.Version_Update_Confirm_Title, Screen.txtConfirmTitle.text);
        // The size asked about is 4,000 bytes of root template plus 300,000 of music. The
        // unchanged logo and configuration are not counted.
        Assert.Contains(VersionCheckMgr.getSizeString(304_000), Screen.txtConfirmContent.text, StringComparison.Ordinal);
        Assert.True(Screen.btnCancel.gameObject.activeSelf);
        Assert.Contains("是数据流量", Log.Messages(LogSeverity.Info));
        Press(Screen.btnCancel);
        Assert.True(World.QuitRequested);
        // Cancelling must come before any transfer, so the music may not be in the persistent
        // folder.
        Assert.False(File.Exists(Path.Combine(PersistentPath, Music)));
    }

    /// <summary>
    /// The second half starts over what the first half downloaded, so the order of the two matters.
    /// </summary>
    [Fact]
    public void CarrierData_ConfirmDownloads_AndNothingToDownloadAsksNothing()
    {
        PublishVersion2();
        StartWorld(NetworkReachability.ViaCarrierDataNetwork);
        StartCheck();
        Assert.True(RunUntil(() => DialogOpen, 1200));
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the download did not complete");
        Assert.True(File.Exists(Path.Combine(PersistentPath, Music)));
        StopWorld();

        // Version 3 changes nothing the device lacks.
        TestContentSet.Write(PublishedPath, 3, PublishedFiles, TestContentSet.Keys.PrivateKeyPem);
        // Only the version number rises. The root template and the music are already stored, the
        // logo and configuration are packaged, so the download size is zero and even carrier data
        // gives nothing to ask about.
        WriteVersions(new { Platform = "Linux", AppVersion, ResVersion = 3, ResURL = "" });
        StartWorld(NetworkReachability.ViaCarrierDataNetwork);
        StartCheck();
        // Stopping at a dialog as well lets an unwanted question fail in the assertions below,
        // apart from a check that hangs.
        Assert.True(RunUntil(() => CheckDone || DialogOpen), "the check stood still");
        Assert.True(CheckDone);
        Assert.False(DialogOpen);
    }

    [Fact]
    public void VersionCheckOff_AcceptsThePackagedListWithoutAskingTheService()
    {
        TestContentSet.Write(PackagedPath, 0, PackagedFiles);
        // A rule without a file name refuses every request, so the check can complete only if it
        // needs nothing from the service.
        SetFaults(new FaultOptions { Refuse = new FaultRule() });
        StartWorld();
        // Switched off after the world has started but before the check, which reads the setting
        // when it runs.
        AppSetting.IsVersionCheck = false;
        StartCheck();

        Assert.True(RunUntil(() => CheckDone), "the check did not complete");
        Assert.Contains("Not Version Check!", Errors);
        Assert.All(AssetBundleManager.assetBundleURL.Values, v => Assert.StartsWith(AppSetting.StreamingAssetsURL, v, StringComparison.Ordinal));
    }

    /// <summary>
    /// The list and the bundles are in order here; the failure comes only when the database is
    /// opened. This alert offers no retry: its confirm button quits.
    /// </summary>
    [Fact]
    public void DamagedDatabase_ShowsTheConfigurationAlert_WhoseConfirmQuits()
    {
        TestContentSet.Write(PackagedPath, 1, [(Root, TestContentSet.Bytes(10, 1)), ("Config", TestContentSet.ConfigSource(""))]);
        StartWorld();
        StartCheck();

        Assert.True(RunUntil(() => DialogOpen, 1200));
        Assert.Equal(VerCheckLang.ConfigInit_Error, Screen.txtConfirmContent.text);
        Assert.Equal(string.Empty, Screen.txtConfirmTitle.text);
        Press(Screen.btnConfirm);
        Assert.True(World.QuitRequested);
        // Lets the world run on after the quit request, to show that the check does not complete
        // behind it.
        Step(30);
        Assert.False(CheckDone);
    }

    [Fact]
    public void Close_FillsTheBarFadesOutAndRemovesTheScreen()
    {
        TestContentSet.Write(PackagedPath, 1, PackagedFiles);
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone));
        // Held in a local because Close clears checkUI, and the object is still needed afterwards
        // to ask whether it exists.
        var screen = Screen.gameObject;
        var closed = false;
        // Close can be awaited and spreads over frames, while the test itself drives the frames.
        // The wrapper therefore runs beside the test and sets a flag that RunUntil can poll;
        // waiting for it directly would leave nobody to step the world.
        async CTask CloseIt()
        {
            await Mgr.VersionCheck.Close();
            closed = true;
        }
        CloseIt().Run();
        Assert.True(RunUntil(() => closed, 300));
        // Allows one step for the removal to take effect before the object is looked for.
        Step(1);
        Assert.False(screen.Exists());
        Assert.Null(Mgr.VersionCheck.checkUI);
    }
}
