/*
 * Turns the "load" options into LoadOptions, has LoadRunner simulate the players and prints
 * LoadReport's summary. The action works in stages: it checks the values, reads the key and the
 * optional packaged list, runs with a progress callback, then reports. Progress and errors go to
 * standard error and the summary to standard output, so the summary can be redirected alone. Exit
 * code 2 means bad options or unreadable input, 1 that not all players ended with a verified set,
 * 0 that they did.
 */
using System.CommandLine;
using Tarn.Content.Output;
using Tarn.Tool.Load;

namespace Tarn.Tool.Commands;

/// <summary>"tarn load": simulates many players updating at once against an entry address.</summary>
public static class LoadCommand
{
    public static Command Create()
    {
        var entry = new Option<string>("--entry") { HelpName = "URL", Description = "The players' entry address (the version service's base URL).", Required = true };
        var publicKey = new Option<FileInfo>("--public-key") { HelpName = "FILE", Description = "PEM public key that signs the served ABFiles.txt.", Required = true };
        var clients = new Option<int>("--clients") { HelpName = "N", Description = "Number of simulated players.", DefaultValueFactory = _ => 1000 };
        var concurrency = new Option<int>("--concurrency") { HelpName = "N", Description = "Players updating at the same time.", DefaultValueFactory = _ => 200 };
        var rampUp = new Option<double>("--ramp-up") { HelpName = "SECONDS", Description = "Time over which the players start.", DefaultValueFactory = _ => 5 };
        var platform = new Option<string>("--platform") { HelpName = "NAME", Description = "Platform the players report.", DefaultValueFactory = _ => "Linux" };
        var appVersion = new Option<string>("--app-version") { HelpName = "TEXT", Description = "Application version the players report.", DefaultValueFactory = _ => "1.0.0" };
        var packaged = new Option<FileInfo?>("--packaged") { HelpName = "FILE", Description = "ABFiles.txt of the set the players already hold (default: they hold nothing)." };
        // Nullable so that published version 0 can be told from the option being left out.
        var fromVersion = new Option<int?>("--from-version") { HelpName = "N", Description = "The players hold published version N, files and all (read once from lists/ABFiles.N.txt and its digest copies), and take the patches the signed patch list offers." };
        var fromSet = new Option<DirectoryInfo?>("--from-set") { HelpName = "DIR", Description = "Like --from-version, but the players hold the set in this folder (a built or published set), for servers that do not serve lists/." };
        var wholeFiles = new Option<bool>("--whole-files") { Description = "With --from-version or --from-set: fetch every changed file whole, ignoring the patches." };
        var attempts = new Option<int>("--attempts") { HelpName = "N", Description = "Attempts of one request before a player gives up.", DefaultValueFactory = _ => 30 };

        var command = new Command("load", "Simulate players on the update road (version, list and signature, changed bundles with digest checks) and report throughput and latency. Exits 1 when a player did not finish with a verified set.")
        {
            entry, publicKey, clients, concurrency, rampUp, platform, appVersion, packaged, fromVersion, fromSet, wholeFiles, attempts,
        };
        command.SetAction(async (parse, cancellationToken) =>
        {
            string entryText = parse.GetValue(entry)!;
            // The first failing test wins and the rest are skipped, so --clients 0 with --attempts
            // 0 reports only the clients; null means that all tests passed. NaN is listed by name
            // because comparing it with 0 yields false. In the array an omitted option is null and
            // is not counted, while --from-version 0 is a value and counts, so giving it with
            // --packaged is refused.
            string? problem =
                !Uri.TryCreate(entryText, UriKind.Absolute, out Uri? uri) || uri.Scheme is not ("http" or "https") ? "--entry must be an absolute http or https address."
                : parse.GetValue(clients) < 1 ? "--clients must be at least 1."
                : parse.GetValue(concurrency) < 1 ? "--concurrency must be at least 1."
                : parse.GetValue(attempts) < 1 ? "--attempts must be at least 1."
                : parse.GetValue(rampUp) is < 0 or double.NaN ? "--ramp-up must be 0 or more seconds."
                : new object?[] { parse.GetValue(packaged), parse.GetValue(fromVersion), parse.GetValue(fromSet) }.Count(o => o is not null) > 1 ? "give one of --packaged, --from-version and --from-set."
                : parse.GetValue(fromVersion) is < 0 ? "--from-version must be 0 or more."
                : parse.GetValue(wholeFiles) && parse.GetValue(fromVersion) is null && parse.GetValue(fromSet) is null ? "--whole-files goes with --from-version or --from-set."
                : null;
            if (problem is not null)
            {
                await Console.Error.WriteLineAsync("load: " + problem);
                return 2;
            }
            LoadOptions options;
            try
            {
                options = new LoadOptions
                {
                    Entry = new Uri(entryText.EndsWith('/') ? entryText : entryText + "/"),
                    PublicKeyPem = File.ReadAllText(parse.GetValue(publicKey)!.FullName),
                    Clients = parse.GetValue(clients),
                    Concurrency = parse.GetValue(concurrency),
                    RampUp = TimeSpan.FromSeconds(parse.GetValue(rampUp)),
                    Platform = parse.GetValue(platform)!,
                    AppVersion = parse.GetValue(appVersion)!,
                    Attempts = parse.GetValue(attempts),
                    FromVersion = parse.GetValue(fromVersion),
                    FromSet = parse.GetValue(fromSet)?.FullName,
                    WholeFiles = parse.GetValue(wholeFiles),
                    Packaged = parse.GetValue(packaged) is { } list
                        ? new HeldRows(BundleFileListReader.Read(File.ReadAllBytes(list.FullName)).Rows.Select(r => KeyValuePair.Create(r.File, r.MD5)))
                        : null,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                // The key and the packaged list are read before the run, so a bad file ends the
                // command before any player starts.
                await Console.Error.WriteLineAsync("load: " + e.Message);
                return 2;
            }

            // Standard error is asked because progress is written there; redirecting only standard
            // output keeps the line that redraws.
            bool live = !Console.IsErrorRedirected;
            // Shared with Progress, which moves it forward at each piped line. Starting from zero,
            // calls at 4.8, 5.1, 9.9 and 10.2 seconds print at 5.1 and 10.2, since 9.9 is only 4.8
            // seconds after the last line.
            TimeSpan lastLine = TimeSpan.Zero;
            void Progress(LoadStatistics statistics, TimeSpan elapsed)
            {
                string line = LoadReport.ProgressLine(statistics, elapsed, options.Clients);
                if (live)
                {
                    // The carriage return puts the cursor back at the start, so each status is
                    // drawn over the one before and no line break is written during the run.
                    Console.Error.Write("\r" + line);
                }
                else if (elapsed - lastLine >= TimeSpan.FromSeconds(5))
                {
                    // Piped: a line every few seconds instead of a line redrawn in place.
                    lastLine = elapsed;
                    Console.Error.WriteLine(line);
                }
            }

            LoadResult result;
            try
            {
                result = await LoadRunner.RunAsync(options, Progress, cancellationToken);
            }
            catch (Exception e) when (e is FormatException or IOException or InvalidDataException or UnauthorizedAccessException)
            {
                // Only the held set is read before the run (a player's failures are retried and counted instead).
                await Console.Error.WriteLineAsync("load: " + e.Message);
                return 2;
            }
            // Ends the redrawn status line, so that the summary starts on a line of its own in a
            // terminal.
            if (live) Console.Error.WriteLine();
            Console.Out.WriteLine(LoadReport.Summary(result));
            // Failed players do not throw; they show up only in the result, so the exit code has
            // to be taken from it.
            return result.AllVerified ? 0 : 1;
        });
        return command;
    }
}
