using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn.Engine;
using Tarn.Engine.Bundles;

namespace Tarn.Benchmarks.Bundles;

/// <summary>
/// Opening 1,000 small bundle files, and opening them and loading one text asset from each, against reading the same
/// files' bytes. The difference is the bundle format's cost: the archive directory and the asset table at open, the
/// entry's decompression, CRC check and decoding at the first load.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class BundleOpenBenchmarks
{
    const int Count = 1000;
    string folder = null!;
    string[] paths = null!;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tarn-bench-bundles-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        paths = new string[Count];
        for (var i = 0; i < Count; i++)
        {
            paths[i] = Path.Combine(folder, $"text{i}.txt.kessel");
            File.WriteAllBytes(paths[i], BenchBundleFiles.Bundle($"text{i}.txt.kessel", "Text" + i, "TextAsset", $"Text{i}.txt", BenchBundleFiles.SmallText(i), CompressionLevel.Optimal));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, recursive: true);

    [Benchmark(Baseline = true, OperationsPerInvoke = Count)]
    public long ReadFileBytes()
    {
        long total = 0;
        foreach (var path in paths) total += File.ReadAllBytes(path).Length;
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long OpenBundle()
    {
        long total = 0;
        for (var i = 0; i < paths.Length; i++)
        {
            var bytes = File.ReadAllBytes(paths[i]);
            AssetBundle.TryLoadFromMemory(bytes, null, out var bundle, out _);
            total += bundle!.Table.Assets.Count + bytes.Length;
            bundle.Unload(true);
        }
        return total;
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public long OpenBundleAndLoadAsset()
    {
        long total = 0;
        for (var i = 0; i < paths.Length; i++)
        {
            AssetBundle.TryLoadFromMemory(File.ReadAllBytes(paths[i]), null, out var bundle, out _);
            total += bundle!.LoadAsset<TextAsset>("Text" + i)!.bytes.Length;
            bundle.Unload(true);
        }
        return total;
    }
}
