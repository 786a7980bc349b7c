namespace Tarn.Engine.Desktop.Hosting;

/// <summary>What a run loop did: the frames it ran and the real time they took.</summary>
/// <param name="Frames">Frames stepped.</param>
/// <param name="MeanFrameSeconds">Mean real time between frames, leaving out the first frames that warm up.</param>
/// <param name="SlowestFrameSeconds">Longest real time between two frames after warming up.</param>
public readonly record struct RunSummary(int Frames, double MeanFrameSeconds, double SlowestFrameSeconds)
{
    public override string ToString() => FormattableString.Invariant(
        $"{Frames} frames, mean frame time {MeanFrameSeconds * 1000:0.0} ms, slowest {SlowestFrameSeconds * 1000:0.0} ms");
}
