/*
 * Builds the "serve" command: its options, the checks on them and the action that runs the
 * service. Custom parsers turn fault texts into rule objects, then validators look at single
 * options and at combinations. When parsing reports no error, the action gathers the values into
 * one ServiceOptions, starts ContentService with it and waits until the token is cancelled. The
 * action relies on the validators having run, since it uses some values without testing them
 * again. It returns 0 after an interrupt, 1 when the service cannot start and 2 when the storage
 * credentials are missing.
 */
using System.CommandLine;
using Amazon.Runtime;
using Tarn.Service;
using Tarn.Service.Faults;
using Tarn.Service.Versions;

namespace Tarn.Tool.Commands;

/// <summary>"tarn serve": runs the version service and content server until interrupted.</summary>
public static class ServeCommand
{
    /// <summary>
    /// Holds the rule syntax that the fault options share, so the help of each option needs to name
    /// only the keys it adds.
    /// </summary>
    private const string Description =
        "Serve a published set and the version service on HTTP, optionally misbehaving on purpose.\n" +
        "A fault RULE is \"key=value\" pairs separated by \";\", hitting every request unless narrowed: files=a,b (only these relative names, " +
        "\"Version\" for the version service), rate=0..1 (probability), first=N (only the first N requests of each file), plus the keys of the fault. " +
        "Example: --truncate \"files=ABFiles.txt;first=2;fraction=0.5\".";

    /// <summary>
    /// The option objects are locals captured by the validators and the action. A value is looked
    /// up through the same instance that was added to the command, so a new option has to go into
    /// the command's list as well.
    /// </summary>
    public static Command Create()
    {
        var content = new Option<DirectoryInfo?>("--content") { HelpName = "DIR", Description = "Folder of the published set (ABFiles.txt and the bundles)." };
        var versions = new Option<string?>("--versions")
        {
            HelpName = "FILE|s3://BUCKET/KEY",
            Description = "JSON catalogue mapping platform names to version records: a file, re-read when it changes, or an object in S3-compatible storage (with --s3), polled with its ETag every --versions-poll seconds and shared by services on several hosts.",
        };
        var s3 = new Option<string?>("--s3") { HelpName = "URL", Description = "Address of the S3-compatible service holding an s3:// catalogue; the key pair comes from AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY." };
        var poll = new Option<double>("--versions-poll") { HelpName = "SECONDS", Description = "Time between two reads of an s3:// catalogue; a failed read or a malformed catalogue keeps the last good one.", DefaultValueFactory = _ => 5 };
        // The default is a loopback address, so other machines reach the service only when --urls
        // says so.
        var urls = new Option<string>("--urls")
        {
            HelpName = "URLS",
            Description = "Addresses to bind, separated by \";\" (port 0 picks a free port).",
            DefaultValueFactory = _ => "http://127.0.0.1:5080",
        };
        var pathBase = new Option<string>("--path-base") { HelpName = "PATH", Description = "Path under which everything is served, for example /tarn.", DefaultValueFactory = _ => "" };
        var refuse = RuleOption<FaultRule>("--refuse", "RULE: close the connection without an answer.");
        var serverError = RuleOption<FaultRule>("--server-error", "RULE: answer 500 Internal Server Error.");
        var delay = RuleOption<DelayFault>("--delay", "RULE; ms=milliseconds: hold the answer back.");
        var throttle = RuleOption<ThrottleFault>("--throttle", "RULE; bps=bytes per second: limit the body's rate.");
        var truncate = RuleOption<TruncateFault>("--truncate", "RULE; bytes=N or fraction=0..1: declare the full length, send that much, close.");
        var corrupt = RuleOption<CorruptFault>("--corrupt", "RULE; bytes=how many: flip bytes in the body, same length.");
        var ignoreRange = RuleOption<FaultRule>("--ignore-range", "RULE: answer a Range request with the whole file (200), as a server without ranges.");
        // Not built by RuleOption because it takes two forms: "200" means 200 bytes per second for
        // every request, while "bps=200;first=1" is a full rule.
        var drip = new Option<DripFault?>("--drip")
        {
            HelpName = "BYTES_PER_SECOND",
            Description = "Send every answer's head at once and its body a byte at a time at this rate (or a RULE with bps=…), a server slower than any client should wait for.",
            CustomParser = result =>
            {
                var token = result.Tokens[0].Value;
                try
                {
                    // A text that is not a whole number in int range, such as "1.5", falls through
                    // to the rule parser, whose message the user then sees. "-5" does parse here
                    // and is left to Validate.
                    var rule = int.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var bytesPerSecond)
                        ? new DripFault { BytesPerSecond = bytesPerSecond }
                        : FaultRule.Parse<DripFault>(token);
                    // The bare number never passes through FaultRule.Parse, so the rule is checked
                    // here, inside the try that turns an exception into a command-line error.
                    rule.Validate();
                    return rule;
                }
                catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
                {
                    // The recorded error keeps the action from running, so the null returned after
                    // it is not mistaken for "no drip".
                    result.AddError($"--drip: {e.Message}");
                    return null;
                }
            },
        };
        // Nullable so that leaving the option out stays different from asking for seed 0.
        var seed = new Option<int?>("--fault-seed") { HelpName = "SEED", Description = "Seed of the random fault choices, for repeatable runs." };

