/*
 * Exercises the SDK simulator against real files, so what one call leaves on disk is what the next
 * call or the assertion reads. xUnit builds a new instance of the class for each test, which gives
 * every test its own temporary folder and a Dispose after it. The tests cover the stored device
 * code, the analytics logs, the installer sheet's reading of package files, and the two sources of
 * simulator options: parsed failure names and a JSON settings file.
 */
using System.Text.Json;
using Tarn.Player.Sdk;

namespace Tarn.Player.Tests.Sdk;

/// <summary>The simulator's files in the data folder and its switches.</summary>
public sealed class SdkSimulatorTests : IDisposable
{
    readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void DeviceCode_IsStablePerDataFolder_AndAnUnreadableOneIsReplaced()
    {
        var first = SdkSimulator.DeviceCode(folder["a"]);

        // The second call can only match if the first one stored its code in the folder.
        Assert.Equal(first, SdkSimulator.DeviceCode(folder["a"]));
        Assert.NotEqual(first, SdkSimulator.DeviceCode(folder["b"]));
        File.WriteAllText(Path.Combine(folder["a"], SdkSimulator.DeviceCodeFile), "not a code");
        var replaced = SdkSimulator.DeviceCode(folder["a"]);
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        // Reading once more proves that the replacement was written back, not just made up for one
        // call.
        Assert.Equal(replaced, SdkSimulator.DeviceCode(folder["a"]));
    }

    [Fact]
    public void Analytics_WriteOneJsonLinePerEvent_IntoTheirFiles()
    {
        var sink = new JsonLinesAnalytics(folder.Root);

        sink.OnAppStart("APP", "desktop");
        sink.OnEvent("InitGame");
        sink.ReportAdShow("p1", "p1", true);

        // The sink is still in use here, so its lines must reach the disk during each call. The
        // start and the event share one file in call order, and the ad report goes alone into the
        // other.
        var app = File.ReadAllLines(Path.Combine(folder.Root, JsonLinesAnalytics.AppFile)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["app_start", "event"], app.Select(e => e.GetProperty("kind").GetString()));
        Assert.Equal("InitGame", app[1].GetProperty("id").GetString());
        var ad = JsonDocument.Parse(Assert.Single(File.ReadAllLines(Path.Combine(folder.Root, JsonLinesAnalytics.AdFile)))).RootElement;
        Assert.True(ad.GetProperty("success").GetBoolean());
    }

    [Fact]
    public void InstallerSheet_NamesThePackageFromItsManifest_AndSaysWhenAFileIsNoPackage()
    {
        var package = folder["tarn.apk"];
        // The usings close in reverse order: the writer flushes the entry before the archive is
        // finished. Describe runs only after both are closed.
        using (var archive = System.IO.Compression.ZipFile.Open(package, System.IO.Compression.ZipArchiveMode.Create))
        using (var manifest = new StreamWriter(archive.CreateEntry(InstallerPackage.ManifestEntry).Open()))
            manifest.Write("""{ "package": "com.example.game", "versionName": "2.1.0" }""");
        var notAPackage = folder["broken.apk"];
        File.WriteAllText(notAPackage, "not a zip");
        // A proper zip with a manifest entry, but its package is a number, so the sheet must
        // refuse it like a file that is no zip.
        var oddManifest = folder["odd.apk"];
        using (var archive = System.IO.Compression.ZipFile.Open(oddManifest, System.IO.Compression.ZipArchiveMode.Create))
        using (var manifest = new StreamWriter(archive.CreateEntry(InstallerPackage.ManifestEntry).Open()))
            manifest.Write("""{ "package": 7 }""");

        Assert.Equal("com.example.game 2.1.0", InstallerSheet.Describe(package).Name);
        Assert.EndsWith(package, InstallerSheet.Describe(package).Detail, StringComparison.Ordinal);
        Assert.Equal("Not an installer package", InstallerSheet.Describe(notAPackage).Name);
        Assert.Equal("Not an installer package", InstallerSheet.Describe(oddManifest).Name);
        Assert.Equal("No package file", InstallerSheet.Describe(folder["missing.apk"]).Name);
    }

    /// <summary>
    /// Several names combine as flags, and an empty list gives None.
    /// </summary>
    [Theory]
    [InlineData(new string[0], SdkFailures.None)]
    [InlineData(new[] { "login" }, SdkFailures.Login)]
    [InlineData(new[] { "ad-load", "ad-show" }, SdkFailures.AdLoad | SdkFailures.AdShow)]
    public void FailureSwitches_ParseIntoRoads(string[] names, SdkFailures expected) =>
        Assert.Equal(expected, SdkFailureNames.Parse(names));

    [Fact]
    public void SimulatorSettings_ComeFromTheSettingsFile_AndBadValuesNameIt()
    {
        var path = folder["settings.json"];
        File.WriteAllText(path, """{ "Simulator": { "DistributionChannel": "store", "AdSeconds": 2 } }""");
        // The failures come from the argument, the other two values from the file.
        var options = SdkSimulatorOptions.Load(path, SdkFailures.AdShow);
        Assert.Equal(("store", 2f, SdkFailures.AdShow), (options.DistributionChannel, options.AdSeconds, options.Failures));

        // Zero seconds is refused, and the message must carry the file's path.
        File.WriteAllText(path, """{ "Simulator": { "AdSeconds": 0 } }""");
        var error = Assert.Throws<InvalidDataException>(() => SdkSimulatorOptions.Load(path, SdkFailures.None));
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }
}
