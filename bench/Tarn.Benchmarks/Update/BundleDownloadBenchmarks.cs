using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tarn.Engine;

namespace Tarn.Benchmarks.Update;

/// <summary>
/// The bundle download run (<c>updateABFile</c>: five workers, digest check, atomic write, one launch per frame)
/// over loopback, against a plain HttpClient download of the same files at the same concurrency.
/// </summary>
// One run per iteration and a dozen of them: a run takes a few hundred milliseconds, and a busy machine needs the spread.
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12)]
[MemoryDiagnoser]
public class BundleDownloadBenchmarks
{
    const int FileCount = 200;
    const int FileSize = 256 * 1024;
    const int Concurrency = UpdateBench.PlainConcurrency;
    const string SampleSet = "sample content";

    /// <summary>The published sample content as the content builder makes it, or 200 random files of 256 KB.</summary>
    [Params(SampleSet, "200 x 256 KB")]
    public string Set { get; set; } = SampleSet;

    readonly string root = Path.Combine(Path.GetTempPath(), "tarn-bench-download-" + Guid.NewGuid().ToString("N"));
    Dictionary<string, byte[]> files = null!;
    string listText = null!;
    LoopbackFileServer server = null!;
    HttpClient client = null!;
    World world = null!;

    [GlobalSetup]
    public void Setup()
    {
        files = [];
        if (Set == SampleSet)
        {
            listText = BuildSampleContent(files);
        }
        else
        {
            listText = UpdateBench.RandomFiles(files, FileCount, FileSize, "bundles");
        }
        server = new LoopbackFileServer(files);
        client = new HttpClient();
        world = UpdateBench.StartWorld(root);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The folder is deleted last, after the world whose data paths lie inside it is gone.
        world.Dispose();
        server.Dispose();
        client.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Benchmark(Description = "HttpClient, 5 at a time")]
    public long RawHttpClient()
    {
        long total = 0;
        Parallel.ForEach(files.Keys, new ParallelOptions { MaxDegreeOfParallelism = Concurrency }, name =>
        {
            // Blocks on purpose: Parallel.ForEach counts a body as finished when it returns, and
            // an async lambda returns at its first unfinished await, so the limit of five would
            // not hold.
            var bytes = client.GetByteArrayAsync(server.BaseUrl + name).GetAwaiter().GetResult();
            // Up to five threads add to the captured total at once, so a plain += could lose
            // updates.
            Interlocked.Add(ref total, bytes.Length);
        });
        return total;
    }

    /// <summary>The baseline plus what every bundle must also go through: its digest and a write that survives a crash.</summary>
    [Benchmark(Baseline = true, Description = "HttpClient, 5 at a time, + MD5 + atomic write")]
    public long HttpClientWithDigestAndAtomicWrite() =>
        UpdateBench.PlainDownload(client, server.BaseUrl, files.Keys, PlainFolder, static _ => null);

    string PlainFolder => Path.Combine(root, "plain");

    // Both roads write into an empty folder: emptying it of the previous run's files, and queueing the rows, is not
    // part of the measurement. One setup for every method keeps them in one job, so the ratios are worked out.
    [IterationSetup]
    public void EmptyFolders()
    {
        if (Directory.Exists(PlainFolder)) Directory.Delete(PlainFolder, recursive: true);
        prepared = UpdateBench.PrepareRun(root, server.BaseUrl, listText);
    }

    VersionCheckMgr? prepared;

    [Benchmark(Description = "updateABFile, frames as fast as they come")]
    public int UpdateABFile() => RunUpdate();

    /// <summary>Runs the download of every file into the emptied writable directory; returns the frames it took.</summary>
    int RunUpdate()
    {
        var manager = prepared ?? throw new InvalidOperationException("The run was not prepared.");
        prepared = null;
        manager.updateABFile().Run();
        var frames = 0;
        while (!manager.isUpdateCheckComplete)
        {
            world.Step(1f / 60f);
            frames++;
        }
        return frames;
    }

    /// <summary>Builds samples/content (bundles, manifest and the configuration database) and returns its list text.</summary>
    string BuildSampleContent(Dictionary<string, byte[]> into)
    {
        // Climbs from the benchmark's output folder until a folder holds Tarn.slnx. Parent is null
        // above the root, which ends the search and leads to the throw.
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Tarn.slnx"))) repository = repository.Parent;
        if (repository is null) throw new DirectoryNotFoundException("The repository (Tarn.slnx) is not above the benchmark's folder.");
        var source = Path.Combine(repository.FullName, "samples", "content");
        var output = Path.Combine(root, "sample-set");
        // May be null, in which case the build below gets no contributors.
        var config = Tarn.Content.Config.ConfigDatabaseContributor.ForSource(source);
        Tarn.Content.ContentBuilder.Build(new Tarn.Content.ContentBuildOptions
        {
            SourceDirectory = source,
            OutputDirectory = output,
            ResourceVersion = 2,
            Contributors = config is null ? [] : [config],
        });
        var list = File.ReadAllText(Path.Combine(output, "ABFiles.txt"));
        // Loads just the files the list names, keyed by their name in the list, because the server
        // looks up the same text as the URL path.
        foreach (var row in new ABResInfo(list, false).dicFileInfo.Values) into[row.File] = File.ReadAllBytes(Path.Combine(output, row.File));
        return list;
    }
}
