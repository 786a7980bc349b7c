using System.Globalization;
using Tarn.Engine.Diagnostics;

namespace Tarn.Player.Boot;

/// <summary>
/// The figure of <c>--report-frames</c>: the ten frames after the first with the most main-thread CPU time, each with
/// the named spans that ran in it (milliseconds; nested spans count inside their parents too).
/// </summary>
internal static class SlowFramesReport
{
    public const int Count = 10;

    public static void Print(TextWriter output)
    {
        var all = FrameProfile.All;
        var over = all.Skip(1).Count(f => f.CpuMilliseconds > 1000.0 / 60);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Slowest frames after the first ({all.Count} frames, {over} over 16.7 ms of main-thread CPU; first frame {(all.Count > 0 ? all[0].CpuMilliseconds : 0):F1} ms):"));
        foreach (var frame in FrameProfile.Slowest(Count))
        {
            var spans = string.Join(", ", frame.Spans.Where(s => s.Milliseconds >= 0.05).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Name} {s.Milliseconds:F1}")));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frame.Index}: {frame.CpuMilliseconds:F1} ms [{spans}]"));
        }
    }
}
