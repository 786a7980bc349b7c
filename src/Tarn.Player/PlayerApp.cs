using Tarn.Engine;
using Tarn.Engine.Desktop.Hosting;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.Storage;
using Tarn.Player.Automation;
using Tarn.Player.Boot;
using Tarn.Player.Cli;
using Tarn.Player.Scenes;
using Tarn.Player.Scenes.Gallery;
using Tarn.Player.Sdk;
using Tarn.Player.Storage;
using Tarn.Player.Tour;

namespace Tarn.Player;

/// <summary>One run of the player: folders, device, world, first scene, run loop.</summary>
public static class PlayerApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitNoDisplay = 3;
    public const int ExitStoppedOnAlert = 4;
    public const int ExitDataFolderInUse = 5;
    public const int ExitTourFailed = 6;
    public const int ExitFolderNotWritable = 7;

    /// <summary>Runs the player on its own.</summary>
    public static int Run(PlayerOptions options) => Run(options, PlayerHost.Player);

    /// <summary>Runs the player inside <paramref name="host"/>, which may prepare the update source itself.</summary>
    /// <remarks>
    /// A tour that has the game restart itself ends this run there and goes on in a new process of the same program,
    /// with the same options: its exit code is the tour's.
    /// </remarks>
    public static int Run(PlayerOptions options, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(options);
        // A new tour runs on fresh folders of its own unless it is given some, whatever an earlier run left in the default ones.
        var tourFolders = TourFolders.For(options);
        if (tourFolders is not null)
        {
            options = tourFolders.Apply(options);
            Console.Out.WriteLine(tourFolders.Describe() + ".");
        }
        var exit = RunOnce(options, host, out var tourRestartAfter);
        if (tourRestartAfter is { } passed) exit = TourRestart.Relaunch(passed, tourFolders?.RestartArguments() ?? []);
        tourFolders?.Finish(exit == ExitOk);
        return exit;
    }

    static int RunOnce(PlayerOptions options, PlayerHost host, out int? tourRestartAfter)
    {
        tourRestartAfter = null;
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(host);
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine($"""
                No display is available to open the player's window (DISPLAY is not set).
                Run it under a virtual X server:  xvfb-run -a {host.RunCommand}
                or without a window:              {host.RunCommand} -- --headless
                """);
            return ExitNoDisplay;
        }

        PlayerDirectories directories;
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
            return ExitFailed;
        }

        StartupProfile.Start(directories.TemporaryCache);

        ScriptedInput? script;
        TourSession? tour = options.TourDirectory is null ? null : new TourSession(options.TourDirectory, options.TourContinuedAfter);
        IFrameDriver? tourDriver;
        try
        {
            script = options.InputScript is null ? null : new ScriptedInput(InputScript.Load(options.InputScript));
            tourDriver = tour?.Begin(options.Headless);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return ExitFailed;
        }

        // Two players writing one data folder would mix their downloads and saves: the second one refuses.
        DataFolderLock? dataLock;
        try
        {
            dataLock = DataFolderLock.TryAcquire(directories.WritableData, out var holder);
            if (dataLock is null)
            {
                Console.Error.WriteLine($"The data folder '{directories.WritableData}' is in use by another player ({holder}). Close that player first, or start this one with another --data-dir.");
                return ExitDataFolderInUse;
            }
        }
        catch (FolderNotWritableException e)
        {
            return NotWritable(e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder '{directories.WritableData}' cannot be locked for this player: {e.Message}");
            return ExitFailed;
        }
        using var heldLock = dataLock;

        FrameworkSetup.SettingsPath = options.SettingsFile is { } settingsFile ? Path.GetFullPath(settingsFile) : FrameworkSetup.DefaultSettingsPath;
        // Opened once the folder is this player's: a refused second player leaves the running one's log alone.
        using var logFile = PlayerLogFile.Open(directories.WritableData, FrameworkSetup.SettingsPath);
        var device = DeviceProfile.Find(options.Device);
        var settings = new RunSettings
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            WindowTitle = $"Tarn — {device.Name} {device.Width}x{device.Height}",
            Paced = !options.NoPacing,
            Driver = (IFrameDriver?)script ?? tourDriver,
        };

        using var world = World.Create(new WorldOptions { TouchSupported = false });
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
        EngineLog.Info($"Player on '{device.Name}' ({device.Width}x{device.Height}); data '{directories.WritableData}', cache '{directories.TemporaryCache}'"
            + (logFile is null ? "." : $", log '{logFile.Path}'."));

        var startup = options.ReportStartup ? StartupReport.Begin(world) : null;
        StartupTimeline.Mark("folders, lock and world");
        try
        {
            var gallery = options.Gallery || options.Gallery3D;
            using var updateSource = gallery ? null : GameStart.Prepare(world, options, directories, host);
            startup?.UpdateSourceReady();
            tour?.UseAnnouncer(updateSource as IVersionAnnouncer);
            IFirstSceneContent content = options.Gallery3D ? new Scene3DContent()
                : options.Gallery ? options.GalleryPage == PlayerCommand.MapPage ? new MapGalleryPage() : new GalleryContent(options.GalleryPage)
                : new BootScene(SdkSimulatorOptions.Load(FrameworkSetup.SettingsPath, SdkFailureNames.Parse(options.SdkFailures)));
            world.Scenes.Load(new FirstScene(content, directories), LoadSceneMode.Single);
            StartupTimeline.Mark("first scene loaded");
            var summary = CreateLoop(options.Headless, settings).Run(world);
            EngineLog.Info($"Player stopped after {summary}.");
            if (script?.Failure is { } failure)
            {
                Console.Error.WriteLine(failure);
                return ExitFailed;
            }
            if (tour is { RestartRequested: true } && tour.Report.Milestones.All(m => m.Passed))
            {
                tourRestartAfter = tour.Report.Earlier + tour.Report.Milestones.Count;
                return ExitOk;
            }
            if (tour is not null) return tour.Report.Passed ? ExitOk : ExitTourFailed;
            // A run of a set number of frames is a script's or CI's: a boot that stands on any dialog of the update
            // screen (an error alert, the carrier-data question) waits for a user who is not there, and fails.
            if (options.Frames is not null && Mgr.VersionCheck?.checkUI is { } screen && screen.Exists() && screen.OpenDialogText is { } dialog)
            {
                var kind = screen.OpenAlertText is null ? "a question" : "an alert";
                Console.Error.WriteLine($"The boot stopped on {kind}: {dialog.ReplaceLineEndings(" ")}");
                if (Main.I.Exists() && Main.I.StopReason is { } reason) Console.Error.WriteLine("What stopped it: " + reason);
                return ExitStoppedOnAlert;
            }
            return ExitOk;
        }
        catch (Exception e)
        {
            // The last line of defence: say what failed instead of dying with a bare stack trace.
            EngineLog.Exception(e, options.Headless ? "Headless player" : "Player window");
            Console.Error.WriteLine($"The player stopped because of an error: {e.Message}");
            return ExitFailed;
        }
    }

    static int NotWritable(FolderNotWritableException e)
    {
        var option = e.Role == FolderNotWritableException.CacheFolder ? "--cache-dir" : "--data-dir";
        Console.Error.WriteLine($"The {e.Role} '{e.Folder}' cannot be written ({e.InnerException?.Message}). Make it writable, or start the player with another {option}.");
        return ExitFolderNotWritable;
    }

    static IRunLoop CreateLoop(bool headless, RunSettings settings)
    {
        if (!headless) return new WindowRunLoop(settings);
        var loop = new HeadlessRunLoop(settings);
        // Setting Cancel stops Ctrl+C from ending the process at once. The loop is interrupted
        // instead, so Run can return normally, log its summary and dispose the world. A window
        // loop gets no such handler.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            loop.Interrupt();
        };
        return loop;
    }
}
