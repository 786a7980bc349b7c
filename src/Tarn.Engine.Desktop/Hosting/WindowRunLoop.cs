/*
 * Rejects unusable settings and a missing display before any window exists, then lets a TarnGame
 * drive the world and returns its summary.
 */
using Tarn.Engine.Desktop.Windowing;

namespace Tarn.Engine.Desktop.Hosting;

/// <summary>Runs a world in a desktop window shaped like its screen.</summary>
public sealed class WindowRunLoop(RunSettings settings) : IRunLoop
{
    public RunSummary Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (settings.FramesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(settings), "Frames per second must be positive.");
        if (settings.ScreenshotPath is not null && settings.FrameLimit is null)
            throw new ArgumentException("A screenshot is taken at the last frame, so it needs a frame limit.", nameof(settings));
        // Must precede the TarnGame construction, so that a missing display ends in this message.
        if (!DisplayCheck.HasDisplay())
            throw new InvalidOperationException("No display is available to open a window (DISPLAY and WAYLAND_DISPLAY are unset).");

        using var game = new TarnGame(world, settings);
        game.Run();
        // Checked only after the run has ended; a failed screenshot costs the caller the summary,
        // with the cause kept as inner exception.
        if (game.ScreenshotFailure is { } failure)
            throw new IOException($"The screenshot '{settings.ScreenshotPath}' could not be saved: {failure.Message}", failure);
        return game.Summary;
    }
}