        var command = new Command("serve", Description)
        {
            content, versions, s3, poll, urls, pathBase, refuse, serverError, delay, throttle, truncate, corrupt, ignoreRange, drip, seed,
        };

        // This rule spans two options, so it sits on the command: either one may be missing as
        // long as the other is given.
        command.Validators.Add(result =>
        {
            if (result.GetValue(content) is null && result.GetValue(versions) is null)
            {
                result.AddError("Give --content, --versions or both.");
            }
        });
        // A folder or file that is not there is a mistake in the command line, found before anything starts.
        content.Validators.Add(result =>
        {
            // The pattern does not match null, so an option left out passes here and is judged by
            // the command's validator.
            if (result.GetValueOrDefault<DirectoryInfo?>() is { Exists: false } folder)
            {
                result.AddError($"--content: the published set folder '{folder.FullName}' does not exist.");
            }
        });
        versions.Validators.Add(result =>
        {
            string? text = result.GetValueOrDefault<string?>();
            if (text is null)
            {
                return;
            }
            // The prefix decides between storage and file. The comparison is case-sensitive, so
            // the same prefix in other letter case is treated as a file path.
            if (text.StartsWith(StoredObjectAddress.Scheme, StringComparison.Ordinal))
            {
                if (!StoredObjectAddress.TryParse(text, out _))
                {
                    result.AddError($"--versions: '{text}' names no object; write s3://BUCKET/KEY.");
                }
            }
            else if (!File.Exists(text))
            {
                result.AddError($"--versions: the versions file '{Path.GetFullPath(text)}' does not exist.");
            }
        });
        command.Validators.Add(result =>
        {
            // Comparing with true makes a missing --versions count as not stored, so --s3 without
            // any catalogue is reported too.
            bool stored = result.GetValue(versions)?.StartsWith(StoredObjectAddress.Scheme, StringComparison.Ordinal) == true;
            string? s3Url = result.GetValue(s3);
            // The action later builds a Uri from this text without a check of its own; this test
            // is what keeps that constructor from throwing.
            if (stored && (s3Url is null || !Uri.TryCreate(s3Url, UriKind.Absolute, out _)))
            {
                result.AddError("--versions s3://…: give --s3 URL, the absolute address of the storage service.");
            }
            else if (!stored && s3Url is not null)
            {
                result.AddError("--s3: only an s3:// --versions catalogue is read from storage.");
            }
        });
        poll.Validators.Add(result =>
        {
            double seconds = result.GetValueOrDefault<double>();
            // "is not > 0" also catches NaN, which "<= 0" would let through. Infinity is above 0
            // and needs its own test; TimeSpan.FromSeconds throws for both.
            if (seconds is not > 0 || double.IsInfinity(seconds))
            {
                result.AddError($"--versions-poll must be a number of seconds above 0, not {seconds}.");
            }
        });
        urls.Validators.Add(result =>
        {
            foreach (var url in (result.GetValueOrDefault<string>() ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!IsBindableUrl(url))
                {
                    result.AddError($"--urls: '{url}' is not an http:// or https:// address with a host and port, for example http://127.0.0.1:5080.");
                }
            }
        });

