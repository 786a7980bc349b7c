namespace Tarn.Engine.Desktop.Hosting;

/// <summary>How a run loop drives its world.</summary>
public sealed record RunSettings
{
    /// <summary>Stop after this many frames (the world is told to quit first); null runs until the world quits.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>Where the window saves a PNG of the last frame (needs <see cref="FrameLimit"/>); ignored by headless loops.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The size of the <see cref="ScreenshotPath"/> shot: the device's screen unless set.</summary>
    public ScreenshotScale ScreenshotScale { get; init; } = ScreenshotScale.Device;

    /// <summary>The size of the shots the <see cref="Driver"/> asks for: the window's unless set.</summary>
    public ScreenshotScale DriverScreenshotScale { get; init; } = ScreenshotScale.Window;

    public string WindowTitle { get; init; } = "Tarn";

    /// <summary>The headless frame rate, and the most frames per second the window draws.</summary>
    public double FramesPerSecond { get; init; } = 60;

    /// <summary>
    /// Headless only: true sleeps between frames so that frames pass in real time, as for a user; false steps fixed
    /// frames of 1/<see cref="FramesPerSecond"/> seconds back to back (tests).
    /// </summary>
    public bool Paced { get; init; } = true;

    /// <summary>
    /// Runs once before the first frame: in a window once the window and its graphics device exist, so the caller's
    /// own preparation (the first scene) can go on beside their creation until then.
    /// </summary>
    public Action? BeforeFirstFrame { get; init; }

    /// <summary>Drives input and screenshots frame by frame (see <see cref="IFrameDriver"/>); headless loops drive its input only.</summary>
    public IFrameDriver? Driver { get; init; }
}

/// <summary>How large a screenshot is.</summary>
public enum ScreenshotScale
{
    /// <summary>The device's screen in its own pixels (e.g. 1080 × 2340), drawn for the shot.</summary>
    Device,

    /// <summary>The picture as the window shows it, without the letterbox bars.</summary>
    Window,
}
