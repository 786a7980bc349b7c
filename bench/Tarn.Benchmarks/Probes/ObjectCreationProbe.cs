using System.Diagnostics;
using System.Runtime;
using Tarn.Benchmarks.Engine;
using Tarn.Engine;

namespace Tarn.Benchmarks.Probes;

/// <summary>
/// What the object-creation benchmark's mean does not show: the bytes one sprite object costs, and the time an
/// object takes to create and destroy at each size, once inside a no-GC region (the engine's own work, with the
/// cache as the only thing that changes with size) and once with the collector running as it does in the benchmark.
/// </summary>
internal static class ObjectCreationProbe
{
    static readonly int[] Sizes = [5_000, 20_000, 80_000];

    public static void Run()
    {
        using var world = World.Create();
        var created = new GameObject[Sizes[^1]];
        for (var i = 0; i < 3; i++)
            foreach (var n in Sizes) ObjectCreationBenchmarks.CreateAndDestroy(world, created, n);

        var before = GC.GetAllocatedBytesForCurrentThread();
        ObjectCreationBenchmarks.CreateAndDestroy(world, created, 20_000);
        Console.WriteLine($"allocated per object (create, parent every second one, destroy): {(GC.GetAllocatedBytesForCurrentThread() - before) / 20_000.0:F0} B");

        // With the collector first: a no-GC region leaves a large allocation budget behind it.
        const int runs = 20;
        var withGc = new double[Sizes.Length];
        var collections = new string[Sizes.Length];
        for (var s = 0; s < Sizes.Length; s++)
        {
            var n = Sizes[s];
            int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
            withGc[s] = Median(Times(runs, () => ObjectCreationBenchmarks.CreateAndDestroy(world, created, n))) * 1e6 / n;
            collections[s] = $"gen0 {(GC.CollectionCount(0) - gen0) / (double)runs:F2}, gen1 {(GC.CollectionCount(1) - gen1) / (double)runs:F2}, gen2 {(GC.CollectionCount(2) - gen2) / (double)runs:F2}";
        }
        for (var s = 0; s < Sizes.Length; s++)
        {
            var n = Sizes[s];
            var noGc = new double[5];
            for (var r = 0; r < noGc.Length; r++)
            {
                GC.Collect();
                var inRegion = GC.TryStartNoGCRegion(200_000_000);
                noGc[r] = Times(1, () => ObjectCreationBenchmarks.CreateAndDestroy(world, created, n))[0];
                if (inRegion && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion();
            }
            Console.WriteLine($"{n,6:N0} objects: with GC {withGc[s]:F0} ns/object (collections per run {collections[s]}); no GC {Median(noGc) * 1e6 / n:F0} ns/object");
        }
    }

    static double[] Times(int runs, Action run)
    {
        var times = new double[runs];
        for (var r = 0; r < runs; r++)
        {
            var watch = Stopwatch.StartNew();
            run();
            times[r] = watch.Elapsed.TotalMilliseconds;
        }
        return times;
    }

    static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
