/*
 * Checks what an app can learn about itself and its device: directories, version, platform,
 * identifier, language, and the opening of web addresses. Tests call the Configure helper first,
 * which ties an AppInfo to the test's world, and then read either that object or the static
 * Application and SystemInfo members. A world accepts this configuration once, so a test that
 * needs a second AppInfo creates a second world. Process starts go to a recording launcher, so no
 * browser opens, and files go to a temporary folder.
 */
using System.Diagnostics;
using System.Globalization;
using Tarn.Engine.Platform;
using Tarn.Engine.Tests.Storage;

namespace Tarn.Engine.Tests.Platform;

public sealed class AppInfoTests : IDisposable
{
    readonly TempFolder folder = new();
    readonly LogCapture log = new();
    readonly RecordingLauncher launcher = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a world configured by one
    /// test is not seen as already configured by the next.
    /// </summary>
    readonly World world = World.Create();

    public void Dispose()
    {
        // The folder goes last because the world's data and cache paths lie inside it.
        world.Dispose();
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The packaged path deliberately ends in a separator, so that a test can see it trimmed; the
    /// other two paths are given without one.
    /// </summary>
    AppInfo Configure(bool editor = false) => AppInfo.Configure(world, new AppInfoOptions
    {
        Version = "1.2.3",
        Identifier = "com.example.tarn",
        IsEditor = editor,
        PackagedDataPath = folder.File("packaged") + Path.DirectorySeparatorChar,
        PersistentDataPath = folder.File("data"),
        TemporaryCachePath = folder.File("cache"),
        Launcher = launcher,
    });

    [Fact]
    public void Configure_OverridesTheDirectories_WithoutTrailingSeparator_AndCreatesTheWritableOnes()
    {
        var info = Configure();

        Assert.Equal(folder.File("packaged"), info.PackagedDataPath);
        Assert.Equal(folder.File("data"), info.PersistentDataPath);
        Assert.Equal(folder.File("cache"), info.TemporaryCachePath);
        // Existence is checked for the data and cache folders only, the two that the app writes
        // to.
        Assert.True(Directory.Exists(info.PersistentDataPath));
        Assert.True(Directory.Exists(info.TemporaryCachePath));
        Assert.Same(info, AppInfo.For(world));
        // The static members must answer from the same configuration as the object returned for
        // this world.
        Assert.Equal(folder.File("data"), Application.persistentDataPath);
        Assert.Equal("1.2.3", Application.version);
        Assert.Equal("com.example.tarn", Application.identifier);
    }

    [Fact]
    public void Configure_AfterFirstUse_IsRefused()
    {
        // The first call claims the world; the second is refused even though its options are all
        // defaults.
        Configure();
        Assert.Throws<InvalidOperationException>(() => AppInfo.Configure(world, new AppInfoOptions()));
    }

    [Fact]
    public void Platform_OfThisDesktop_IsItsPlayer_WithItsFolder_AndNoFolderInTheEditor()
    {
        var (playerPlatform, editorPlatform, folderName) =
            OperatingSystem.IsWindows() ? (RuntimePlatform.WindowsPlayer, RuntimePlatform.WindowsEditor, "Windows")
            : OperatingSystem.IsMacOS() ? (RuntimePlatform.OSXPlayer, RuntimePlatform.OSXEditor, "OSX")
            : (RuntimePlatform.LinuxPlayer, RuntimePlatform.LinuxEditor, "Linux");
        var player = Configure();
        Assert.Equal(playerPlatform, player.Platform);
        Assert.Equal(folderName, player.PlatformFolder);
        Assert.False(player.IsEditor);

        // A separate world is needed because the fixture's world has been configured as a player
        // by now.
        using var editorWorld = World.Create();
        var editor = AppInfo.Configure(editorWorld, new AppInfoOptions
        {
            IsEditor = true,
            PersistentDataPath = folder.File("data"),
            TemporaryCachePath = folder.File("cache"),
        });
        Assert.Equal(editorPlatform, editor.Platform);
        Assert.True(editor.IsEditor);
        // An editor has no player folder, so the result is null and not the folder name of the
        // desktop it runs on.
        Assert.Null(editor.PlatformFolder);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, "Android")]
    [InlineData(RuntimePlatform.IPhonePlayer, "iOS")]
    [InlineData(RuntimePlatform.WebGL, "WebGL")]
    [InlineData(RuntimePlatform.WindowsPlayer, "Windows")]
    [InlineData(RuntimePlatform.OSXPlayer, "OSX")]
    [InlineData(RuntimePlatform.LinuxPlayer, "Linux")]
    [InlineData(RuntimePlatform.WindowsEditor, null)]
    [InlineData(RuntimePlatform.OSXEditor, null)]
    [InlineData(RuntimePlatform.LinuxEditor, null)]
    public void PlatformFolder_MapsEveryPlatform(RuntimePlatform platform, string? folderName) =>
        Assert.Equal(folderName, platform.PlatformFolder());

