using System.Collections.Concurrent;

namespace Tarn.Tool.Load;

/// <summary>Kinds of request a simulated player makes, in road order.</summary>
public enum LoadRequestKind
{
    Version,
    List,
    Signature,
    Bundle,
    PatchList,
    Patch,
}

/// <summary>Counters and latency samples of one load run, written from many players at once.</summary>
public sealed class LoadStatistics
{
    private readonly ConcurrentQueue<double>[] latencies = [.. Enum.GetValues<LoadRequestKind>().Select(_ => new ConcurrentQueue<double>())];
    private readonly ConcurrentQueue<double> clientTimes = new();
    private readonly ConcurrentDictionary<string, int> errors = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> patchFallbacks = new(StringComparer.Ordinal);
    private long bytes;
    private long requests;
    private int started;
    private int finished;
    private int failed;
    private int patched;
    private int patchesFallenBack;
    private int wholeFiles;

    public long Bytes => Interlocked.Read(ref bytes);
    public long Requests => Interlocked.Read(ref requests);
    public int Started => Volatile.Read(ref started);
    public int Finished => Volatile.Read(ref finished);
    public int Failed => Volatile.Read(ref failed);
    public IReadOnlyDictionary<string, int> Errors => errors;

    /// <summary>Changed files made from a held file and a patch, their result's digest checked.</summary>
    public int Patched => Volatile.Read(ref patched);

    /// <summary>Patches that failed (not fetched, not applicable, a wrong result) and were replaced by the whole file.</summary>
    public int PatchesFallenBack => Volatile.Read(ref patchesFallenBack);

    /// <summary>Why patches fell back, by reason.</summary>
    public IReadOnlyDictionary<string, int> PatchFallbacks => patchFallbacks;

    /// <summary>Changed files fetched whole (after a fallen-back patch too).</summary>
    public int WholeFiles => Volatile.Read(ref wholeFiles);

    public void FilePatched() => Interlocked.Increment(ref patched);

    public void PatchFellBack(string why)
    {
        Interlocked.Increment(ref patchesFallenBack);
        patchFallbacks.AddOrUpdate(why, 1, static (_, count) => count + 1);
    }

    /// <summary>A player that found no usable patch list (it fetches every changed file whole).</summary>
    public void PatchListNotUsed(string why) => patchFallbacks.AddOrUpdate(why, 1, static (_, count) => count + 1);

    public void FileFetchedWhole() => Interlocked.Increment(ref wholeFiles);

    public void ClientStarted() => Interlocked.Increment(ref started);

    public void ClientFinished(TimeSpan time)
    {
        clientTimes.Enqueue(time.TotalMilliseconds);
        Interlocked.Increment(ref finished);
    }

    public void ClientFailed() => Interlocked.Increment(ref failed);

    public void Answered(LoadRequestKind kind, TimeSpan latency, long bodyBytes)
    {
        latencies[(int)kind].Enqueue(latency.TotalMilliseconds);
        Interlocked.Add(ref bytes, bodyBytes);
        Interlocked.Increment(ref requests);
    }

    /// <summary>A failed attempt (it may be retried); <paramref name="what"/> names the kind of failure.</summary>
    public void Error(string what) => errors.AddOrUpdate(what, 1, static (_, count) => count + 1);

    public Percentiles LatencyOf(LoadRequestKind kind) => Percentiles.Of(latencies[(int)kind]);

    public Percentiles ClientTimes => Percentiles.Of(clientTimes);
}

/// <summary>The 50th, 99th and 99.9th percentiles and the largest of a set of milliseconds (nearest rank).</summary>
public readonly record struct Percentiles(int Count, double P50, double P99, double P999, double Max)
{
    public static Percentiles Of(IEnumerable<double> samples)
    {
        double[] sorted = [.. samples];
        if (sorted.Length == 0) return default;
        Array.Sort(sorted);
        return new Percentiles(sorted.Length, Rank(sorted, 0.50), Rank(sorted, 0.99), Rank(sorted, 0.999), sorted[^1]);
    }

    static double Rank(double[] sorted, double fraction) =>
        sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
}
