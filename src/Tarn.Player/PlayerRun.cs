using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.Storage;
using Tarn.Player.Boot;
using Tarn.Player.Cli;
using Tarn.Player.Overlay;
using Tarn.Player.Scenes;
using Tarn.Player.Sdk;
using Tarn.Player.Storage;

namespace Tarn.Player;

/// <summary>
/// One run of the player as the steps it takes. A step that refuses the run says why on the error stream and gives
/// the exit code; null goes on to the next step.
/// </summary>
internal sealed class PlayerRun(PlayerOptions options, PlayerHost host)
{
    PlayerDirectories directories = null!;
    IFrameDriver? driver;
    DataFolderLock? dataLock;

    public int Run()
    {
        if ((CheckDisplay() ?? LayOutFolders() ?? BeginDriver() ?? LockDataFolder()) is { } refused) return refused;
        using var heldLock = dataLock;
        FrameworkSetup.SettingsPath = options.SettingsFile is { } settingsFile ? Path.GetFullPath(settingsFile) : FrameworkSetup.DefaultSettingsPath;
        // Opened once the folder is this player's: a refused second player leaves the running one's log alone.
        using var logFile = PlayerLogFile.Open(directories.WritableData, FrameworkSetup.SettingsPath);
        var device = DeviceProfile.Find(options.Device);
        using var world = CreateWorld(device);
        EngineLog.Info($"Player on '{device.Name}' ({device.Width}x{device.Height}); data '{directories.WritableData}', cache '{directories.TemporaryCache}'"
            + (logFile is null ? "." : $", log '{logFile.Path}'."));
        return Play(world, device);
    }

    int? CheckDisplay()
    {
        if (options.Headless || DisplayCheck.HasDisplay()) return null;
        Console.Error.WriteLine($"""
            No display is available to open the player's window (DISPLAY is not set).
            Run it under a virtual X server:  xvfb-run -a {host.RunCommand}
            or without a window:              {host.RunCommand} -- --headless
            """);
        return PlayerApp.ExitNoDisplay;
    }

