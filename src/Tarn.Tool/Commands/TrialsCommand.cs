/*
 * Builds the "trials" command with its two subcommands, "crash" and "soak". Each creates its own
 * Common for the options both need, adds options of its own, and in its action copies the parsed
 * values into an options object for CrashTrials or SoakRun. Progress lines are printed while the
 * trials run. Both actions pass the run to Report, which prints the summary and turns the result
 * into the exit code.
 */
using System.CommandLine;
using System.Globalization;
using Tarn.Tool.Trials;

namespace Tarn.Tool.Commands;

/// <summary>
/// "tarn trials": reliability trials against the real player. "crash" kills it at random moments of its update and
/// checks what it left; "soak" updates it round after round from a service that misbehaves at a given rate.
/// </summary>
public static class TrialsCommand
{
    public static Command Create() => new("trials", "Reliability trials against the real player.") { Crash(), Soak() };

    /// <summary>The options every trial takes: the built player and hot-fix assembly, the content source, a work folder.</summary>
    sealed class Common
    {
        /// <summary>
        /// Required, so the actions may read it with "!": without a value, parsing fails and no
        /// action runs. The same holds for the hot-fix assembly, while the two folders have
        /// defaults.
        /// </summary>
        public readonly Option<FileInfo> Player = new("--player") { HelpName = "FILE", Description = "The built player (Tarn.Player.dll).", Required = true };
        public readonly Option<FileInfo> HotFix = new("--hotfix") { HelpName = "FILE.dll", Description = "The built hot-fix assembly the served set carries.", Required = true };
        /// <summary>
        /// The default is relative to the current directory, so running without --source works only
        /// from a folder that contains samples/content.
        /// </summary>
        public readonly Option<DirectoryInfo> Source = new("--source")
        {
            HelpName = "DIR",
            Description = "Content source of the served set.",
            DefaultValueFactory = _ => new DirectoryInfo("samples/content"),
        };
        /// <summary>
        /// Set in the constructor because its default depends on the trial's name.
        /// </summary>
        public readonly Option<DirectoryInfo> Work;
        public readonly Option<int> Seed = new("--seed") { HelpName = "N", Description = "Seed of the random choices and the padding.", DefaultValueFactory = _ => 1 };

        /// <summary>
        /// The name keeps the default folders of the two trials apart, for example "tarn-soak"
        /// under the temp folder. Two runs of the same trial share a default, and the folder is
        /// described as emptied first, so simultaneous runs each need their own --work.
        /// </summary>
        public Common(string workName) => Work = new("--work")
        {
            HelpName = "DIR",
            Description = "Folder for the served set and the data folders (emptied first).",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine(Path.GetTempPath(), workName)),
        };

