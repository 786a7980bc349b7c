/*
 * Checks the static application settings: platform folder names, the path and URL forms built from
 * them, default values and the service URLs. Tests call AppSetting.Configure with an environment
 * or ConfigureServers with server settings, then read the resulting properties. Because that state
 * is static, tests of defaults rely on starting from the initial values. Settings-file tests write
 * JSON to a temporary folder, which is removed on disposal.
 */
namespace Tarn.Framework.Tests.Core;

public sealed class AppSettingTests : FrameworkTest, IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("tarn-settings-").FullName;

    /// <summary>
    /// Player platforms have a folder name; the two editor platforms and Unknown give null, which
    /// shapes the paths tested further down.
    /// </summary>
    [Theory]
    [InlineData(AppPlatform.Android, "Android")]
    [InlineData(AppPlatform.IPhonePlayer, "iOS")]
    [InlineData(AppPlatform.WebGLPlayer, "WebGL")]
    [InlineData(AppPlatform.WindowsPlayer, "Windows")]
    [InlineData(AppPlatform.OSXPlayer, "OSX")]
    [InlineData(AppPlatform.LinuxPlayer, "Linux")]
    [InlineData(AppPlatform.LinuxEditor, null)]
    [InlineData(AppPlatform.WindowsEditor, null)]
    [InlineData(AppPlatform.Unknown, null)]
    public void PlatformName_MapsTheRunningPlatformToItsFolder(AppPlatform platform, string? expected)
    {
        AppSetting.Configure(new AppEnvironment { Platform = platform });
        Assert.Equal(expected, AppSetting.PlatformName);
        Assert.Equal(EPlatformType.OWN_Quick, AppSetting.PlatformType);
        // The number is checked besides the name, so renumbering the enum fails here.
        Assert.Equal(201, (int)AppSetting.PlatformType);
    }

    [Fact]
    public void PathForms_OnAndroid_EndWithThePlatformFolderAndASlash()
    {
        AppSetting.Configure(new AppEnvironment { Platform = AppPlatform.Android, PersistentDataDir = "/data/files", StreamingAssetsDir = "/apk/assets" });

        Assert.Equal("/data/files/Android/", AppSetting.PersistentDataPath);
        Assert.Equal("file:///data/files/Android/", AppSetting.PersistentDataURL);
        Assert.Equal("/apk/assets/Android/", AppSetting.StreamingAssetsPath);
        Assert.Equal("/apk/assets/Android/", AppSetting.StreamingAssetsURL);
        Assert.Equal("/apk/assets", AppSetting.StreamingAssetsDir);
    }

    [Fact]
    public void PathForms_WithoutPlatformFolder_EndWithTwoSlashes_AndFollowTheCurrentEnvironment()
    {
        // The editor platform has no folder name, so the empty part leaves its two slashes side by
        // side: "/w" becomes "/w//".
        AppSetting.Configure(new AppEnvironment { Platform = AppPlatform.LinuxEditor, PersistentDataDir = "/w", StreamingAssetsDir = "/p" });
        Assert.Equal("/w//", AppSetting.PersistentDataPath);
        Assert.Equal("/p//", AppSetting.StreamingAssetsPath);

        // A second Configure takes effect at once, so the paths are not fixed at their first read.
        AppSetting.Configure(new AppEnvironment { Platform = AppPlatform.LinuxPlayer, PersistentDataDir = "/other", StreamingAssetsDir = "/p" });
        Assert.Equal("/other/Linux/", AppSetting.PersistentDataPath);
    }

    [Fact]
    public void DevelopmentDirectories_AreAbsoluteWithForwardSlashes()
    {
        // The relative path is resolved against the current directory, and the replacement makes
        // the expectation hold on Windows as well.
        var expected = Path.GetFullPath("../Product/ILR/").Replace('\\', '/');
        Assert.Equal(expected, AppSetting.ILRCodeDir);
        Assert.Equal(expected, ResUtil.GetLuaPath());
        Assert.EndsWith("/Product/AssetBundles/", AppSetting.ExportResBaseDir, StringComparison.Ordinal);
    }

    [Fact]
    public void GetRelativePath_IsEmptyInReleaseBuilds_OtherwiseTheExportedPlatformFolder()
    {
        AppSetting.IsRelease = true;
        // This flag stays true for both halves of the test, so the change of result comes from
        // IsRelease alone.
        AppSetting.ILRNotABTest = true;
        Assert.Equal("", ResUtil.GetRelativePath());

        AppSetting.IsRelease = false;
        Assert.Equal("file://" + AppSetting.ExportResBaseDir + "Linux/", ResUtil.GetRelativePath());
    }

    [Fact]
    public void SetHttpServer_SelectsTheReleaseServiceAndCdn()
    {
        // Until SetHttpServer is called there is no server URL and the CDN flag is off.
        Assert.Null(AppSetting.HTTPServerURL);
        Assert.False(AppSetting.IsCDN);

        AppSetting.SetHttpServer();

        Assert.Equal(AppServerSettings.DefaultServerURL, AppSetting.HTTPServerURL);
        Assert.Equal(EAppServerType.ReleaseServer, AppSetting.HttpServerType);
        Assert.True(AppSetting.IsCDN);
    }

    [Fact]
    public void InitialValues_MatchTheirDocumentedDefaults()
    {
        Assert.True(AppSetting.IsVersionCheck);
        Assert.False(AppSetting.IsRelease);
        Assert.Equal(["ui", "textures", "font", "effect", "sound"], AppSetting.CopyAssetBundlesDirs);
        Assert.Equal(["Textures", "Prefabs", "Materials"], AppSetting.BundleArtResFolders);
        Assert.Equal(".kessel", AppSetting.ExtName);
        Assert.Equal("Data/HotFix/", AppSetting.HoxFixBundleDir);
    }

    [Fact]
    public void SettingsFile_ProvidesTheServiceUrls_AndMissingKeysKeepTheLocalDefault()
    {
        // EditorTestServerURL is left out, so it keeps the local default, and the unrelated
        // PublicKey entry causes no error.
        var path = Write("""{ "ReleaseServerURL": "https://release.example:8443/", "TestServerURL": "http://10.0.0.5:5080/", "PublicKey": "ignored" }""");
        AppSetting.ConfigureServers(AppServerSettings.Load(path));

        Assert.Equal("https://release.example:8443/", AppSetting.ReleaseServerURL);
        Assert.Equal("http://10.0.0.5:5080/", AppSetting.TestServerURL);
        Assert.Equal("http://127.0.0.1:5080/", AppSetting.EditorTestServer);
        // The server URL is selected after the settings are applied, so it is the release address
        // from the file and not the default.
        AppSetting.SetHttpServer();
        Assert.Equal("https://release.example:8443/", AppSetting.HTTPServerURL);
    }

    /// <summary>
    /// The cases are a missing final slash, a scheme other than http or https, a relative URL, a
    /// number in place of text, and JSON that breaks off.
    /// </summary>
    [Theory]
    [InlineData("""{ "ReleaseServerURL": "http://127.0.0.1:5080" }""", "must end with")]
    [InlineData("""{ "TestServerURL": "ftp://127.0.0.1/" }""", "absolute http or https")]
    [InlineData("""{ "EditorTestServerURL": "relative/" }""", "absolute http or https")]
    [InlineData("""{ "ReleaseServerURL": 5 }""", "is not valid")]
    [InlineData("""{ "ReleaseServerURL": """, "is not valid")]
    public void SettingsFile_WithABadValue_IsAnErrorNamingTheFile_AndKeepsTheCurrentSettings(string json, string fragment)
    {
        var path = Write(json);
        var error = Assert.Throws<InvalidDataException>(() => AppSetting.ConfigureServers(AppServerSettings.Load(path)));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        // The error must come before anything is applied, so the release URL is still the default.
        Assert.Equal(AppServerSettings.DefaultServerURL, AppSetting.ReleaseServerURL);
    }

    [Fact]
    public void ConfigureServers_RejectsAUrlWithoutTrailingSlash()
    {
        // Settings built in code skip the file loader, so ConfigureServers checks them itself. It
        // reports an ArgumentException, as there is no file to name.
        Assert.Throws<ArgumentException>(() => AppSetting.ConfigureServers(new AppServerSettings { ReleaseServerURL = "http://host:1" }));
        Assert.Equal(AppServerSettings.DefaultServerURL, AppSetting.ReleaseServerURL);
    }

    string Write(string json)
    {
        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Listing IDisposable again on the class makes the test runner's interface call arrive here.
    /// The plain Dispose() inside resolves to the inherited method, because an explicit
    /// implementation cannot be called by its simple name, so there is no recursion.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
