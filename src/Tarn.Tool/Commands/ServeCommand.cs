using System.CommandLine;
using System.CommandLine.Parsing;
using Tarn.Service;
using Tarn.Service.Faults;

namespace Tarn.Tool.Commands;

/// <summary>"tarn serve": runs the version service and content server until interrupted.</summary>
public static class ServeCommand
{
    private const string RuleHelp = "Rule: \"key=value\" pairs separated by \";\": rate=0..1, files=a,b (relative names), first=N (only the first N requests of each file)";

    public static Command Create()
    {
        var content = new Option<DirectoryInfo?>("--content") { Description = "Folder of the published set (ABFiles.txt and the bundles)." };
        var versions = new Option<FileInfo?>("--versions") { Description = "JSON file mapping platform names to version records; re-read when it changes." };
        var urls = new Option<string>("--urls")
        {
            Description = "Addresses to bind, separated by \";\" (port 0 picks a free port).",
            DefaultValueFactory = _ => "http://127.0.0.1:5080",
        };
        var pathBase = new Option<string>("--path-base") { Description = "Path under which everything is served, for example /tarn.", DefaultValueFactory = _ => "" };
        var refuse = RuleOption<FaultRule>("--refuse", "Close the connection without an answer. " + RuleHelp + ".");
        var serverError = RuleOption<FaultRule>("--server-error", "Answer 500. " + RuleHelp + ".");
        var delay = RuleOption<DelayFault>("--delay", "Hold each answer back. " + RuleHelp + "; ms=milliseconds.");
        var throttle = RuleOption<ThrottleFault>("--throttle", "Limit the body's byte rate. " + RuleHelp + "; bps=bytes per second.");
        var truncate = RuleOption<TruncateFault>("--truncate", "Declare the full length, send part, close. " + RuleHelp + "; bytes=N or fraction=0..1.");
        var corrupt = RuleOption<CorruptFault>("--corrupt", "Flip bytes in the body. " + RuleHelp + "; bytes=how many.");
        var seed = new Option<int?>("--fault-seed") { Description = "Seed of the random fault choices, for repeatable runs." };

        var command = new Command("serve", "Serve a published set and the version service on HTTP, optionally misbehaving on purpose.")
        {
            content, versions, urls, pathBase, refuse, serverError, delay, throttle, truncate, corrupt, seed,
        };

        command.Validators.Add(result =>
        {
            if (result.GetValue(content) is null && result.GetValue(versions) is null)
            {
                result.AddError("Give --content, --versions or both.");
            }
        });

        command.SetAction(async (parse, cancellationToken) =>
        {
            var options = new ServiceOptions
            {
                ContentDirectory = parse.GetValue(content)?.FullName,
                VersionsFile = parse.GetValue(versions)?.FullName,
                Urls = parse.GetValue(urls)!,
                PathBase = parse.GetValue(pathBase) ?? "",
                Faults = new FaultOptions
                {
                    Refuse = parse.GetValue(refuse),
                    ServerError = parse.GetValue(serverError),
                    Delay = parse.GetValue(delay),
                    Throttle = parse.GetValue(throttle),
                    Truncate = parse.GetValue(truncate),
                    Corrupt = parse.GetValue(corrupt),
                    Seed = parse.GetValue(seed),
                },
                Log = Console.Out.WriteLine,
            };

            ContentService service;
            try
            {
                service = await ContentService.StartAsync(options, cancellationToken);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                await Console.Error.WriteLineAsync("serve: " + e.Message);
                return 1;
            }

            await using (service)
            {
                await Console.Out.WriteLineAsync($"Serving on {service.BaseUrl} (version service: {service.BaseUrl}Version?v=&pf=&pftype=). Press Ctrl+C to stop.");
                try
                {
                    await Task.Delay(Timeout.Infinite, cancellationToken);
                }
                catch (OperationCanceledException)
                {
                }
            }

            return 0;
        });

        return command;
    }

    private static Option<T?> RuleOption<T>(string name, string description)
        where T : FaultRule, new() => new(name)
    {
        Description = description,
        CustomParser = result =>
        {
            try
            {
                return FaultRule.Parse<T>(result.Tokens[0].Value);
            }
            catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
            {
                result.AddError($"{name}: {e.Message}");
                return null;
            }
        },
    };
}
