using System.Diagnostics;
using Tarn.Benchmarks.Update;
using Tarn.Engine;
using Tarn.Engine.Diagnostics;

namespace Tarn.Benchmarks.Probes;

/// <summary>
/// Figures of the download run that a benchmark's mean does not show, each from real runs over loopback: the
/// throughput at a paced 60 frames per second, the longest frame while files arrive, and what a run that was
/// stopped half way downloads again when it is started anew.
/// </summary>
internal static partial class DownloadProbes
{
    const double FrameSeconds = 1.0 / 60;

    public static void Run(string? only)
    {
        if (only is null or "paced") Paced();
        if (only is null or "frames") SlowestFrames();
        if (only is null or "resume") Resume();
        if (only is null or "phases") Phases();
        if (only is "nginx") AgainstNginx();
    }

    /// <summary>
    /// Where an unpaced run of 200 x 256 KB spends its time, against the same files fetched with HttpClient five at
    /// a time plus a digest and an atomic write: the downloads (until the pool is empty), the switch-over, and the
    /// settle after it (half a second of game time, stepped as fast as frames come). Best of five runs each.
    /// </summary>
    static void Phases()
    {
        using var run = new ProbeRun(200, 256 * 1024, "phases");
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = 5 });
        var best = (Download: double.MaxValue, SwitchOver: double.MaxValue, Settle: double.MaxValue, Total: double.MaxValue);
        var plainBest = double.MaxValue;
        for (var i = 0; i < 6; i++)
        {
            var (download, switchOver, settle) = run.DownloadPhases();
            var plain = run.PlainDownload();
            if (i == 0) continue; // warm-up
            if (download + switchOver + settle < best.Total) best = (download, switchOver, settle, download + switchOver + settle);
            plainBest = Math.Min(plainBest, plain);
        }
        Report("unpaced 200 x 256 KB, 5 launches per frame (best of 5)",
            $"downloads {best.Download:F1} ms, switch-over {best.SwitchOver:F1} ms, settle {best.Settle:F1} ms, total {best.Total:F1} ms; "
            + $"HttpClient + MD5 + atomic write, 5 at a time: {plainBest:F1} ms");
    }

    /// <summary>300 files of 16 KB at 60 frames per second, with the framework's one launch per frame and the player's five.</summary>
    static void Paced()
    {
        foreach (var launches in new[] { 1, 5 })
        {
            using var run = new ProbeRun(300, 16 * 1024, "paced");
            AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = launches });
            var (seconds, frames, _) = run.Download(paced: true);
            // The run ends half a second after its last file (the completion title's settle): the download itself ends earlier.
            Report($"paced 60 fps, 300 x 16 KB, {launches} launch(es) per frame", $"{seconds:F2} s, {frames} frames, {300 / seconds:F0} files/s; "
                + $"every file staged after {run.LastFileStagedSeconds:F2} s: {300 / run.LastFileStagedSeconds:F0} files/s");
        }
        using (var unpaced = new ProbeRun(300, 16 * 1024, "unpaced"))
        {
            AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = 5 });
            var (seconds, frames, _) = unpaced.Download(paced: false);
            Report("unpaced, 300 x 16 KB, 5 launches per frame", $"{seconds:F2} s, {frames} frames, {300 / seconds:F0} files/s");
        }
    }

    /// <summary>
    /// The longest frames while 200 x 256 KB or 5,000 x 1 KB files arrive, paced at 60 fps: the main thread's CPU time
    /// in the frame step (its own work), and the step's wall time (which adds waiting for a core on a busy machine).
    /// Each size runs twice in one process: the first run also compiles the road's code on first use, the second
    /// shows the download's own work.
    /// </summary>
    static void SlowestFrames()
    {
        foreach (var (count, size) in new[] { (200, 256 * 1024), (5000, 1024) })
        {
            // The server runs in another process: its allocations and collections would otherwise pause this one's frames.
            using var run = new ProbeRun(count, size, "frames", serverInAnotherProcess: true);
            AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = 5 });
            foreach (var pass in new[] { "first run", "second run" })
            {
                GC.Collect(); // the probe's own set-up garbage and the previous run's are not this download's
                var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                var (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                var (seconds, frames, steps) = run.Download(paced: true);
                var allocatedPerFile = (GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore) / (double)count;
                (gen0, gen1, gen2) = (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2);
                var cpu = run.StepCpuMilliseconds;
                var slowestFive = string.Join(", ", cpu.Select((ms, frame) => (ms, frame)).OrderByDescending(f => f.ms).Take(5).Select(f => $"{f.frame}: {f.ms:F2}"));
                cpu.Sort();
                steps.Sort();
                Report($"frames while {count} x {size / 1024} KB arrive (5 launches per frame), {pass}, {frames} frames in {seconds:F1} s",
                    $"main-thread CPU per frame: slowest {cpu[^1]:F2} ms, 99th percentile {cpu[(int)(cpu.Count * 0.99)]:F2} ms, median {cpu[cpu.Count / 2]:F3} ms, slowest five (frame: ms) {slowestFive}; "
                    + $"wall time per frame: slowest {steps[^1]:F2} ms, median {steps[steps.Count / 2]:F3} ms; longest garbage collection pause in a frame {run.GcPauseInFrames:F2} ms; "
                    + $"allocated {allocatedPerFile / 1024:F1} KB per file (the main thread's frame steps {run.MainThreadAllocated / (double)count:F0} B), collections {gen0} / {gen1} / {gen2} (generation 0 / 1 / 2)");
            }
        }
    }

    /// <summary>A run of 200 x 256 KB stopped once half the bytes arrived, then started again over the same data folder.</summary>
    static void Resume()
    {
        using var run = new ProbeRun(200, 256 * 1024, "resume");
        AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = 5 });
        var total = 200L * 256 * 1024;
        run.Download(paced: false, stopWhen: () => run.Server.Served.Bytes >= total / 2);
        var first = run.Server.Served;
        // The stopped run is abandoned as a killed process would leave it: its files on disk, nothing else.
        run.Restart();
        run.Server.ResetCounts();
        run.Download(paced: false, freshData: false);
        var again = run.Server.Served;
        Report("resume after a stop at 50 %", $"first run {first.Files} files / {first.Bytes / 1048576.0:F1} MB; downloaded again {again.Files} files / {again.Bytes / 1048576.0:F1} MB of 200 / 50.0 MB");
    }

    static void Report(string what, string figure) => Console.WriteLine($"{what}: {figure}");

    /// <summary>Random files on a loopback server and a world with the managers up, in a temporary folder.</summary>
    sealed class ProbeRun : IDisposable
    {
        readonly string root = Path.Combine(Path.GetTempPath(), "tarn-probe-" + Guid.NewGuid().ToString("N"));
        readonly string listText;
        World world;

        public ProbeRun(int count, int size, string folder, bool serverInAnotherProcess = false, Func<IReadOnlyDictionary<string, byte[]>, string>? serveElsewhere = null)
        {
            var files = new Dictionary<string, byte[]>();
            listText = UpdateBench.RandomFiles(files, count, size, folder);
            Files = files;
            if (serveElsewhere is not null)
            {
                BaseUrl = serveElsewhere(files);
            }
            else if (serverInAnotherProcess)
            {
                childServer = new ChildProcessFileServer(count, size, folder);
                BaseUrl = childServer.BaseUrl;
            }
            else
            {
                server = new LoopbackFileServer(files);
                BaseUrl = server.BaseUrl;
            }
            world = UpdateBench.StartWorld(root);
        }

        readonly LoopbackFileServer? server;
        readonly ChildProcessFileServer? childServer;

        public string BaseUrl { get; }

        public IReadOnlyDictionary<string, byte[]> Files { get; }

        /// <summary>The server with its counts, when it runs in this process.</summary>
        public LoopbackFileServer Server => server ?? throw new InvalidOperationException("The files are served by another process.");

        /// <summary>Of the last download: the main thread's CPU milliseconds in each frame step.</summary>
        public List<double> StepCpuMilliseconds { get; } = new(4096);

        /// <summary>Of the last download: the bytes the main thread allocated in its frame steps.</summary>
        public long MainThreadAllocated { get; private set; }

        /// <summary>Of the last download: seconds from its start until the last worker left the pool (every file staged).</summary>
        public double LastFileStagedSeconds { get; private set; }

        /// <summary>Of the last download: the longest garbage collection pause inside one frame step.</summary>
        public double GcPauseInFrames { get; private set; }

        public void Restart()
        {
            var launches = AppSetting.DownloadLaunchesPerFrame;
            var pacing = AppSetting.DownloadPacing;
            world.Dispose();
            world = UpdateBench.StartWorld(root);
            AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadLaunchesPerFrame = launches, DownloadPacing = pacing });
        }

        /// <summary>Runs the download to its end (or until <paramref name="stopWhen"/>); gives seconds, frames and each frame step's milliseconds.</summary>
        public (double Seconds, int Frames, List<double> StepMilliseconds) Download(bool paced, Func<bool>? stopWhen = null, bool freshData = true)
        {
            var manager = UpdateBench.PrepareRun(root, BaseUrl, listText, freshData);
            var steps = new List<double>(4096);
            StepCpuMilliseconds.Clear();
            MainThreadAllocated = 0;
            LastFileStagedSeconds = 0;
            GcPauseInFrames = 0;
            var clock = Stopwatch.StartNew();
            manager.updateABFile().Run();
            var frames = 0;
            while (!manager.isUpdateCheckComplete && stopWhen?.Invoke() != true)
            {
                // Like the window's pacer: sleep while more than a millisecond and a half remains, then yield.
                if (paced)
                    while (((frames + 1) * FrameSeconds - clock.Elapsed.TotalSeconds) is var remaining && remaining > 0)
                        if (remaining > 0.0015) Thread.Sleep(1);
                        else Thread.Yield();
                var pausedBefore = GC.GetTotalPauseDuration();
                var step = Stopwatch.GetTimestamp();
                var cpuBefore = ThreadCpuClock.Milliseconds();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                world.Step((float)FrameSeconds);
                MainThreadAllocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                StepCpuMilliseconds.Add(ThreadCpuClock.Milliseconds() - cpuBefore);
                steps.Add(Stopwatch.GetElapsedTime(step).TotalMilliseconds);
                GcPauseInFrames = Math.Max(GcPauseInFrames, (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
                frames++;
                if (LastFileStagedSeconds == 0 && manager.downList is { Count: 0 }) LastFileStagedSeconds = clock.Elapsed.TotalSeconds;
            }
            return (clock.Elapsed.TotalSeconds, frames, steps);
        }

        /// <summary>One unpaced run from an empty data folder: milliseconds until the pool is empty, of the switch-over, and to the end.</summary>
        public (double Download, double SwitchOver, double Settle) DownloadPhases()
        {
            var manager = UpdateBench.PrepareRun(root, BaseUrl, listText);
            // The stored list appears in the live folder when the switch-over is done.
            var storedList = Path.Combine(AppSetting.PersistentDataPath, AppSetting.ABFiles);
            var clock = Stopwatch.StartNew();
            manager.updateABFile().Run();
            double download = 0, switchOver = 0;
            while (!manager.isUpdateCheckComplete)
            {
                world.Step((float)FrameSeconds);
                if (download == 0 && manager.downList is { Count: 0 }) download = clock.Elapsed.TotalMilliseconds;
                if (switchOver == 0 && download != 0 && File.Exists(storedList))
                    switchOver = clock.Elapsed.TotalMilliseconds - download;
            }
            return (download, switchOver, clock.Elapsed.TotalMilliseconds - download - switchOver);
        }

        /// <summary>The same files with HttpClient, five at a time, each checked by digest and written atomically: milliseconds.</summary>
        public double PlainDownload()
        {
            var folder = Path.Combine(root, "plain");
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
            var rows = new ABResInfo(listText, false).dicFileInfo;
            var clock = Stopwatch.StartNew();
            UpdateBench.PlainDownload(PlainClient, BaseUrl, rows.Keys, folder, name => rows[name].MD5);
            return clock.Elapsed.TotalMilliseconds;
        }

        static readonly HttpClient PlainClient = new();

        public void Dispose()
        {
            world.Dispose();
            server?.Dispose();
            childServer?.Dispose();
            Directory.Delete(root, recursive: true);
        }
    }
}
