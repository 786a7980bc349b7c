using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;

namespace Tarn.Benchmarks.Update;

/// <summary>The digest text of a bundle's bytes against the platform's one-shot MD5 of the same bytes.</summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class DigestBenchmarks
{
    byte[] data = null!;

    [Params(4 * 1024, 256 * 1024, 4 * 1024 * 1024)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        data = new byte[Size];
        new Random(1).NextBytes(data);
    }

    [Benchmark(Baseline = true)]
    public byte[] PlatformMD5HashData() => MD5.HashData(data);

    [Benchmark]
    public string MD5ByteFile() => MD5Utils.MD5ByteFile(data);
}
