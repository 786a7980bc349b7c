using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tarn.Engine;

namespace Tarn.Benchmarks.Update;

/// <summary>
/// What the one-launch-per-frame rule costs at 60 frames per second: the time until all five workers of a download
/// run have their request in flight, against sending five requests at once with HttpClient.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
public class LaunchPacingBenchmarks
{
    const int FileSize = 256 * 1024;
    const double FrameSeconds = 1.0 / 60;

    readonly string root = Path.Combine(Path.GetTempPath(), "tarn-bench-pacing-" + Guid.NewGuid().ToString("N"));
    Dictionary<string, byte[]> files = null!;
    string listText = null!;
    LoopbackFileServer server = null!;
    HttpClient client = null!;
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        files = [];
        listText = UpdateBench.RandomFiles(files, 10, FileSize, "p");
        server = new LoopbackFileServer(files);
        client = new HttpClient();
        world = UpdateBench.StartWorld(root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        server.Dispose();
        client.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "five HttpClient requests sent at once")]
    public int FiveAtOnce()
    {
        var requests = files.Keys.Take(5).Select(name => client.GetAsync(server.BaseUrl + name, HttpCompletionOption.ResponseHeadersRead)).ToArray();
        Task.WaitAll(requests);
        foreach (var r in requests) r.Result.Dispose();
        return requests.Length;
    }

    [IterationSetup(Target = nameof(FiveLaunchesAt60Fps))]
    public void StartRun()
    {
        UpdateBench.PrepareRun(root, server.BaseUrl, listText);
    }

    /// <summary>Measured from the run's first launch (made when it starts) to the frame that launches the fifth.</summary>
    [Benchmark(Description = "five workers launched, one per frame at 60 fps")]
    public int FiveLaunchesAt60Fps()
    {
        var manager = Mgr.VersionCheck;
        manager.updateABFile().Run();
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (manager.downList!.Count(w => w.request is not null) < 5)
        {
            while (clock.Elapsed.TotalSeconds < (frames + 1) * FrameSeconds) Thread.Sleep(0);
            world.Step((float)FrameSeconds);
            frames++;
        }
        return frames;
    }

    /// <summary>Finishes the run unpaced, outside the measurement, so the next one starts clean.</summary>
    [IterationCleanup(Target = nameof(FiveLaunchesAt60Fps))]
    public void FinishRun()
    {
        while (!Mgr.VersionCheck.isUpdateCheckComplete) world.Step((float)FrameSeconds);
    }
}
