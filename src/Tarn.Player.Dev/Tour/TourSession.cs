using Tarn.Engine.Desktop.Hosting;
using Tarn.Player.Boot;

namespace Tarn.Player.Tour;

/// <summary>One guided tour run: its screenshot folder, the frame driver that plays it, and its report and verdict.</summary>
public sealed class TourSession : IRunDriver
{
    readonly string directory;

    /// <param name="continuedAfter">Milestones the run before the game's restart passed; none for a new tour.</param>
    public TourSession(string directory, int? continuedAfter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        this.directory = Path.GetFullPath(directory);
        Report = new TourReport(continuedAfter ?? 0);
        continues = continuedAfter is not null;
    }

    readonly bool continues;

    public TourReport Report { get; }

    /// <summary>The walk had the game restart itself: the run ended there, and a new run continues after <see cref="TourReport.Milestones"/>.</summary>
    public bool RestartRequested => tour?.RestartRequested ?? false;

    /// <summary>
    /// The milestones passed so far, counted through restarts, when the game restarted itself with every milestone
    /// passed: a new run of the program continues the walk after them. Null for a walk that ended in this run.
    /// </summary>
    public int? ContinueAfterRestart => RestartRequested && Report.Milestones.All(m => m.Passed) ? Report.Earlier + Report.Milestones.Count : null;

    GuidedTour? tour;

    /// <summary>Lets the tour announce a newer forced version on the service it updated from (none: that milestone fails).</summary>
    public void UpdateSourceReady(IUpdateSource? source)
    {
        if (tour is not null) tour.Announcer = source as IVersionAnnouncer;
    }

    /// <summary>A walk that goes on after the game's restart has passed so far; else the tour passes or fails.</summary>
    public int? Judge() => ContinueAfterRestart is not null || Report.Passed ? PlayerApp.ExitOk : PlayerApp.ExitTourFailed;

    /// <summary>Creates the screenshot folder (clearing an earlier tour's screenshots) and makes the tour's driver; headless, it takes none.</summary>
    public IFrameDriver Begin(bool headless)
    {
        Directory.CreateDirectory(directory);
        // Screenshots of an earlier tour in the same folder would mix with this one's (a continued walk keeps its own).
        if (!continues)
        {
            foreach (var old in Directory.EnumerateFiles(directory, "??-*.png"))
                if (char.IsAsciiDigit(Path.GetFileName(old)[0]) && char.IsAsciiDigit(Path.GetFileName(old)[1])) File.Delete(old);
        }
        return tour = new GuidedTour(directory, Report, headless, continues);
    }
}
