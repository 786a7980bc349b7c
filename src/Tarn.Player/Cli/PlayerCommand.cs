using System.CommandLine;
using Tarn.Engine.Platform;

namespace Tarn.Player.Cli;

/// <summary>
/// The player's command line. A host that runs the player in its own process (the development host) starts from
/// the same options, adds its own (checked against <see cref="Headless"/>, <see cref="Screenshot"/>,
/// <see cref="DataDirectory"/> and <see cref="Server"/>) and reads the player's part with <see cref="Read"/>.
/// </summary>
public sealed class PlayerCommand
{
    /// <summary>
    /// Also the default of PlayerOptions.Device. It has to name a built-in DeviceProfile, because
    /// PlayerApp.Run looks the profile up by this name.
    /// </summary>
    public const string DefaultDevice = "phone-notch";

    static string[] DeviceNames => [.. DeviceProfile.BuiltIn.Select(p => p.Name)];

    /// <summary>
    /// GameStart.ApplyNetwork maps these same names and throws on others, so a name added here
    /// needs a case there.
    /// </summary>
    static readonly string[] NetworkNames = ["lan", "carrier", "none"];

    static readonly string[] ScreenshotScaleNames = ["device", "window"];

    readonly Option<string> device;
    readonly Option<bool> headless;
    readonly Option<int?> frames;
    readonly Option<string?> screenshot;
    readonly Option<string?> screenshotScale;
    readonly Option<string?> dataDir;
    readonly Option<string?> cacheDir;
    readonly Option<bool> noPacing;
    readonly Option<string?> publicKey;
    readonly Option<string?> network;
    readonly Option<bool> reportStartup;
    readonly Option<bool> reportFrames;
    readonly Option<string?> hotFixDev;
    readonly Option<string[]> sdkFail;
    readonly Option<string?> settingsFile;
    readonly Option<string?> logLevel;

    /// <param name="description">What the program is, for --help.</param>
    /// <param name="serverDefault">What the program updates from without --server, for --help.</param>
    /// <param name="publicKeyDefault">Which key it trusts with --server and no --public-key, for --help.</param>
    public PlayerCommand(string description, string serverDefault, string publicKeyDefault)
    {
        device = new Option<string>("--device")
        {
            Description = $"Device profile to simulate: {string.Join(", ", DeviceNames)}.",
            DefaultValueFactory = _ => DefaultDevice,
        };
        CommandLineErrors.AcceptOnly(device, DeviceNames);
        headless = new Option<bool>("--headless") { Description = "Run without a window (servers, CI)." };
        frames = CommandLineErrors.WholeNumber("--frames", "Run this many frames, then quit.");
        frames.Validators.Add(result =>
        {
            // A token that is no number is reported by the parser.
            if (result.Tokens is [var token] && int.TryParse(token.Value, System.Globalization.CultureInfo.InvariantCulture, out var count) && count <= 0)
                result.AddError("--frames must be a positive number of frames.");
        });
        screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save a PNG of the last frame here (needs --frames; window only). The folder must exist, or at least its parent.",
        };
        screenshot.Validators.Add(result =>
        {
            if (result.Tokens is not [var token]) return;
            var folder = Path.GetDirectoryName(Path.GetFullPath(token.Value));
            if (folder is not null && !Directory.Exists(folder) && !Directory.Exists(Path.GetDirectoryName(folder)))
                result.AddError($"--screenshot: neither the folder '{folder}' nor its parent exists; only the last folder level is created.");
        });
        screenshotScale = new Option<string?>("--screenshot-scale")
        {
            Description = "The size of screenshots: device (the device's screen pixels, e.g. 1080x2340; the default for --screenshot) or window (as large as the window shows the picture; the default for screenshots a development run takes along the way).",
        };
        CommandLineErrors.AcceptOnly(screenshotScale, ScreenshotScaleNames);
        dataDir = new Option<string?>("--data-dir") { Description = "Writable data folder (default: the user's application data folder)." };
        cacheDir = new Option<string?>("--cache-dir") { Description = "Temporary cache folder (default: the user's cache folder)." };
        noPacing = new Option<bool>("--no-pacing") { Description = "Headless only: step frames of 1/60 s back to back instead of in real time." };

