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
        PrintPanels(output, all);
    }

    /// <summary>
    /// Each panel opened in the run: the frames from its load to the one after its placing (which lays it out), and
    /// the slowest of them.
    /// </summary>
    static void PrintPanels(TextWriter output, IReadOnlyList<FrameProfile.Frame> all)
    {
        var opened = false;
        for (var i = 0; i < all.Count; i++)
            foreach (var note in all[i].Notes)
            {
                if (!note.StartsWith(UIMgr.PanelOpening, StringComparison.Ordinal)) continue;
                var panel = note[UIMgr.PanelOpening.Length..];
                var placed = UIMgr.PanelPlaced + panel;
                var last = i;
                while (last < all.Count && !all[last].Notes.Contains(placed)) last++;
                if (last == all.Count) continue; // still opening when the run ended
                last = Math.Min(last + 1, all.Count - 1);
                var slowest = all.Skip(i).Take(last - i + 1).MaxBy(f => f.CpuMilliseconds)!;
                if (!opened) output.WriteLine("Panels opened (frames from the load to the one after the placing, and the slowest of them):");
                opened = true;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {panel}: frames {i} to {last}, slowest {slowest.CpuMilliseconds:F1} ms (frame {slowest.Index})"));
            }
    }
}