    [Fact]
    public void DefaultCacheFolder_FollowsXdgCacheHome_AndIgnoresARelativeValue()
    {
        // On other systems the test returns here and counts as passed, without checking anything,
        // DefaultPersistent included.
        if (!OperatingSystem.IsLinux()) return; // the XDG folders are a Linux convention
        var saved = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", folder.Path);
            Assert.Equal(Path.Combine(folder.Path, "Tarn"), DataDirectories.DefaultTemporaryCache());
            // A relative value must be skipped in favour of .cache under the user's home, or the
            // cache would depend on the working directory.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", "relative/cache");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Assert.Equal(Path.Combine(home, ".cache", "Tarn"), DataDirectories.DefaultTemporaryCache());
        }
        finally
        {
            // Environment variables belong to the whole process, so the old value is put back even
            // when an assertion fails. If the variable was not set, saved is null and this call
            // removes it.
            Environment.SetEnvironmentVariable("XDG_CACHE_HOME", saved);
        }
        Assert.EndsWith(Path.DirectorySeparatorChar + "Tarn", DataDirectories.DefaultPersistent());
    }

    [Fact]
    public void DeviceUniqueIdentifier_IsStablePerDataFolder()
    {
        var first = Configure().DeviceUniqueIdentifier;

        using var sameFolder = World.Create();
        // Data and cache folders both match the first world's here; below only the data folder
        // differs. The identifier must therefore follow the data folder, not the world or the
        // cache.
        var again = AppInfo.Configure(sameFolder, new AppInfoOptions { PersistentDataPath = folder.File("data"), TemporaryCachePath = folder.File("cache") });
        using var otherFolder = World.Create();
        var other = AppInfo.Configure(otherFolder, new AppInfoOptions { PersistentDataPath = folder.File("other"), TemporaryCachePath = folder.File("cache") });

        // The identifier is 32 lowercase hexadecimal digits with no dashes.
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, again.DeviceUniqueIdentifier);
        Assert.NotEqual(first, other.DeviceUniqueIdentifier);
    }

    [Fact]
    public void DeviceFacts_HaveValues()
    {
        Configure();
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceName));
        Assert.False(string.IsNullOrWhiteSpace(SystemInfo.deviceModel));
        Assert.True(SystemInfo.systemMemorySize > 0);
        Assert.Equal(NetworkReachability.ViaLocalAreaNetwork, Application.internetReachability);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com/no-scheme")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("")]
    public void OpenURL_AnythingButHttpOrHttps_IsRefusedAndLogged(string url)
    {
        Configure();

        Assert.False(Application.OpenURL(url));

        // A refusal must happen before the launcher is reached; the false result alone would not
        // show that.
        Assert.Empty(launcher.Started);
        Assert.Contains(log.Errors, e => e.Contains("OpenURL refused"));
    }

    [Theory]
    [InlineData("https://example.com/download?a=1&b=2;rm -rf ~ `id` $(id)")]
    [InlineData("http://127.0.0.1:8080/\" --new-window file:///etc/passwd")]
    public void OpenURL_HttpAddress_IsOneArgumentOfTheHandler_WithoutAShell(string url)
    {
        Configure();

        Assert.True(Application.OpenURL(url));

        var started = Assert.Single(launcher.Started);
        // The handler is a program named per system, which receives the address as an argument.
        Assert.Equal(OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open", started.FileName);
        Assert.False(started.UseShellExecute);
        // ProcessStartInfo takes either one Arguments string or an ArgumentList, not both. With
        // the list, the address needs no quoting and cannot fall apart into several arguments.
        Assert.Equal(string.Empty, started.Arguments);
        // The address is the last argument on each system; on Windows rundll32 takes one more
        // argument before it.
        var argument = started.ArgumentList[^1];
        Assert.Equal(OperatingSystem.IsWindows() ? 2 : 1, started.ArgumentList.Count);
        // The handler gets the escaped form: Uri turns a space into %20 and a double quote into
        // %22, so the text differs from the input but stays in one piece.
        Assert.Equal(new Uri(url).AbsoluteUri, argument);
        Assert.DoesNotContain(' ', argument);
    }

    [Fact]
    public void OpenURL_WhenTheHandlerCannotStart_LogsAndReturnsFalse()
    {
        // Process.Start reports a missing program with this exception type, so the test imitates a
        // desktop without a handler. OpenURL must turn it into a false result and a log entry with
        // both address and cause.
        launcher.Failure = new System.ComponentModel.Win32Exception("No such file or directory");
        Configure();

        Assert.False(Application.OpenURL("https://example.com/"));
        Assert.Contains(log.Errors, e => e.Contains("https://example.com/") && e.Contains("No such file"));
    }

    [Fact]
    public void Quit_QuitsTheWorld()
    {
        Configure();
        // Quit only has to raise a request on the world; the test process itself keeps running.
        Application.Quit();
        Assert.True(world.QuitRequested);
    }

    /// <summary>
    /// Chinese is split by script: a script tag such as Hans or Hant decides directly, while a bare
    /// region implies one, so SG gives simplified and HK traditional. Other languages ignore the
    /// region, and nb counts as Norwegian.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-MO", SystemLanguage.ChineseTraditional)]
    [InlineData("en-US", SystemLanguage.English)]
    [InlineData("ja-JP", SystemLanguage.Japanese)]
    [InlineData("ko", SystemLanguage.Korean)]
    [InlineData("nb-NO", SystemLanguage.Norwegian)]
    [InlineData("", SystemLanguage.Unknown)]
    public void SystemLanguage_FromCulture(string culture, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLanguages.FromCulture(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// Stands in for the system's process starter, keeping each request for inspection.
    /// </summary>
    sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];

        public Exception? Failure { get; set; }

        public void Start(ProcessStartInfo startInfo)
        {
            // Throwing comes before recording, so a failed start leaves no entry in Started.
            if (Failure is not null) throw Failure;
            Started.Add(startInfo);
        }
    }
}
