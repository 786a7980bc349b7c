using System.CommandLine;
using System.Globalization;
using Tarn.Tool.Trials;

namespace Tarn.Tool.Commands;

/// <summary>"tarn trials crash": kills the real player at random moments of its update and checks what it left.</summary>
public static class TrialsCommand
{
    public static Command Create()
    {
        var player = new Option<FileInfo>("--player") { HelpName = "FILE", Description = "The built player (Tarn.Player.dll).", Required = true };
        var hotfix = new Option<FileInfo>("--hotfix") { HelpName = "FILE.dll", Description = "The built hot-fix assembly the served set carries.", Required = true };
        var source = new Option<DirectoryInfo>("--source")
        {
            HelpName = "DIR",
            Description = "Content source of the served set.",
            DefaultValueFactory = _ => new DirectoryInfo("samples/content"),
        };
        var work = new Option<DirectoryInfo>("--work")
        {
            HelpName = "DIR",
            Description = "Folder for the served set and the data folders (emptied first).",
            DefaultValueFactory = _ => new DirectoryInfo(Path.Combine(Path.GetTempPath(), "tarn-crash-trials")),
        };
        var count = new Option<int>("--count") { HelpName = "N", Description = "Trials to run.", DefaultValueFactory = _ => 20 };
        var parallel = new Option<int>("--parallel") { HelpName = "N", Description = "Players at a time, each with its own service.", DefaultValueFactory = _ => 2 };
        var seed = new Option<int>("--seed") { HelpName = "N", Description = "Seed of the kill moments and the padding.", DefaultValueFactory = _ => 1 };
        var paddingFiles = new Option<int>("--padding-files") { HelpName = "N", Description = "Padding bundles added to the served set.", DefaultValueFactory = _ => 24 };
        var paddingBytes = new Option<int>("--padding-bytes") { HelpName = "N", Description = "Size of each padding bundle's source.", DefaultValueFactory = _ => 96 * 1024 };
        var throttle = new Option<int>("--throttle") { HelpName = "BPS", Description = "Bytes per second of each served body.", DefaultValueFactory = _ => 256 * 1024 };

        var crash = new Command("crash", "Start the headless player against a served set, kill it with SIGKILL at random moments (and during the "
            + "switch-over and the configuration unpacking), restart it, and check after every trial that the data folder holds one whole set "
            + "and the game reaches its first hot-fix frame.")
        {
            player, hotfix, source, work, count, parallel, seed, paddingFiles, paddingBytes, throttle,
        };
        crash.SetAction(async (parse, cancellationToken) =>
        {
            var options = new CrashTrialOptions
            {
                PlayerDll = parse.GetValue(player)!.FullName,
                HotFixAssembly = parse.GetValue(hotfix)!.FullName,
                SourceDirectory = parse.GetValue(source)!.FullName,
                WorkDirectory = parse.GetValue(work)!.FullName,
                Count = parse.GetValue(count),
                Parallel = parse.GetValue(parallel),
                Seed = parse.GetValue(seed),
                PaddingFiles = parse.GetValue(paddingFiles),
                PaddingBytes = parse.GetValue(paddingBytes),
                ThrottleBytesPerSecond = parse.GetValue(throttle),
            };
            var progress = new Progress<TrialOutcome>(t => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"trial {t.Index}: {t.Aim} landed {t.Landing} at {t.KilledAt.TotalSeconds:0.000} s, {t.Starts} start(s), {(t.Recovered && t.CompleteSet && t.ConsistentAfterKill ? "ok" : "FAILED: " + t.Problem)}")));
            try
            {
                var summary = await CrashTrials.RunAsync(options, progress, cancellationToken);
                Console.Write(summary.Format());
                return summary.Passed ? 0 : 1;
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or InvalidDataException)
            {
                Console.Error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return new Command("trials", "Reliability trials against the real player.") { crash };
    }
}
