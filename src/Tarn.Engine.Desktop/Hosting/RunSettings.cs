namespace Tarn.Engine.Desktop.Hosting;

/// <summary>How a run loop drives its world.</summary>
public sealed record RunSettings
{
    /// <summary>Stop after this many frames (the world is told to quit first); null runs until the world quits.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Where the window saves a PNG of the last frame (needs <see cref="FrameLimit"/>); ignored by headless loops.</summary>
    public string? ScreenshotPath { get; init; }

    public string WindowTitle { get; init; } = "Tarn";

    /// <summary>The headless frame rate, and the most frames per second the window draws.</summary>
    public double FramesPerSecond { get; init; } = 60;

    /// <summary>
    /// Headless only: true sleeps between frames so that frames pass in real time, as for a user; false steps fixed
    /// frames of 1/<see cref="FramesPerSecond"/> seconds back to back (tests).
    /// </summary>
    public bool Paced { get; init; } = true;

    /// <summary>Window only: drives input and screenshots frame by frame (see <see cref="IFrameDriver"/>).</summary>
    public IFrameDriver? Driver { get; init; }
}
