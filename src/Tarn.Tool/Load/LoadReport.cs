/*
 * Turns a load run's counters into text, formatted with the invariant culture so that figures look
 * the same on every machine. ProgressLine may be called again and again while players still update
 * the statistics; Summary takes the LoadResult of a completed run and lays out its latency rows
 * through AppendRow. Both only return strings, so printing is left to the caller.
 */
using System.Globalization;
using System.Text;

namespace Tarn.Tool.Load;

/// <summary>The text a load run prints: a one-line progress display and the closing report.</summary>
public static class LoadReport
{
    public static string ProgressLine(LoadStatistics s, TimeSpan elapsed, int clients) => string.Create(CultureInfo.InvariantCulture,
        $"{elapsed.TotalSeconds,6:F1} s  players {s.Finished}/{clients} done, {s.Started - s.Finished - s.Failed} updating, {s.Failed} failed  " +
        $"{s.Requests / Math.Max(elapsed.TotalSeconds, 0.001),8:F0} req/s  {s.Bytes / Math.Max(elapsed.TotalSeconds, 0.001) / 1e6,7:F1} MB/s  retried errors {s.Errors.Values.Sum()}");

    public static string Summary(LoadResult result)
    {
        LoadStatistics s = result.Statistics;
        // At least 1 ms, so that a run with no measurable duration does not divide by zero in the
        // rates below.
        double seconds = Math.Max(result.Elapsed.TotalSeconds, 0.001);
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        text.AppendLine(c, $"players: {result.Clients}, verified sets: {s.Finished}, failed: {s.Failed}, in {seconds:F1} s");
        text.AppendLine(c, $"throughput: {s.Finished / seconds:F1} players/s, {s.Requests / seconds:F0} requests/s, {s.Bytes / seconds / 1e6:F1} MB/s ({s.Bytes:N0} bytes)");
        // Traffic of failed players is in the totals but only finished ones divide them: 900 bytes
        // with 3 finished and 1 failed gives 300. With none finished the divisor is 1 and the
        // totals appear.
        text.AppendLine(c, $"per update: {(double)s.Bytes / Math.Max(s.Finished, 1):N0} bytes, {(double)s.Requests / Math.Max(s.Finished, 1):F1} requests");
        if (result.Held is { } held)
        {
            text.AppendLine(c, $"holding version {held.Version} ({held.Files.Count} files, {held.Bytes:N0} bytes): {s.Patched} files patched, {s.WholeFiles} fetched whole, {s.PatchesFallenBack} patches fell back");
            // These counts can add up to more than the fallen-back patches above, because
            // PatchListNotUsed records its reasons in the same dictionary.
            foreach ((string why, int count) in s.PatchFallbacks.OrderByDescending(e => e.Value))
            {
                text.AppendLine(c, $"  {count,8}  {why}");
            }
        }
        text.AppendLine("latency (ms)       count      p50      p99    p99.9      max");
        foreach (LoadRequestKind kind in Enum.GetValues<LoadRequestKind>())
        {
            AppendRow(text, kind.ToString().ToLowerInvariant(), s.LatencyOf(kind));
        }
        AppendRow(text, "whole update", s.ClientTimes);
        int retried = s.Errors.Values.Sum();
        text.AppendLine(c, $"errors retried: {retried}");
        foreach ((string what, int count) in s.Errors.OrderByDescending(e => e.Value))
        {
            text.AppendLine(c, $"  {count,8}  {what}");
        }
        text.Append(result.AllVerified ? "result: every player finished with a verified set" : "result: FAILED: some players did not finish with a verified set");
        return text.ToString();
    }

    /// <summary>
    /// A kind without samples prints a row of zeros. Ranks are nearest-rank, so below 1000 samples
    /// p99.9 equals max: for 500, ceil(0.999 × 500) = 500, the last one.
    /// </summary>
    static void AppendRow(StringBuilder text, string name, Percentiles p) =>
        text.AppendLine(CultureInfo.InvariantCulture, $"  {name,-14} {p.Count,8} {p.P50,8:F1} {p.P99,8:F1} {p.P999,8:F1} {p.Max,8:F1}");
}