        command.SetAction(async (parse, cancellationToken) =>
        {
            string? versionsText = parse.GetValue(versions);
            StoredVersionsOptions? stored = null;
            // Fails for a file path, which leaves stored null; the options below use that to tell
            // the two kinds of catalogue apart.
            if (StoredObjectAddress.TryParse(versionsText, out StoredObjectAddress? address))
            {
                string? accessKey = Environment.GetEnvironmentVariable("AWS_ACCESS_KEY_ID");
                string? secretKey = Environment.GetEnvironmentVariable("AWS_SECRET_ACCESS_KEY");
                if (string.IsNullOrEmpty(accessKey) || string.IsNullOrEmpty(secretKey))
                {
                    await Console.Error.WriteLineAsync("serve: set AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY for the catalogue's bucket.");
                    return 2;
                }
                stored = new StoredVersionsOptions
                {
                    ServiceUrl = new Uri(parse.GetValue(s3)!),
                    Address = address!,
                    Credentials = new BasicAWSCredentials(accessKey, secretKey),
                    PollPeriod = TimeSpan.FromSeconds(parse.GetValue(poll)),
                };
            }

            // At most one of VersionsFile and VersionsObject is set, and neither when only
            // --content is given. A fault whose option was left out stays null.
            var options = new ServiceOptions
            {
                ContentDirectory = parse.GetValue(content)?.FullName,
                VersionsFile = stored is null && versionsText is not null ? Path.GetFullPath(versionsText) : null,
                VersionsObject = stored,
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
                    Drip = parse.GetValue(drip),
                    IgnoreRange = parse.GetValue(ignoreRange),
                    Seed = parse.GetValue(seed),
                },
                Log = Console.Out.WriteLine,
            };

            ContentService service;
            // Expected start failures, such as an address already in use, become one line on the
            // error stream and exit code 1. Other exception types pass through.
            try
            {
                service = await ContentService.StartAsync(options, cancellationToken);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                await Console.Error.WriteLineAsync("serve: " + e.Message);
                return 1;
            }

            // Disposes the service once the wait below ends, before the command returns its exit
            // code.
            await using (service)
            {
                // The address comes from the running service and not from --urls, because port 0
                // is replaced by a real port only at start. "Version" is appended directly, so
                // BaseUrl has to end with a slash.
                await Console.Out.WriteLineAsync($"Serving on {service.BaseUrl} (version service: {service.BaseUrl}Version?v=&pf=&pftype=). Press Ctrl+C to stop.");
                try
                {
                    // This delay can end only through cancellation, so the exception is the normal
                    // way out and leads to exit code 0.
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

    // Kestrel's wildcard hosts ("*", "+") stand for every address; any other host must parse.
    private static bool IsBindableUrl(string url)
    {
        var candidate = url.Replace("://*", "://localhost", StringComparison.Ordinal).Replace("://+", "://localhost", StringComparison.Ordinal);
        return Uri.TryCreate(candidate, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    /// <summary>
    /// Makes an option whose text becomes a rule of type T. The parser runs only when the option is
    /// given, so a fault nobody asked for reads as null. Bad keys or values are reported under the
    /// option's own name, and the null returned then never reaches the action.
    /// </summary>
    private static Option<T?> RuleOption<T>(string name, string description)
        where T : FaultRule, new() => new(name)
        {
            HelpName = "RULE",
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
