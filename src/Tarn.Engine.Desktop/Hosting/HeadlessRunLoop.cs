namespace Tarn.Engine.Desktop.Hosting;

/// <summary>
/// Steps a world without a window (and its frame driver, when the settings name one: its screenshot requests are dropped). Paced, it runs frames in real time (sleeping between them) so that network
/// transfers and timed waits behave as for a user; unpaced, it steps fixed frames back to back.
/// </summary>
public sealed class HeadlessRunLoop(RunSettings settings) : IRunLoop
{
    volatile bool interrupted;

    /// <summary>Asks the loop to quit the world at the next frame; safe from any thread (Ctrl+C).</summary>
    public void Interrupt() => interrupted = true;

    public RunSummary Run(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (settings.FramesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(settings), "Frames per second must be positive.");
        var period = TimeSpan.FromSeconds(1 / settings.FramesPerSecond);
        var timer = new FrameTimer();
        var nextFrame = TimeSpan.Zero;
        settings.BeforeFirstFrame?.Invoke();

        while (!world.QuitRequested)
        {
            if (interrupted) { world.Quit(); break; }
            if (settings.Paced)
            {
                FramePacer.WaitFor(nextFrame - timer.Now);
                // Behind by more than a frame: start counting again instead of catching up.
                nextFrame = timer.Now > nextFrame + period ? timer.Now + period : nextFrame + period;
            }
            var elapsed = timer.Tick();
            settings.Driver?.BeforeStep(world);
            world.Step(settings.Paced ? (float)elapsed : (float)period.TotalSeconds);
            // Nothing is drawn, so no screenshot is saved: a request is taken and dropped.
            settings.Driver?.TakeScreenshotRequest();
            timer.WorkDone();
            world.Time.ReportFrameWork(timer.LastWork);
            if (settings.Driver is { IsFinished: true }) world.Quit();
            if (settings.FrameLimit is { } limit && timer.Frames >= limit) world.Quit();
        }
        return timer.Summary();
    }
}
