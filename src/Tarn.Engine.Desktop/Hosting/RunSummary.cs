namespace Tarn.Engine.Desktop.Hosting;

/// <summary>What a run loop did: the frames it ran and the real time they took, leaving out the first frames that warm up.</summary>
/// <param name="Frames">Frames stepped.</param>
/// <param name="MeanFrameSeconds">Mean real time from one frame to the next, waits included.</param>
/// <param name="SlowestFrameSeconds">Longest real time from one frame to the next.</param>
/// <param name="MeanWorkSeconds">Mean real time a frame spent stepping the world and drawing, without waits.</param>
/// <param name="P99WorkSeconds">The work time 99 % of the measured frames stayed within.</param>
/// <param name="SlowestFrame">The slowest frame's number (the first frame is 1).</param>
/// <param name="SlowestFrameStartSeconds">When the slowest frame began, in seconds since the loop's clock started.</param>
public readonly record struct RunSummary(int Frames, double MeanFrameSeconds, double SlowestFrameSeconds, double MeanWorkSeconds, double P99WorkSeconds = 0,
    int SlowestFrame = 0, double SlowestFrameStartSeconds = 0)
{
    public override string ToString() => FormattableString.Invariant(
        $"{Frames} frames, mean frame time {MeanFrameSeconds * 1000:0.0} ms (work {MeanWorkSeconds * 1000:0.00} ms, 99th percentile {P99WorkSeconds * 1000:0.00} ms), slowest {SlowestFrameSeconds * 1000:0.0} ms")
        + (SlowestFrame > 0 ? FormattableString.Invariant($" (frame {SlowestFrame}, from {SlowestFrameStartSeconds:0.00} s)") : "");
}
