using System.Diagnostics;

namespace Tarn.Engine.Desktop.Hosting;

/// <summary>Measures the real time between frames for the loops' summaries.</summary>
internal sealed class FrameTimer
{
    // The first frames compile shaders and upload textures; they say nothing about steady frame time.
    const int WarmUpFrames = 5;
    readonly Stopwatch clock = Stopwatch.StartNew();
    TimeSpan last;
    double total, slowest;
    int measured;

    public int Frames { get; private set; }

    /// <summary>Marks the start of a frame and returns the real seconds since the previous one (0 for the first).</summary>
    public double Tick()
    {
        var now = clock.Elapsed;
        var elapsed = Frames == 0 ? 0 : (now - last).TotalSeconds;
        last = now;
        Frames++;
        if (Frames > WarmUpFrames + 1)
        {
            total += elapsed;
            measured++;
            slowest = Math.Max(slowest, elapsed);
        }
        return elapsed;
    }

    public TimeSpan Now => clock.Elapsed;

    public RunSummary Summary() => new(Frames, measured == 0 ? 0 : total / measured, slowest);
}
