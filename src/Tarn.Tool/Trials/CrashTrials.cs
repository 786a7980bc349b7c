using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarn.Tool.Trials;

/// <summary>Settings of a crash-trial run.</summary>
public sealed record CrashTrialOptions
{
    /// <summary>The built player ("Tarn.Player.dll").</summary>
    public required string PlayerDll { get; init; }

    /// <summary>The content source the published set is built from (the sample content).</summary>
    public required string SourceDirectory { get; init; }

    /// <summary>The built hot-fix assembly the published set carries.</summary>
    public required string HotFixAssembly { get; init; }

    /// <summary>Folder for the published set and the players' data folders (emptied first).</summary>
    public required string WorkDirectory { get; init; }

    public int Count { get; init; } = 20;

    /// <summary>Players run at the same time, each with its own service and data folder.</summary>
    public int Parallel { get; init; } = 2;

    public int Seed { get; init; } = 1;

    public int PaddingFiles { get; init; } = 24;

    public int PaddingBytes { get; init; } = 96 * 1024;

    /// <summary>The rate each answer's body is sent at, so the download takes seconds.</summary>
    public int ThrottleBytesPerSecond { get; init; } = 256 * 1024;

    /// <summary>Starts after the kill before a trial counts as bricked.</summary>
    public int MaxStarts { get; init; } = 3;

    /// <summary>How long one start may take to reach its first hot-fix frame before it counts as failed.</summary>
    public TimeSpan StartTimeout { get; init; } = TimeSpan.FromSeconds(90);

    /// <summary>Whether each trial leaves a disk obstacle (cycling through <see cref="DiskObstacle"/>) after its kill.</summary>
    public bool DiskObstacles { get; init; } = true;
}

/// <summary>Where a trial's kill is aimed.</summary>
public enum KillAim
{
    /// <summary>A random moment between the start and the usual time of the first hot-fix frame.</summary>
    RandomMoment,

    /// <summary>Within a few milliseconds after the switch-over to the staged update begins.</summary>
    SwitchOver,

    /// <summary>Within a few milliseconds after the configuration database's unpacking begins.</summary>
    ConfigUnpack,
}

/// <summary>What the data folder held at the kill.</summary>
public enum KillLanding
{
    BeforeDownload,
    DuringDownload,
    DuringSwitchOver,
    AfterSwitchOver,
    AfterFirstFrame,
}

/// <summary>One trial: the kill, the state it left, and the starts it took to reach the first hot-fix frame again.</summary>
/// <remarks><see cref="EndedBeforeKill"/> holds the exit code and last lines of a first start that ended on its own before its kill.</remarks>
public sealed record TrialOutcome(int Index, KillAim Aim, KillLanding Landing, TimeSpan KilledAt, bool ConsistentAfterKill, int Starts,
    bool Recovered, bool CompleteSet, int VerifiedAtKill, int VerifiedFetchedAgain, string? Problem, string? EndedBeforeKill = null,
    DiskObstacle Obstacle = DiskObstacle.None, string? OutsideTouched = null);

/// <summary>The figures of a run.</summary>
public sealed record CrashTrialSummary(IReadOnlyList<TrialOutcome> Trials, TimeSpan Calibration, TimeSpan Duration)
{
    public int Bricked => Trials.Count(t => !t.Recovered);
    public int Inconsistent => Trials.Count(t => !t.ConsistentAfterKill);
    public int Incomplete => Trials.Count(t => t.Recovered && !t.CompleteSet);
    public int MoreThanOneRestart => Trials.Count(t => t.Starts > 1);
    public int VerifiedFetchedAgain => Trials.Sum(t => t.VerifiedFetchedAgain);
    public int VerifiedAtKill => Trials.Sum(t => t.VerifiedAtKill);
    public int EndedBeforeKill => Trials.Count(t => t.EndedBeforeKill is not null);
    public int OutsideTouched => Trials.Count(t => t.OutsideTouched is not null);

    /// <summary>
    /// True when no trial bricked, left a mixture, ended with an incomplete set or touched anything outside the data
    /// folder, and nothing verified was fetched again.
    /// </summary>
    public bool Passed => Bricked == 0 && Inconsistent == 0 && Incomplete == 0 && VerifiedFetchedAgain == 0 && OutsideTouched == 0;

