namespace Tarn.Engine.Desktop.Hosting;

/// <summary>How a run loop drives its world.</summary>
public sealed record RunSettings
{
    /// <summary>Stop after this many frames (the world is told to quit first); null runs until the world quits.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Where the window saves a PNG of the last frame (needs <see cref="FrameLimit"/>); ignored by headless loops.</summary>
    public string? ScreenshotPath { get; init; }

    public string WindowTitle { get; init; } = "Tarn";

    /// <summary>Window only: screenshots a script asks for while the world runs, saved after the frame is drawn.</summary>
    public Capture.FrameCaptures? Captures { get; init; }

    /// <summary>
    /// Window only: the world's input is written by a script (synthetic taps and drags), so the window does not map
    /// the real mouse and keyboard into it.
    /// </summary>
    public bool ScriptedInput { get; init; }

    /// <summary>The headless frame rate, and the most frames per second the window draws.</summary>
    public double FramesPerSecond { get; init; } = 60;

    /// <summary>
    /// Headless only: true sleeps between frames so that frames pass in real time, as for a user; false steps fixed
    /// frames of 1/<see cref="FramesPerSecond"/> seconds back to back (tests).
    /// </summary>
    public bool Paced { get; init; } = true;
}
