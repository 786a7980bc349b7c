using Tarn.Engine.Desktop.Capture;

namespace Tarn.Player.Tour;

/// <summary>One guided tour run: its screenshot folder, the window's capture queue it uses, and its report.</summary>
public sealed class TourSession
{
    readonly string directory;

    public TourSession(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        this.directory = Path.GetFullPath(directory);
    }

    public FrameCaptures Captures { get; } = new();

    public TourReport Report { get; } = new();

    /// <summary>Creates the screenshot folder and puts the tour into the world that has just loaded its first scene.</summary>
    public void Begin()
    {
        Directory.CreateDirectory(directory);
        // Screenshots of an earlier tour in the same folder would mix with this one's.
        foreach (var old in Directory.EnumerateFiles(directory, "??-*.png"))
            if (char.IsAsciiDigit(Path.GetFileName(old)[0]) && char.IsAsciiDigit(Path.GetFileName(old)[1])) File.Delete(old);
        GuidedTour.Begin(directory, Captures, Report);
    }
}