    public string Format()
    {
        var text = new StringBuilder();
        void Line(string name, object value) => text.Append(CultureInfo.InvariantCulture, $"{name,-56} {value}\n");
        Line("trials", Trials.Count);
        Line("bricked starts (no first hot-fix frame after restarts)", Bricked);
        Line("data folders with a mixed set after the kill", Inconsistent);
        Line("recovered with an incomplete or wrong set", Incomplete);
        Line("trials that needed more than one restart", MoreThanOneRestart);
        Line("verified files at the kills", VerifiedAtKill);
        Line("verified files downloaded again", VerifiedFetchedAgain);
        Line("first starts that ended on their own before the kill", EndedBeforeKill);
        foreach (var obstacle in Enum.GetValues<DiskObstacle>()) Line("obstacles left after the kill: " + obstacle, Trials.Count(t => t.Obstacle == obstacle));
        Line("trials that touched files outside the data folder", OutsideTouched);
        foreach (var aim in Enum.GetValues<KillAim>()) Line("kills aimed at " + aim, Trials.Count(t => t.Aim == aim));
        foreach (var landing in Enum.GetValues<KillLanding>()) Line("kills landing " + landing, Trials.Count(t => t.Landing == landing));
        Line("uninterrupted start to first hot-fix frame (s)", Calibration.TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture));
        Line("run time (s)", Duration.TotalSeconds.ToString("0", CultureInfo.InvariantCulture));
        foreach (var failed in Trials.Where(t => t.Problem is not null).Take(10)) text.Append(CultureInfo.InvariantCulture, $"trial {failed.Index}: {failed.Problem}\n");
        foreach (var ended in Trials.Where(t => t.EndedBeforeKill is not null).Take(10)) text.Append(CultureInfo.InvariantCulture, $"trial {ended.Index} ended before its kill: {ended.EndedBeforeKill}\n");
        return text.ToString();
    }
}

/// <summary>
/// Crash trials of the update road: the real player, headless, updates from a served set large enough to take
/// seconds and is killed with SIGKILL at random moments (and just after the switch-over and the configuration
/// unpacking begin); after each kill the data folder must hold one whole set, never a mixture, and restarts must
/// reach the first hot-fix frame with the complete published set, without fetching again what was already verified.
/// </summary>
public static class CrashTrials
{
    public static async Task<CrashTrialSummary> RunAsync(CrashTrialOptions options, IProgress<TrialOutcome>? progress = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!File.Exists(options.PlayerDll)) throw new FileNotFoundException($"The player '{options.PlayerDll}' is not built.", options.PlayerDll);
        if (!File.Exists(options.HotFixAssembly)) throw new FileNotFoundException($"The hot-fix assembly '{options.HotFixAssembly}' is not built.", options.HotFixAssembly);
        var clock = Stopwatch.StartNew();
        if (Directory.Exists(options.WorkDirectory)) Directory.Delete(options.WorkDirectory, recursive: true);
        Directory.CreateDirectory(options.WorkDirectory);
        var content = TrialContent.Build(Path.Combine(options.WorkDirectory, "content"), options.SourceDirectory, options.HotFixAssembly,
            resourceVersion: 2, options.PaddingFiles, options.PaddingBytes, options.Seed);

