using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn.Engine;
using Tarn.Engine.Bundles;

namespace Tarn.Benchmarks.Bundles;

/// <summary>
/// Loading one 50 MB texture bundle (a noise PNG stored uncompressed in the archive) against reading the same file
/// raw and decoding its PNG: the bundle's own overhead is archive parsing, the CRC check and one copy.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class TextureBundleBenchmarks
{
    string bundlePath = null!;
    string pngPath = null!;

    [GlobalSetup]
    public void Setup()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tarn-bench-texture-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var png = BenchBundleFiles.NoisePng(3600, 3600, seed: 7); // about 52 MB
        pngPath = Path.Combine(folder, "noise.png");
        File.WriteAllBytes(pngPath, png);
        bundlePath = Path.Combine(folder, "noise.png.kessel");
        File.WriteAllBytes(bundlePath, BenchBundleFiles.Bundle("noise.png.kessel", "Noise", "Texture2D", "Noise.png", png, CompressionLevel.NoCompression));
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(Path.GetDirectoryName(bundlePath)!, recursive: true);

    [Benchmark(Baseline = true)]
    public int RawReadAndDecode() => Texture2D.Decode(File.ReadAllBytes(pngPath), "Noise").width;

    [Benchmark]
    public int LoadTextureBundle()
    {
        AssetBundle.TryLoadFromMemory(File.ReadAllBytes(bundlePath), null, out var bundle, out _);
        var width = bundle!.LoadAsset<Texture2D>("Noise")!.width;
        bundle.Unload(true);
        return width;
    }
}
