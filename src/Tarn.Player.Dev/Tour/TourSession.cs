using Tarn.Engine.Desktop.Hosting;

namespace Tarn.Player.Tour;

/// <summary>One guided tour run: its screenshot folder, the frame driver that plays it, and its report.</summary>
public sealed class TourSession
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

    GuidedTour? tour;

    /// <summary>Lets the tour announce a newer forced version on the service it updated from (none: that milestone fails).</summary>
    public void UseAnnouncer(Boot.IVersionAnnouncer? announcer)
    {
        if (tour is not null) tour.Announcer = announcer;
    }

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
