namespace Tarn.Engine.Desktop.Hosting;

/// <summary>
/// The one seam between a program and what drives its world: a window that draws every frame, or a headless loop.
/// Both call <see cref="World.Step"/> once per frame with the real elapsed time and stop when the world asks to quit.
/// </summary>
public interface IRunLoop
{
    /// <summary>Runs the world until it quits or the frame limit is reached, then reports what ran.</summary>
    RunSummary Run(World world);
}
