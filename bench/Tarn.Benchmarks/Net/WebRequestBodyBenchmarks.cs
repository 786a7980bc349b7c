using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;

namespace Tarn.Benchmarks.Net;

/// <summary>
/// What a web request allocates for a body whose length the server declares (Content-Length), over loopback. The
/// baseline allocates one array of the body's length and nothing else, so the allocation ratio is "times the body".
/// The server answers from its socket without allocating, so what is counted is the client's.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class WebRequestBodyBenchmarks
{
    const int BodySize = 1024 * 1024;
    RawLoopbackServer server = null!;
    World world = null!;
    string url = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        var body = new byte[BodySize];
        new Random(7).NextBytes(body);
        server = new RawLoopbackServer(body);
        url = server.BaseUrl + "body.bin";
        world = World.Create();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        server.Dispose();
    }

    [Benchmark(Baseline = true, Description = "one array of the body's length")]
    public byte[] BodyArray() => new byte[BodySize];

    [Benchmark(Description = "WebRequest GET, Content-Length known")]
    public int Get()
    {
        using var request = WebRequest.Get(url);
        request.SendWebRequest();
        while (!request.isDone)
        {
            Thread.Sleep(0);
            world.Step(1f / 60f);
        }
        if (request.data?.Length != BodySize) throw new InvalidOperationException($"Got {request.data?.Length} bytes: {request.error}");
        return request.data.Length;
    }
}
