/*
 * Checks the pieces of the update code that can be called without playing the whole start-up
 * check: the version address, the later question about a forced update, the digest of a served
 * file, and the settings files. Asynchronous calls run through small wrappers that fill a nullable
 * result while RunUntil steps the world. Settings tests write JSON into the published folder, load
 * it, pass it to AppSetting and read the effect there, in MD5Utils or in new request options.
 * These settings are static, so a configured value stays until it is set again.
 */
using System.Text.RegularExpressions;
using Tarn.Service.Faults;

namespace Tarn.Framework.Tests.Update;

/// <summary>The version request address and the later check for a forced resource update.</summary>
public sealed partial class VersionServiceTests : UpdateRoadTest
{
    /// <summary>
    /// Null means that no answer has come yet, which keeps a false answer apart from a call that
    /// never ends.
    /// </summary>
    bool? Ask()
    {
        bool? result = null;
        async CTask Run() => result = await Mgr.VersionCheck.CheckRemoteUpdate();
        Run().Run();
        Assert.True(RunUntil(() => result is not null, 600));
        return result;
    }

    /// <summary>
    /// The device stands at content version 3. Version 5 is higher and counts when forced, 3 is not
    /// higher, and a record for Android does not concern a Linux device. Letter case in the
    /// platform name makes no difference.
    /// </summary>
    [Theory]
    [InlineData("Linux", 5, true, true)]
    [InlineData("LINUX", 5, true, true)]
    [InlineData("Linux", 3, true, false)]
    [InlineData("Linux", 5, false, false)]
    [InlineData("Android", 5, true, false)]
    public void CheckRemoteUpdate_IsTrueOnlyForAHigherForcedVersionOfThisPlatform(string platform, int resVersion, bool forced, bool expected)
    {
        WriteVersions(new { Platform = platform, AppVersion, ResVersion = resVersion, ResURL = "", IsForcedUpdate = forced });
        StartWorld();
        // Set by hand because no start-up check runs in this test to establish the version.
        Mgr.VersionCheck.ResVersion = 3;
        Assert.Equal(expected, Ask());
    }

    [Fact]
    public void CheckRemoteUpdate_ReadsAListOfRecords_AndIsFalseOnFailuresAndBrokenAnswers()
    {
        var list = Path.Combine(PublishedPath, "list.json");
        File.WriteAllText(list, """[{"Platform": "Android", "ResVersion": 9, "IsForcedUpdate": true}, {"Platform": "linux", "ResVersion": 9, "IsForcedUpdate": true}]""");
        StartWorld();
        // The closing question mark turns the appended "Version?v=..." into the query, so the
        // service delivers the plain file and the answer can be a list of records.
        AppSetting.m_HTTPServerURL = Service.BaseUrl + "list.json?";
        Assert.True(Ask());

        File.WriteAllText(list, "{not json");
        // A broken answer is false, not an exception, so the caller sees no update; the log entry
        // is what remains of the failure.
        Assert.False(Ask());
        Assert.Contains(Errors, e => e.StartsWith("URL Error[" + Service.BaseUrl + "list.json?Version", StringComparison.Ordinal));

        AppSetting.m_HTTPServerURL = Service.BaseUrl;
        SetFaults(new FaultOptions { Refuse = new FaultRule() });
        Assert.False(Ask());
        // Lifts the refusal first; otherwise the next answer would be false because of the network
        // and not because of the missing platform.
        SetFaults(new FaultOptions());
        WriteVersionsFile(new Dictionary<string, object?> { ["Android"] = new { ResVersion = 9 } });
        Assert.False(Ask()); // the service answers "error" for an unknown platform
    }

