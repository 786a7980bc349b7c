using System.Diagnostics;

namespace Tarn.Engine.Desktop.Hosting;

/// <summary>Measures the real time between frames and the time spent working in them, for the loops' summaries.</summary>
internal sealed class FrameTimer
{
    // The first frames compile shaders and upload textures; they say nothing about steady frame time.
    const int WarmUpFrames = 5;
    readonly Stopwatch clock = Stopwatch.StartNew();
    TimeSpan last, workStart;
    double total, slowest, slowestStart, work;
    int measured, measuredWork, slowestFrame;
    // Every measured frame's work, for the percentile; grows by doubling, so a long run allocates a few times only.
    double[] workSamples = new double[4096];

    public int Frames { get; private set; }

    public TimeSpan Now => clock.Elapsed;

    /// <summary>Real time since the current frame began.</summary>
    public TimeSpan SinceFrameStart => clock.Elapsed - last;

    /// <summary>Marks the start of a frame and returns the real seconds since the previous one (0 for the first).</summary>
    public double Tick()
    {
        var now = clock.Elapsed;
        var elapsed = Frames == 0 ? 0 : (now - last).TotalSeconds;
        last = now;
        workStart = now;
        Frames++;
        if (Frames > WarmUpFrames + 1)
        {
            total += elapsed;
            measured++;
            if (elapsed > slowest)
            {
                // The time since the last tick belongs to the frame before this one.
                slowest = elapsed;
                slowestFrame = Frames - 1;
                slowestStart = now.TotalSeconds - elapsed;
            }
        }
        return elapsed;
    }

    /// <summary>The work of the last frame that <see cref="WorkDone"/> ended, in seconds.</summary>
    public double LastWork { get; private set; }

    /// <summary>Marks the end of the frame's work (stepping and drawing), before any wait for the next frame.</summary>
    public void WorkDone()
    {
        var frameWork = (clock.Elapsed - workStart).TotalSeconds;
        LastWork = frameWork;
        if (Frames <= WarmUpFrames) return;
        work += frameWork;
        if (measuredWork == workSamples.Length) Array.Resize(ref workSamples, workSamples.Length * 2);
        workSamples[measuredWork++] = frameWork;
    }

    public RunSummary Summary() =>
        new(Frames, measured == 0 ? 0 : total / measured, slowest, measuredWork == 0 ? 0 : work / measuredWork, Percentile(0.99), slowestFrame, slowestStart);

    /// <summary>The work time that this share of the measured frames stayed within (nearest rank).</summary>
    double Percentile(double share)
    {
        if (measuredWork == 0) return 0;
        var sorted = workSamples[..measuredWork];
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(share * measuredWork) - 1, 0, measuredWork - 1)];
    }
}