    int? LayOutFolders()
    {
        try
        {
            directories = PlayerDirectories.LayOut(options.DataDirectory, options.CacheDirectory);
        }
        catch (FolderNotWritableException e)
        {
            return NotWritable(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The player's folders could not be laid out: {e.Message}");
            return PlayerApp.ExitFailed;
        }
        CodeWarmUp.StartUnlessProfiled(directories.TemporaryCache, typeof(World).Assembly, typeof(AppSetting).Assembly, typeof(WindowRunLoop).Assembly);
        StartupProfile.Start(directories.TemporaryCache);
        return null;
    }

    int? BeginDriver()
    {
        try
        {
            driver = host.Driver?.Begin(options.Headless);
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return PlayerApp.ExitFailed;
        }
    }

    /// <summary>Two players writing one data folder would mix their downloads and saves: the second one refuses.</summary>
    int? LockDataFolder()
    {
        try
        {
            dataLock = DataFolderLock.TryAcquire(directories.WritableData, out var holder);
            if (dataLock is not null) return null;
            Console.Error.WriteLine($"The data folder '{directories.WritableData}' is in use by another player ({holder}). Close that player first, or start this one with another --data-dir.");
            return PlayerApp.ExitDataFolderInUse;
        }
        catch (FolderNotWritableException e)
        {
            return NotWritable(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder '{directories.WritableData}' cannot be locked for this player: {e.Message}");
            return PlayerApp.ExitFailed;
        }
    }

    World CreateWorld(DeviceProfile device)
    {
        var world = World.Create(new WorldOptions { TouchSupported = false });
        FrameworkRuntime.Start(world);
        try
        {
            AppInfo.Configure(world, new AppInfoOptions
            {
                PackagedDataPath = directories.PackagedData,
                PersistentDataPath = directories.WritableData,
                TemporaryCachePath = directories.TemporaryCache,
                // The hot-fix development folder is the development mode; the platform stays the player's, for its content.
                IsEditor = options.HotFixDevelopmentDir is not null,
                Platform = RuntimePlatformExtensions.CurrentDesktop(editor: false),
            });
            device.ApplyTo(world);
            GameStart.ApplyNetwork(world, options.Network);
            return world;
        }
        catch
        {
            world.Dispose();
            throw;
        }
    }

    /// <summary>Loads the first scene and runs the loop to its end; the exit code is the driver's verdict, else the boot's.</summary>
    int Play(World world, DeviceProfile device)
    {
        var startup = options.ReportStartup ? StartupReport.Begin(world) : null;
        if (options.ReportFrames) FrameProfile.Start();
        StartupTimeline.Mark("folders, lock and world");
        // The host's update source is prepared on a worker while the local settings are applied and the window and its
        // graphics device are made; the first scene is loaded once all are there, before the first frame.
        GameStart.PendingStart? pending = null;
        IUpdateSource? updateSource = null;
        BootScene? boot = null;
        void LoadFirstScene()
        {
            StartupTimeline.Mark(options.Headless ? "run loop" : "window and graphics device");
            updateSource = pending?.Finish();
            startup?.UpdateSourceReady();
            host.Driver?.UpdateSourceReady(updateSource);
            var content = host.FirstSceneContent
                ?? (boot = new BootScene(SdkSimulatorOptions.Load(FrameworkSetup.SettingsPath, SdkFailureNames.Parse(options.SdkFailures))));
            if (OverlaySettings.Allows(host.IsDevelopment || options.HotFixDevelopmentDir is not null, FrameworkSetup.SettingsPath))
                DeveloperOverlay.Install(world, directories.Fonts);
            world.Scenes.Load(new FirstScene(content, directories), LoadSceneMode.Single);
            StartupTimeline.Mark("first scene loaded");
        }
        try
        {
            // A host's own scene (the gallery) is all the run shows: nothing to update from, no game to boot.
            if (host.FirstSceneContent is null) pending = GameStart.Begin(world, options, directories, host);
            var summary = CreateLoop(device, LoadFirstScene).Run(world);
            EngineLog.Info($"Player stopped after {summary}.");
            if (options.ReportFrames) SlowFramesReport.Print(Console.Out);
            return host.Driver?.Judge() ?? Judge(boot);
        }
        catch (Exception e)
        {
            // The last line of defence: say what failed instead of dying with a bare stack trace.
            EngineLog.Exception(e, options.Headless ? "Headless player" : "Player window");
            Console.Error.WriteLine($"The player stopped because of an error: {e.Message}");
            return PlayerApp.ExitFailed;
        }
        finally
        {
            // A loop that failed before its first frame leaves the source being prepared; it is ended all the same.
            pending?.Abandon();
            updateSource?.Dispose();
        }
    }

    /// <summary>
    /// A run of a set number of frames is a script's or CI's: a boot that stands on any dialog of the update screen
    /// (an error alert, the carrier-data question) waits for a user who is not there, and fails.
    /// </summary>
    int Judge(BootScene? boot)
    {
        if (options.Frames is null || boot?.OpenDialog is not { } dialog) return PlayerApp.ExitOk;
        Console.Error.WriteLine($"The boot stopped on {dialog.Kind}: {dialog.Text.ReplaceLineEndings(" ")}");
        if (Main.I.Exists() && Main.I.StopReason is { } reason) Console.Error.WriteLine("What stopped it: " + reason);
        return PlayerApp.ExitStoppedOnAlert;
    }

    IRunLoop CreateLoop(DeviceProfile device, Action beforeFirstFrame)
    {
        var settings = new RunSettings
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotScale = options.ScreenshotScale == "window" ? ScreenshotScale.Window : ScreenshotScale.Device,
            DriverScreenshotScale = options.ScreenshotScale == "device" ? ScreenshotScale.Device : ScreenshotScale.Window,
            WindowTitle = $"Tarn — {device.Name} {device.Width}x{device.Height}",
            Paced = !options.NoPacing,
            Driver = driver,
            BeforeFirstFrame = beforeFirstFrame,
        };
        if (!options.Headless) return new WindowRunLoop(settings);
        var loop = new HeadlessRunLoop(settings);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            loop.Interrupt();
        };
        return loop;
    }

    static int NotWritable(FolderNotWritableException e)
    {
        var option = e.Role == FolderNotWritableException.CacheFolder ? "--cache-dir" : "--data-dir";
        Console.Error.WriteLine($"The {e.Role} '{e.Folder}' cannot be written ({e.InnerException?.Message}). Make it writable, or start the player with another {option}.");
        return PlayerApp.ExitFolderNotWritable;
    }
}
