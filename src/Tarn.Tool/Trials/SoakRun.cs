using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tarn.Service.Faults;

namespace Tarn.Tool.Trials;

/// <summary>Settings of a soak run.</summary>
public sealed record SoakOptions
{
    public required string PlayerDll { get; init; }
    public required string SourceDirectory { get; init; }
    public required string HotFixAssembly { get; init; }
    public required string WorkDirectory { get; init; }

    /// <summary>How long to go on starting new rounds; a round under way is finished.</summary>
    public TimeSpan Duration { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Rounds after which the run ends even if time is left; none: as many as the time allows.</summary>
    public int? MaxRounds { get; init; }

    /// <summary>Padding files in the served set, of sizes from 1 KiB to <see cref="LargestFileBytes"/>.</summary>
    public int Files { get; init; } = 200;

    public int LargestFileBytes { get; init; } = 128 * 1024;

    /// <summary>The share of bundle requests each fault hits: refused, server error, delay, throttle, truncation, corruption.</summary>
    public double FaultRate { get; init; } = 0.3;

    public int Seed { get; init; } = 1;

    /// <summary>How long one round may take before it counts as stuck.</summary>
    public TimeSpan RoundTimeout { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Whether each round's fresh data folder starts with a disk obstacle or link (the links first).</summary>
    public bool DiskObstacles { get; init; } = true;
}

/// <summary>One round: a fresh data folder updated to the whole published set under faults.</summary>
public sealed record SoakRound(int Index, bool Verified, TimeSpan Took, long? PeakWorkingSet, int Requests, int FailedRequests, TimeSpan LongestQuiet, string? Problem,
    DiskObstacle Obstacle = DiskObstacle.None, bool OutsideTouched = false);

public sealed record SoakSummary(IReadOnlyList<SoakRound> Rounds, int ListedFiles, long ListedBytes, long LargestListedFile, TimeSpan Duration)
{
    public bool Passed => Rounds.Count > 0 && Rounds.All(r => r.Verified);

    public string Format()
    {
        var text = new StringBuilder();
        void Line(string name, object value) => text.Append(CultureInfo.InvariantCulture, $"{name,-48} {value}\n");
        static string Mb(long? bytes) => bytes is { } b ? (b / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture) + " MiB" : "n/a";
        Line("rounds (fresh data folder, whole set each)", Rounds.Count);
        Line("rounds ending with a verified set", Rounds.Count(r => r.Verified));
        Line("rounds that started with a disk obstacle or link", Rounds.Count(r => r.Obstacle != DiskObstacle.None));
        Line("rounds that touched files outside the data folder", Rounds.Count(r => r.OutsideTouched));
        Line("listed files / bytes", $"{ListedFiles} / {ListedBytes:N0}");
        Line("largest listed file", Mb(LargestListedFile));
        Line("peak working set, largest of the rounds", Mb(Rounds.Max(r => r.PeakWorkingSet)));
        Line("peak working set, smallest of the rounds", Mb(Rounds.Min(r => r.PeakWorkingSet)));
        Line("bundle requests answered", Rounds.Sum(r => r.Requests));
        Line("of them failed on purpose (refused, 500, cut, corrupted)", Rounds.Sum(r => r.FailedRequests));
        Line("longest time without an answer (s)", Rounds.Max(r => r.LongestQuiet).TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        Line("round time, mean (s)", Rounds.Average(r => r.Took.TotalSeconds).ToString("0.0", CultureInfo.InvariantCulture));
        Line("run time (s)", Duration.TotalSeconds.ToString("0", CultureInfo.InvariantCulture));
        foreach (var failed in Rounds.Where(r => r.Problem is not null)) text.Append(CultureInfo.InvariantCulture, $"round {failed.Index}: {failed.Problem}\n");
        return text.ToString();
    }
}

/// <summary>
/// Faults at length: the real headless player updates, round after round, from the project's own service while every
/// bundle request risks each fault at the given rate. Each round must end with the complete verified set; the
/// player's peak working set is measured against the largest listed file.
/// </summary>
/// <remarks>
/// Faults are aimed at the bundles only: a failed version answer or list asks the user before trying again, and no
/// user is there to confirm in a headless run.
/// </remarks>
public static class SoakRun
{
    static readonly DiskObstacle[] SoakObstacles =
        [DiskObstacle.LinkedStaging, DiskObstacle.LinkedFolder, DiskObstacle.FileWhereAFolderBelongs, DiskObstacle.FolderWhereAFileBelongs];

    public static async Task<SoakSummary> RunAsync(SoakOptions options, IProgress<SoakRound>? progress = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = Stopwatch.StartNew();
        if (Directory.Exists(options.WorkDirectory)) Directory.Delete(options.WorkDirectory, recursive: true);
        var content = TrialContent.Build(Path.Combine(options.WorkDirectory, "content"), options.SourceDirectory, options.HotFixAssembly,
            resourceVersion: 2, options.Files, options.LargestFileBytes, options.Seed, varySizes: true);
        var files = content.ListedFiles;
        FaultRule Rule() => new() { Rate = options.FaultRate, Files = files };
        var faults = new FaultOptions
        {
            Seed = options.Seed,
            Refuse = Rule(),
            ServerError = Rule(),
            Delay = new DelayFault { Rate = options.FaultRate, Files = files, Duration = TimeSpan.FromSeconds(1) },
            Throttle = new ThrottleFault { Rate = options.FaultRate, Files = files, BytesPerSecond = 64 * 1024 },
            Truncate = new TruncateFault { Rate = options.FaultRate, Files = files, KeepFraction = 0.5 },
            Corrupt = new CorruptFault { Rate = options.FaultRate, Files = files, ByteCount = 4 },
        };
        var answers = new ConcurrentQueue<(TimeSpan At, string Line)>();
        var served = Stopwatch.StartNew();
        await using var service = await content.ServeAsync(faults, line => answers.Enqueue((served.Elapsed, line)));

        var rounds = new List<SoakRound>();
        while (clock.Elapsed < options.Duration && rounds.Count < (options.MaxRounds ?? int.MaxValue) && !cancellationToken.IsCancellationRequested)
        {
            answers.Clear();
            var data = Path.Combine(options.WorkDirectory, "player", "data");
            var cache = Path.Combine(options.WorkDirectory, "player", "cache");
            if (Directory.Exists(Path.GetDirectoryName(data))) Directory.Delete(Path.GetDirectoryName(data)!, recursive: true);
            var obstacles = new DiskObstacles(data, Path.Combine(options.WorkDirectory, "outside"), content);
            obstacles.PrepareOutside();
            var obstacle = obstacles.Place(options.DiskObstacles ? SoakObstacles[rounds.Count % SoakObstacles.Length] : DiskObstacle.None,
                new Random(HashCode.Combine(options.Seed, rounds.Count)));
            var started = clock.Elapsed;
            long? peak;
            bool reached;
            string tail;
            using (var run = PlayerRun.Start(options.PlayerDll, data, cache, service.BaseUrl, content.PublicKeyFile))
            {
                var done = run.WaitForAsync(PlayerRun.FirstFrameMarker, options.RoundTimeout);
                // The peak is read while the process lives; it only grows.
                while (!done.IsCompleted)
                {
                    await Task.WhenAny(done, Task.Delay(500, cancellationToken));
                }
                reached = await done;
                peak = run.PeakWorkingSet;
                tail = run.Tail();
            }
            var lines = answers.ToArray();
            var bundleAnswers = lines.Where(l => files.Any(f => l.Line.StartsWith("GET /" + f + " ", StringComparison.Ordinal))).ToArray();
            var failed = bundleAnswers.Count(l => l.Line.Contains("refuse", StringComparison.OrdinalIgnoreCase) || l.Line.Contains(" 500 ", StringComparison.Ordinal)
                || l.Line.Contains("truncat", StringComparison.OrdinalIgnoreCase) || l.Line.Contains("corrupt", StringComparison.OrdinalIgnoreCase));
            var quiet = lines.Zip(lines.Skip(1), (a, b) => b.At - a.At).DefaultIfEmpty(TimeSpan.Zero).Max();
            string? problem = null;
            var verified = reached && new DataFolderAudit(data, content).CompleteSet(out problem);
            if (!reached) problem = "no first hot-fix frame within the round timeout: " + tail;
            var outside = obstacles.OutsideChanged();
            var link = obstacles.LinkLeft();
            if (outside is not null || link is not null)
            {
                verified = false;
                problem ??= outside ?? $"the link {link} was left in the data folder";
            }
            var round = new SoakRound(rounds.Count, verified, clock.Elapsed - started, peak, bundleAnswers.Length, failed, quiet, problem, obstacle, outside is not null);
            rounds.Add(round);
            progress?.Report(round);
        }
        var sizes = content.Rows.Files.Values.Select(r => r.Size).ToArray();
        return new SoakSummary(rounds, sizes.Length, sizes.Sum(), sizes.Max(), clock.Elapsed);
    }
}