        Server = new Option<string?>("--server") { Description = $"Version service base URL to update from (default: {serverDefault})." };
        Server.Validators.Add(result =>
        {
            var url = result.GetValueOrDefault<string?>();
            if (url is not null && (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
                result.AddError($"--server must be an absolute http or https URL, not '{url}'.");
        });
        publicKey = new Option<string?>("--public-key")
        {
            Description = $"PEM file of the public key that signs the server's ABFiles.txt (with --server; default: {publicKeyDefault}).",
        };
        publicKey.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } file && PublicKeyFileProblem(file) is { } problem) result.AddError(problem);
        });
        network = new Option<string?>("--network") { Description = "Network the device reports: lan, carrier (asks before downloading) or none." };
        CommandLineErrors.AcceptOnly(network, NetworkNames);

        reportStartup = new Option<bool>("--report-startup") { Description = "Print the time from the process start to the update source being ready and to the end of the first frame." };
        reportFrames = new Option<bool>("--report-frames") { Description = "At the end, print the ten frames after the first with the most main-thread CPU time, with the named work that ran in them." };
        hotFixDev = new Option<string?>("--hotfix-dev")
        {
            HelpName = "DIR",
            Description = "Development mode: run the hot-fix assembly (HotFix_Tarn.dll, .pdb) from DIR, unsigned, and reload it whenever a new build lands there (see 'tarn hotfix watch').",
        };
        hotFixDev.Validators.Add(result =>
        {
            var folder = result.GetValueOrDefault<string?>();
            if (folder is not null && !File.Exists(Path.Combine(folder, "HotFix_Tarn.dll")))
                result.AddError($"--hotfix-dev: no HotFix_Tarn.dll in '{folder}'; start 'tarn hotfix watch <project> --out {folder}' first.");
        });
        sdkFail = new Option<string[]>("--sdk-fail")
        {
            Description = "Make SDK simulator roads fail on purpose: login, ad-load, ad-show (repeatable).",
            AllowMultipleArgumentsPerToken = true,
        };
        CommandLineErrors.AcceptOnly(sdkFail, Sdk.SdkFailureNames.All);

        settingsFile = new Option<string?>("--settings")
        {
            HelpName = "FILE",
            Description = "Read the settings from FILE instead of Data/settings.json beside the program (services, key, transfer limits, log size).",
        };
        settingsFile.Validators.Add(result =>
        {
            var path = result.GetValueOrDefault<string?>();
            if (path is not null && !File.Exists(path)) result.AddError($"--settings: no file '{path}'.");
        });

        logLevel = new Option<string?>("--log-level")
        {
            Description = "What the log writes: debug (everything, the game's own CLog.Log lines too; the default in development mode), info (the default otherwise), warn or error.",
        };
        CommandLineErrors.AcceptOnly(logLevel, PlayerLogLevel.Names);

        Root = new RootCommand(description)
        {
            device, headless, frames, screenshot, screenshotScale, dataDir, cacheDir, noPacing, Server, publicKey, network,
            sdkFail, hotFixDev, reportStartup, reportFrames, settingsFile, logLevel,
        };
        Root.Validators.Add(result =>
        {
            var isHeadless = result.GetValue(headless);
            if (result.GetValue(screenshot) is not null && result.GetValue(frames) is null)
                result.AddError("--screenshot is taken at the last frame, so it needs --frames.");
            if (isHeadless && result.GetValue(screenshot) is not null)
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (result.GetValue(screenshotScale) is not null && result.GetValue(screenshot) is null && !TakesOtherScreenshots(result))
                result.AddError(OtherScreenshotOptions is { } others
                    ? $"--screenshot-scale sets the size of screenshots, so it needs --screenshot or {others}."
                    : "--screenshot-scale sets the size of screenshots, so it needs --screenshot.");
            if (!isHeadless && result.GetValue(noPacing))
                result.AddError("--no-pacing applies to --headless runs only.");
            if (result.GetValue(Server) is null && result.GetValue(publicKey) is not null)
                result.AddError("--public-key applies to --server: it names the key of that server's content.");
        });
    }

    /// <summary>
    /// Parses and runs the command. A bad command line is the caller's mistake: one line per mistake on the error
    /// stream and exit code <see cref="ExitBadArguments"/>, as shell tools do, with no help text or stack trace after it.
    /// </summary>
    public static int Invoke(RootCommand root, string[] args)
    {
        ArgumentNullException.ThrowIfNull(root);
        Boot.StartupTimeline.Mark("main entered");
        var parse = root.Parse(args);
        Boot.StartupTimeline.Mark("command line parsed");
        if (parse.Errors.Count == 0) return parse.Invoke();
        var lines = CommandLineErrors.Describe(parse);
        for (var i = 0; i < lines.Count; i++)
            Console.Error.WriteLine($"{root.Name}: {lines[i]}" + (i == lines.Count - 1 ? " (see --help)" : ""));
        return ExitBadArguments;
    }

    public const int ExitBadArguments = 2;

    /// <summary>What keeps <paramref name="file"/> from serving as the content's public key, naming the file; null when it serves.</summary>
    static string? PublicKeyFileProblem(string file)
    {
        string pem;
        try
        {
            pem = File.ReadAllText(file);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return $"--public-key: no file '{file}'.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--public-key: '{file}' cannot be read: {e.Message}";
        }
        return Engine.Security.ContentSignature.PublicKeyProblem(pem) is { } problem ? $"--public-key: '{file}' {problem}." : null;
    }

    /// <summary>The root command with the player's options and checks; the caller adds its action.</summary>
    public RootCommand Root { get; }

    /// <summary>--server, for hosts whose own options do not combine with it.</summary>
    public Option<string?> Server { get; }

    /// <summary>--headless, for hosts whose own options need the window.</summary>
    public Option<bool> Headless => headless;

    /// <summary>--screenshot, for hosts whose own options take their own screenshots.</summary>
    public Option<string?> Screenshot => screenshot;

    /// <summary>--data-dir, for hosts whose own options need a data folder of a kind.</summary>
    public Option<string?> DataDirectory => dataDir;

    /// <summary>
    /// Whether a program that adds options (the development host) takes screenshots in this run by other means than
    /// --screenshot, which --screenshot-scale then sizes; <see cref="OtherScreenshotOptions"/> names them for its error.
    /// </summary>
    public Func<System.CommandLine.Parsing.CommandResult, bool> TakesOtherScreenshots { get; set; } = static _ => false;

    /// <summary>The options that take screenshots besides --screenshot, for the error message; none in the player.</summary>
    public string? OtherScreenshotOptions { get; set; }

    /// <summary>The player on its own: it updates from --server or from the settings file's services.</summary>
    public static RootCommand Create()
    {
        var command = new PlayerCommand(
            "Tarn player: runs the game in a window shaped like a phone, or headless.",
            serverDefault: "the services in Data/settings.json",
            publicKeyDefault: "the key in Data/settings.json");
        command.Root.SetAction(parse => PlayerApp.Run(command.Read(parse)));
        return command.Root;
    }

    /// <summary>The player's options as parsed.</summary>
    public PlayerOptions Read(ParseResult parse)
    {
        ArgumentNullException.ThrowIfNull(parse);
        return new PlayerOptions
        {
            Device = parse.GetValue(device) ?? DefaultDevice,
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            ScreenshotScale = parse.GetValue(screenshotScale),
            DataDirectory = parse.GetValue(dataDir),
            CacheDirectory = parse.GetValue(cacheDir),
            NoPacing = parse.GetValue(noPacing),
            ServerUrl = parse.GetValue(Server),
            PublicKeyFile = parse.GetValue(publicKey),
            Network = parse.GetValue(network),
            ReportStartup = parse.GetValue(reportStartup),
            ReportFrames = parse.GetValue(reportFrames),
            HotFixDevelopmentDir = parse.GetValue(hotFixDev),
            SdkFailures = parse.GetValue(sdkFail) ?? [],
            SettingsFile = parse.GetValue(settingsFile),
            LogLevel = parse.GetValue(logLevel),
        };
    }
}