    [Fact]
    public void GetVersionUrl_AddsTheLocalTimeOffTheCdnOnly()
    {
        StartWorld();
        // This is the address as long as IsCDN is left alone; the time stamp appears only once it
        // is switched off below.
        Assert.Equal(Service.BaseUrl + "Version?v=1.0.0&pf=Linux&pftype=201", Mgr.VersionCheck.GetVersionUrl());
        Assert.Contains("获取到的VersionUrl" + Service.BaseUrl + "Version?v=1.0.0&pf=Linux&pftype=201", Log.Messages(Tarn.Engine.Logging.LogSeverity.Info));
        AppSetting.IsCDN = false;
        var stamped = Mgr.VersionCheck.GetVersionUrl();
        Assert.Matches(StampPattern(), stamped);
        // The range takes the 19 characters of the stamp and drops the closing Z.
        var stamp = DateTime.ParseExact(stamped[^20..^1], "yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        // The comparison is with local time, so the Z does not mark the stamp as UTC. One minute
        // either way leaves room for the clock moving on between the two readings.
        Assert.InRange((DateTime.Now - stamp).TotalMinutes, -1, 1);
    }

    /// <summary>
    /// The end anchor makes sure that nothing follows the stamp, which the slice counted from the
    /// end relies on.
    /// </summary>
    [GeneratedRegex(@"pftype=201&t=\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}Z$")]
    private static partial Regex StampPattern();

    [Fact]
    public void MD5FileURL_ComparesTheServedBytes_AndLogsAFailedRequest()
    {
        var bytes = TestContentSet.Bytes(1000, 4);
        File.WriteAllBytes(Path.Combine(PublishedPath, "a.bin"), bytes);
        StartWorld();
        // Bridges the asynchronous digest call in the same way as Ask: null until the answer is
        // there.
        bool? Digest(string url, string md5)
        {
            bool? result = null;
            async CTask Run() => result = await MD5Utils.MD5FileURL(url, md5);
            Run().Run();
            Assert.True(RunUntil(() => result is not null, 600));
            return result;
        }
        Assert.True(Digest(Service.BaseUrl + "a.bin", MD5Utils.MD5ByteFile(bytes)));
        Assert.True(Digest("file://" + Path.Combine(PublishedPath, "a.bin"), MD5Utils.MD5ByteFile(bytes)));
        // Digests are hexadecimal numbers: a list written in capitals names the same bytes.
        Assert.True(Digest(Service.BaseUrl + "a.bin", MD5Utils.MD5ByteFile(bytes).ToUpperInvariant()));
        // Leaving out the first byte gives 999 bytes with another digest, so the served file must
        // be reported as different.
        Assert.False(Digest(Service.BaseUrl + "a.bin", MD5Utils.MD5ByteFile(bytes[1..])));
        // A missing file gives false like a wrong digest; only the log entry tells the two apart.
        Assert.False(Digest(Service.BaseUrl + "missing.bin", MD5Utils.MD5ByteFile(bytes)));
        Assert.Contains(Errors, e => e.EndsWith(" URL:" + Service.BaseUrl + "missing.bin", StringComparison.Ordinal));
    }

    [Fact]
    public void ContentSettings_AreReadFromTheSettingsFile_AndConfigureTheCipher()
    {
        var file = Path.Combine(PublishedPath, "settings.json");
        File.WriteAllText(file, """{"ReleaseServerURL": "http://127.0.0.1:9/", "ContentPublicKey": "PEM", "VerifyContentSignature": false, "DesInitialisationVector": "0102030405060708", "DesKeyAddend": 12345678}""");
        // One file serves both loaders, and each takes its own keys from it.
        AppSetting.ConfigureServers(AppServerSettings.Load(file));
        AppSetting.ConfigureContent(AppContentSettings.Load(file));
        Assert.Equal("PEM", AppSetting.ContentPublicKey);
        Assert.True(AppSetting.IsContentSignatureRequired); // switched off in the file, but this is no development start
        // Two hexadecimal digits make one byte, so the 16 digits of the file become the eight
        // bytes 1 to 8.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], MD5Utils.rgbKey);
        Assert.Equal(12345678, MD5Utils.KeyAddend);
        var des = new MD5Utils();
        // A round trip under one key number shows that both directions use the vector and the
        // addend just configured.
        Assert.Equal([9, 8, 7], des.DecryptDES(des.EncryptDES([9, 8, 7], 10_000_000), 10_000_000));

        File.WriteAllText(file, """{"DesInitialisationVector": "0102"}""");
        // Four digits are too few. The load itself fails, before anything reaches AppSetting, and
        // the message names the file to correct.
        var error = Assert.Throws<InvalidDataException>(() => AppContentSettings.Load(file));
        Assert.Contains(file, error.Message, StringComparison.Ordinal);
        Assert.Contains("16 hexadecimal digits", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null expectation means that the file must be refused. Zero launches, text in place of a
    /// number, an unknown pacing name and a number for the pacing are all refused instead of
    /// falling back to the default.
    /// </summary>
    [Theory]
    [InlineData("{}", 1, DownloadPacing.Frame)]
    [InlineData("""{"DownloadLaunchesPerFrame": 5}""", 5, DownloadPacing.Frame)]
    [InlineData("""{"DownloadPacing": "Worker"}""", 1, DownloadPacing.Worker)]
    [InlineData("""{"DownloadLaunchesPerFrame": 0}""", null, null)]
    [InlineData("""{"DownloadLaunchesPerFrame": "many"}""", null, null)]
    [InlineData("""{"DownloadPacing": "Sometimes"}""", null, null)]
    [InlineData("""{"DownloadPacing": 7}""", null, null)]
    public void UpdateSettings_LaunchesPerFrameAndPacing_DefaultToOneInTheFramesPass_AndRefuseOthers(string json, int? expected, DownloadPacing? pacing)
    {
        if (!ConfigureUpdateFrom(json, refused: expected is null)) return;
        Assert.Equal(expected, AppSetting.DownloadLaunchesPerFrame);
        Assert.Equal(pacing, AppSetting.DownloadPacing);
    }

    /// <summary>Reads update settings from <paramref name="json"/>: either refused naming the file, or configured; false when refused.</summary>
    bool ConfigureUpdateFrom(string json, bool refused)
    {
        var file = Path.Combine(PublishedPath, "update-settings.json");
        File.WriteAllText(file, json);
        if (refused)
        {
            // Refusal happens while loading, so the settings in force are left as they were.
            var error = Assert.Throws<InvalidDataException>(() => AppUpdateSettings.Load(file));
            Assert.Contains(file, error.Message, StringComparison.Ordinal);
            return false;
        }
        AppSetting.ConfigureUpdate(AppUpdateSettings.Load(file));
        return true;
    }

    /// <summary>
    /// The smallest size is given in bytes: 1048576 is 1 MiB. Zero and text are refused, and a
    /// missing key gives the default constant.
    /// </summary>
    [Theory]
    [InlineData("{}", AppUpdateSettings.DefaultRangeDownloadMinBytes)]
    [InlineData("""{"RangeDownloadMinBytes": 1048576}""", 1048576L)]
    [InlineData("""{"RangeDownloadMinBytes": 0}""", null)]
    [InlineData("""{"RangeDownloadMinBytes": "big"}""", null)]
    public void UpdateSettings_RangeDownloadMinBytes_DefaultsTo8MiB_AndRefusesLessThanAByte(string json, long? expected)
    {
        if (ConfigureUpdateFrom(json, refused: expected is null)) Assert.Equal(expected, AppSetting.RangeDownloadMinBytes);
    }

    [Fact]
    public void TransferStallSeconds_FromTheSettingsFile_BecomesEveryRequestsStallTimeout()
    {
        var file = Path.Combine(PublishedPath, "settings.json");
        // Read before anything is configured, so it pins the default of 20 seconds.
        Assert.Equal(TimeSpan.FromSeconds(20), new Tarn.Engine.Net.WebRequestOptions().StallTimeout);

        File.WriteAllText(file, """{"TransferStallSeconds": 45.5}""");
        AppSetting.ConfigureServers(AppServerSettings.Load(file));
        // Setting another option on the same object must not lose the configured stall limit.
        Assert.Equal(TimeSpan.FromSeconds(45.5), new Tarn.Engine.Net.WebRequestOptions { MaxBodyBytes = 10 }.StallTimeout);

        File.WriteAllText(file, """{"TransferStallSeconds": 0}""");
        var error = Assert.Throws<InvalidDataException>(() => AppServerSettings.Load(file));
        Assert.Contains("TransferStallSeconds must be a number of seconds above 0", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last column tells two kinds of null apart. A rate of 0 is valid and means no floor, so
    /// RateFloor itself is null and both values read as null, while -1 and a window of 0 are
    /// refused with the given message.
    /// </summary>
    [Theory]
    [InlineData("{}", 1024.0, 30.0, null)]
    [InlineData("""{"MinimumTransferBytesPerSecond": 256, "TransferRateWindowSeconds": 60}""", 256.0, 60.0, null)]
    [InlineData("""{"MinimumTransferBytesPerSecond": 0}""", null, null, null)]
    [InlineData("""{"MinimumTransferBytesPerSecond": -1}""", null, null, "MinimumTransferBytesPerSecond must be a number of bytes per second of 0 (no floor) or more")]
    [InlineData("""{"TransferRateWindowSeconds": 0}""", null, null, "TransferRateWindowSeconds must be a number of seconds above 0")]
    public void TheRateFloor_FromTheSettingsFile_BecomesEveryRequestsFloor(string settings, double? bytesPerSecond, double? windowSeconds, string? error)
    {
        var file = Path.Combine(PublishedPath, "settings.json");
        File.WriteAllText(file, settings);
        if (error is not null)
        {
            Assert.Contains(error, Assert.Throws<InvalidDataException>(() => AppServerSettings.Load(file)).Message, StringComparison.Ordinal);
            return;
        }

        AppSetting.ConfigureServers(AppServerSettings.Load(file));

        // Created after ConfigureServers, so that the options reflect the values from the file.
        var floor = new Tarn.Engine.Net.WebRequestOptions().RateFloor;
        Assert.Equal(bytesPerSecond, floor?.BytesPerSecond);
        Assert.Equal(windowSeconds, floor?.Window.TotalSeconds);
    }
}
