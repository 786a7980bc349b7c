namespace Tarn.Engine.Desktop.Hosting;

/// <summary>
/// Drives a window run from outside the user's hands (an input script, a demo): it may replace the input of each
/// frame and ask for screenshots of chosen frames.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Called before each step, after the window's own input was fed in; may overwrite the world's input.</summary>
    void BeforeStep(World world);

    /// <summary>After a frame is drawn: a path to save its picture to, or null.</summary>
    string? TakeScreenshotRequest();

    /// <summary>The driver has nothing more to do; the run ends.</summary>
    bool IsFinished { get; }
}
