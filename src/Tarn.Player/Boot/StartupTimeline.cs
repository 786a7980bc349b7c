using System.Diagnostics;

namespace Tarn.Player.Boot;

/// <summary>
/// Named moments of the start-up, in the order they happen, for <c>--report-startup</c>. Marks are taken on the
/// thread that reaches them; a handful per run, so recording them always costs nothing worth switching off.
/// </summary>
public static class StartupTimeline
{
    static readonly Lock Gate = new();
    static readonly List<(string Phase, long Timestamp, double JitMilliseconds)> Marks = new(16);

    /// <summary>Notes that <paramref name="phase"/> has just ended.</summary>
    public static void Mark(string phase)
    {
        var now = Stopwatch.GetTimestamp();
        var jit = System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds;
        lock (Gate) Marks.Add((phase, now, jit));
    }

    /// <summary>The marks so far, each with its seconds since <paramref name="processStartUtc"/> and the process's JIT time until then.</summary>
    internal static List<(string Phase, double Seconds, double JitMilliseconds)> Since(DateTime processStartUtc)
    {
        // Timestamps are turned into wall-clock time through one pair of readings of both clocks.
        var nowTimestamp = Stopwatch.GetTimestamp();
        var nowUtc = DateTime.UtcNow;
        var offset = (nowUtc - processStartUtc).TotalSeconds;
        lock (Gate)
            return Marks.ConvertAll(m => (m.Phase, offset - Stopwatch.GetElapsedTime(m.Timestamp, nowTimestamp).TotalSeconds, m.JitMilliseconds));
    }
}