        /// <summary>
        /// Has to be called for each command that reads these options, with the same Common whose
        /// fields its action uses; otherwise the parser does not know them.
        /// </summary>
        public void AddTo(Command command)
        {
            command.Options.Add(Player);
            command.Options.Add(HotFix);
            command.Options.Add(Source);
            command.Options.Add(Work);
            command.Options.Add(Seed);
        }
    }

    static Command Crash()
    {
        var common = new Common("tarn-crash-trials");
        var count = new Option<int>("--count") { HelpName = "N", Description = "Trials to run.", DefaultValueFactory = _ => 20 };
        var parallel = new Option<int>("--parallel") { HelpName = "N", Description = "Players at a time, each with its own service.", DefaultValueFactory = _ => 2 };
        var paddingFiles = new Option<int>("--padding-files") { HelpName = "N", Description = "Padding bundles added to the served set.", DefaultValueFactory = _ => 24 };
        var paddingBytes = new Option<int>("--padding-bytes") { HelpName = "N", Description = "Size of each padding bundle's source.", DefaultValueFactory = _ => 96 * 1024 };
        // Together with the padding this sets how long an update takes: a 96 KiB body at 256 KiB
        // per second needs about 0.4 s. Less padding or a higher rate leaves a kill less time to
        // land during the download.
        var throttle = new Option<int>("--throttle") { HelpName = "BPS", Description = "Bytes per second of each served body.", DefaultValueFactory = _ => 256 * 1024 };

        var crash = new Command("crash", "Start the headless player against a served set, kill it with SIGKILL at random moments (and during the "
            + "switch-over and the configuration unpacking), restart it, and check after every trial that the data folder holds one whole set "
            + "and the game reaches its first hot-fix frame.")
        {
            count, parallel, paddingFiles, paddingBytes, throttle,
        };
        common.AddTo(crash);
        crash.SetAction(async (parse, cancellationToken) =>
        {
            // FullName makes the paths absolute, so they keep their meaning in a process with
            // another working directory.
            var options = new CrashTrialOptions
            {
                PlayerDll = parse.GetValue(common.Player)!.FullName,
                HotFixAssembly = parse.GetValue(common.HotFix)!.FullName,
                SourceDirectory = parse.GetValue(common.Source)!.FullName,
                WorkDirectory = parse.GetValue(common.Work)!.FullName,
                Count = parse.GetValue(count),
                Parallel = parse.GetValue(parallel),
                Seed = parse.GetValue(common.Seed),
                PaddingFiles = parse.GetValue(paddingFiles),
                PaddingBytes = parse.GetValue(paddingBytes),
                ThrottleBytesPerSecond = parse.GetValue(throttle),
            };
            // Progress hands each outcome to the thread pool when there is no synchronization
            // context, so lines may appear out of order or after the summary. A trial prints "ok"
            // only if it recovered, has a complete set and was consistent after the kill;
            // otherwise Problem is shown. The invariant culture keeps the decimal point.
            var progress = new Progress<TrialOutcome>(t => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"trial {t.Index}: {t.Aim} landed {t.Landing} at {t.KilledAt.TotalSeconds:0.000} s, {t.Starts} start(s), {(t.Recovered && t.CompleteSet && t.ConsistentAfterKill ? "ok" : "FAILED: " + t.Problem)}")));
            // The run is passed as a function so that it starts inside Report's try, which then
            // also covers exceptions thrown before its first await.
            return await Report(async () =>
            {
                var summary = await CrashTrials.RunAsync(options, progress, cancellationToken);
                return (summary.Format(), summary.Passed);
            });
        });
        return crash;
    }

    static Command Soak()
    {
        var common = new Common("tarn-soak");
        // Limits when rounds may start, not when they end, so the last one can run past it.
        // Fractions work: 0.5 is 30 seconds.
        var minutes = new Option<double>("--minutes") { HelpName = "N", Description = "Minutes to keep starting new rounds.", DefaultValueFactory = _ => 10 };
        var files = new Option<int>("--files") { HelpName = "N", Description = "Padding bundles in the served set.", DefaultValueFactory = _ => 200 };
        var largest = new Option<int>("--largest-bytes") { HelpName = "N", Description = "Largest padding bundle source (sizes from 1 KiB).", DefaultValueFactory = _ => 128 * 1024 };
        // Applies to each kind of fault separately, so the share of requests hit by some fault can
        // be higher than this number.
        var rate = new Option<double>("--fault-rate") { HelpName = "0..1", Description = "Share of bundle requests each fault hits.", DefaultValueFactory = _ => 0.3 };
        // Has no default: null means that only --minutes limits the run. With both, the limit
        // reached first ends it.
        var rounds = new Option<int?>("--rounds") { HelpName = "N", Description = "End after this many rounds, even with time left." };
        var soak = new Command("soak", "Update the headless player round after round, each from a fresh data folder, from a service that refuses, "
            + "fails, delays, throttles, cuts and corrupts bundle answers at the given rate each; every round must end with the verified set.")
        {
            minutes, files, largest, rate, rounds,
        };
        common.AddTo(soak);
        soak.SetAction(async (parse, cancellationToken) =>
        {
            var options = new SoakOptions
            {
                PlayerDll = parse.GetValue(common.Player)!.FullName,
                HotFixAssembly = parse.GetValue(common.HotFix)!.FullName,
                SourceDirectory = parse.GetValue(common.Source)!.FullName,
                WorkDirectory = parse.GetValue(common.Work)!.FullName,
                Seed = parse.GetValue(common.Seed),
                Duration = TimeSpan.FromMinutes(parse.GetValue(minutes)),
                Files = parse.GetValue(files),
                LargestFileBytes = parse.GetValue(largest),
                FaultRate = parse.GetValue(rate),
                MaxRounds = parse.GetValue(rounds),
            };
            // Dividing by the double 1048576.0 keeps the fraction: 157810688 bytes print as 150.5
            // MiB, where integer division would give 150.
            var progress = new Progress<SoakRound>(r => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {r.Index}: {(r.Verified ? "verified" : "FAILED: " + r.Problem)} in {r.Took.TotalSeconds:0} s, {r.Requests} bundle answers ({r.FailedRequests} failed on purpose), peak {r.PeakWorkingSet / 1048576.0:0.0} MiB")));
            return await Report(async () =>
            {
                var summary = await SoakRun.RunAsync(options, progress, cancellationToken);
                return (summary.Format(), summary.Passed);
            });
        });
        return soak;
    }

    /// <summary>
    /// Shared end of both actions. Exit code 1 stands for a failed trial as well as for a run that
    /// broke off; only the second writes an "error:" line to the error stream, while a failed trial
    /// still prints its summary.
    /// </summary>
    static async Task<int> Report(Func<Task<(string Text, bool Passed)>> run)
    {
        try
        {
            var (text, passed) = await run();
            // Write adds no line break, so the text has to bring its own.
            Console.Write(text);
            return passed ? 0 : 1;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException)
        {
            // InvalidDataException is listed by name because it does not derive from IOException.
            // Types outside the filter, cancellation among them, pass on to the caller.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
