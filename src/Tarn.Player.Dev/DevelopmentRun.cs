using Tarn.Player.Automation;
using Tarn.Player.Boot;
using Tarn.Player.Cli;
using Tarn.Player.Tour;

namespace Tarn.Player.Dev;

/// <summary>Runs the player with the development options: in place of the boot a gallery, in place of the user a script or the tour.</summary>
public static class DevelopmentRun
{
    /// <remarks>
    /// A new tour runs on fresh folders of its own unless it is given some, whatever an earlier run left in the
    /// default ones. A tour that has the game restart itself ends this run there and goes on in a new process of the
    /// same program, with the same options: its exit code is the tour's.
    /// </remarks>
    public static int Run(PlayerOptions options, DevelopmentOptions development, PlayerHost host)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(development);
        ArgumentNullException.ThrowIfNull(host);
        var tourFolders = TourFolders.For(options, development);
        if (tourFolders is not null)
        {
            options = tourFolders.Apply(options);
            Console.Out.WriteLine(tourFolders.Describe() + ".");
        }
        var tour = development.TourDirectory is { } shots ? new TourSession(shots, development.TourContinuedAfter) : null;
        var driver = (IRunDriver?)tour ?? (development.InputScript is { } script ? new InputScriptRun(script) : null);
        var exit = PlayerApp.Run(options, host with { FirstSceneContent = development.FirstSceneContent(), Driver = driver });
        if (exit == PlayerApp.ExitOk && tour?.ContinueAfterRestart is { } passed)
            exit = TourRestart.Relaunch(passed, tourFolders?.RestartArguments() ?? []);
        tourFolders?.Finish(exit == PlayerApp.ExitOk);
        return exit;
    }
}