        var workers = Enumerable.Range(0, Math.Max(1, options.Parallel)).Select(i => new Worker(i, options, content)).ToArray();
        try
        {
            foreach (var worker in workers) await worker.StartAsync();
            // One whole run first: it times the road and leaves the packaged set beside the program built.
            var calibration = await workers[0].CalibrateAsync();
            var results = new ConcurrentBag<TrialOutcome>();
            var next = -1;
            await Task.WhenAll(workers.Select(async worker =>
            {
                int index;
                while ((index = Interlocked.Increment(ref next)) < options.Count && !cancellationToken.IsCancellationRequested)
                {
                    var outcome = await worker.RunTrialAsync(index, calibration);
                    results.Add(outcome);
                    progress?.Report(outcome);
                }
            }));
            return new CrashTrialSummary([.. results.OrderBy(r => r.Index)], calibration, clock.Elapsed);
        }
        finally
        {
            foreach (var worker in workers) await worker.DisposeAsync();
        }
    }

    sealed class Worker(int number, CrashTrialOptions options, TrialContent content) : IAsyncDisposable
    {
        readonly ConcurrentQueue<string> requests = new();
        Tarn.Service.ContentService? service;

        string Root => Path.Combine(options.WorkDirectory, "player-" + number.ToString(CultureInfo.InvariantCulture));
        string Data => Path.Combine(Root, "data");
        string Cache => Path.Combine(Root, "cache");
        DiskObstacles Obstacles => obstacles ??= new DiskObstacles(Data, Path.Combine(options.WorkDirectory, "outside-" + number.ToString(CultureInfo.InvariantCulture)), content);
        DiskObstacles? obstacles;
        DataFolderAudit Audit => new(Data, content);

        public async Task StartAsync() => service = await content.ServeAsync(
            new Tarn.Service.Faults.FaultOptions { Throttle = new() { BytesPerSecond = options.ThrottleBytesPerSecond, Files = content.ListedFiles } },
            requests.Enqueue);

        PlayerRun StartPlayer() => PlayerRun.Start(options.PlayerDll, Data, Cache, service!.BaseUrl, content.PublicKeyFile);

        void FreshFolders()
        {
            if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
            Directory.CreateDirectory(Data);
            Directory.CreateDirectory(Cache);
        }

        public async Task<TimeSpan> CalibrateAsync()
        {
            FreshFolders();
            using var run = StartPlayer();
            if (!await run.WaitForAsync(PlayerRun.FirstFrameMarker, options.StartTimeout))
                throw new InvalidOperationException("An uninterrupted start did not reach its first hot-fix frame; the trials cannot be timed.\n" + run.Tail());
            var reached = run.Elapsed;
            if (!Audit.CompleteSet(out var problem)) throw new InvalidOperationException("An uninterrupted start ended with an incomplete set: " + problem);
            return reached;
        }

        public async Task<TrialOutcome> RunTrialAsync(int index, TimeSpan calibration)
        {
            FreshFolders();
            var random = new Random(HashCode.Combine(options.Seed, index));
            var aim = (index % 4) switch { 2 => KillAim.SwitchOver, 3 => KillAim.ConfigUnpack, _ => KillAim.RandomMoment };
            TimeSpan killedAt;
            bool firstFrameBeforeKill;
            string? endedBeforeKill = null;
            using (var run = StartPlayer())
            {
                switch (aim)
                {
                    case KillAim.RandomMoment:
                        await Task.Delay(TimeSpan.FromMilliseconds(random.NextDouble() * calibration.TotalMilliseconds * 1.1));
                        break;
                    case KillAim.SwitchOver:
                        await run.WaitForAsync(PlayerRun.SwitchOverMarker, options.StartTimeout);
                        await Task.Delay(random.Next(0, 12));
                        break;
                    default:
                        await run.WaitForAsync(PlayerRun.ConfigUnpackMarker, options.StartTimeout);
                        await Task.Delay(random.Next(0, 25));
                        break;
                }
                if (run.HasExited) endedBeforeKill = $"exit {run.ExitCode?.ToString(CultureInfo.InvariantCulture)}: {run.Tail()}";
                run.Kill();
                killedAt = run.Elapsed;
                firstFrameBeforeKill = run.Output.Contains(PlayerRun.FirstFrameMarker, StringComparison.Ordinal);
            }

            var audit = Audit;
            var landing = audit.Landing(firstFrameBeforeKill);
            var consistent = audit.ConsistentAfterKill(out var problem);
            // The obstacle comes after the kill's audit; the files it removes are not counted as verified.
            Obstacles.PrepareOutside();
            var obstacle = Obstacles.Place(options.DiskObstacles ? (DiskObstacle)(index % Enum.GetValues<DiskObstacle>().Length) : DiskObstacle.None, random);
            var verified = audit.VerifiedFiles();
            // The service notes an answer when it has finished sending it, which can be after the client has it:
            // the killed start's last lines are let in before the restart's requests are counted.
            await Settle();
            requests.Clear();
            var starts = 0;
            var recovered = false;
            while (!recovered && starts < options.MaxStarts)
            {
                starts++;
                using var run = StartPlayer();
                recovered = await run.WaitForAsync(PlayerRun.FirstFrameMarker, options.StartTimeout);
                if (!recovered) problem ??= $"start {starts} did not reach its first hot-fix frame (exit {run.ExitCode?.ToString(CultureInfo.InvariantCulture) ?? "none"}): {run.Tail()}";
            }
            string? setProblem = null;
            var complete = recovered && audit.CompleteSet(out setProblem);
            if (recovered && !complete) problem ??= setProblem;
            var fetchedAgain = verified.Count(name => requests.Any(line => line.StartsWith("GET /" + name + " ", StringComparison.Ordinal)));
            if (fetchedAgain > 0) problem ??= $"{fetchedAgain} verified files were downloaded again";
            var outside = Obstacles.OutsideChanged();
            problem ??= outside;
            if (recovered && Obstacles.LinkLeft() is { } link)
            {
                complete = false;
                problem ??= $"the link {link} was left in the data folder";
            }
            return new TrialOutcome(index, aim, landing, killedAt, consistent, starts, recovered, complete, verified.Count, fetchedAgain, problem, endedBeforeKill, obstacle, outside);
        }


        async Task Settle()
        {
            var seen = requests.Count;
            for (var still = 0; still < 4;)
            {
                await Task.Delay(100);
                still = requests.Count == seen ? still + 1 : 0;
                seen = requests.Count;
            }
        }

        public async ValueTask DisposeAsync()
        {
            if (service is not null) await service.DisposeAsync();
        }
    }
}
