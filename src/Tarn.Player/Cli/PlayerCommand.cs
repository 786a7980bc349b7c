using System.CommandLine;
using Tarn.Engine.Platform;

namespace Tarn.Player.Cli;

/// <summary>The player's command line.</summary>
public static class PlayerCommand
{
    public const string DefaultDevice = "phone-notch";

    static string[] DeviceNames => [.. DeviceProfile.BuiltIn.Select(p => p.Name)];

    static readonly string[] NetworkNames = ["lan", "carrier", "none"];

    public static RootCommand Create()
    {
        var device = new Option<string>("--device")
        {
            Description = $"Device profile to simulate: {string.Join(", ", DeviceNames)}.",
            DefaultValueFactory = _ => DefaultDevice,
        };
        device.AcceptOnlyFromAmong(DeviceNames);
        var headless = new Option<bool>("--headless") { Description = "Run without a window (servers, CI)." };
        var frames = new Option<int?>("--frames") { Description = "Run this many frames, then quit." };
        frames.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is <= 0) result.AddError("--frames must be a positive number of frames.");
        });
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame here (needs --frames; window only)." };
        var dataDir = new Option<string?>("--data-dir") { Description = "Writable data folder (default: the user's application data folder)." };
        var cacheDir = new Option<string?>("--cache-dir") { Description = "Temporary cache folder (default: the user's cache folder)." };
        var noPacing = new Option<bool>("--no-pacing") { Description = "Headless only: step frames of 1/60 s back to back instead of in real time." };

        var gallery = new Option<bool>("--gallery") { Description = "Show the gallery of UI primitives instead of booting the game." };
        var server = new Option<string?>("--server") { Description = "Version service base URL to update from (default: an embedded service with the sample content)." };
        server.Validators.Add(result =>
        {
            var url = result.GetValueOrDefault<string?>();
            if (url is not null && (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)))
                result.AddError($"--server must be an absolute http or https URL, not '{url}'.");
        });
        var publicKey = new Option<string?>("--public-key") { Description = "PEM file of the public key that signs the server's ABFiles.txt (with --server)." };
        var network = new Option<string?>("--network") { Description = "Network the device reports: lan, carrier (asks before downloading) or none." };
        network.AcceptOnlyFromAmong(NetworkNames);
        var serveThrottle = new Option<int?>("--serve-throttle") { Description = "Embedded service only: send bundles at this many bytes per second." };
        serveThrottle.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<int?>() is <= 0) result.AddError("--serve-throttle must be a positive number of bytes per second.");
        });
        var contentSource = new Option<string?>("--content-source") { Description = "Embedded service only: content source folder (default: the repository's samples/content)." };
        var hotFix = new Option<string?>("--hotfix") { Description = "Built hot-fix assembly (HotFix_Tarn.dll) the content carries, or none (default: the sample's)." };
        hotFix.Validators.Add(result =>
        {
            var path = result.GetValueOrDefault<string?>();
            if (path is not null && path != "none" && !File.Exists(path)) result.AddError($"--hotfix: no file '{path}'.");
        });

        var hotFixDev = new Option<string?>("--hotfix-dev")
        {
            Description = "Development mode: run the hot-fix assembly (HotFix_Tarn.dll, .pdb) from this folder, unsigned, and reload it whenever a new build lands there (see 'tarn hotfix watch').",
        };
        hotFixDev.Validators.Add(result =>
        {
            var folder = result.GetValueOrDefault<string?>();
            if (folder is not null && !File.Exists(Path.Combine(folder, "HotFix_Tarn.dll")))
                result.AddError($"--hotfix-dev: no HotFix_Tarn.dll in '{folder}'; start 'tarn hotfix watch <project> --out {folder}' first.");
        });

        var root = new RootCommand("Tarn player: runs the game in a window shaped like a phone, or headless.")
        {
            device, headless, frames, screenshot, dataDir, cacheDir, noPacing,
            gallery, server, publicKey, network, serveThrottle, contentSource, hotFix, hotFixDev,
        };
        root.Validators.Add(result =>
        {
            var isHeadless = result.GetValue(headless);
            if (result.GetValue(screenshot) is not null && result.GetValue(frames) is null)
                result.AddError("--screenshot is taken at the last frame, so it needs --frames.");
            if (isHeadless && result.GetValue(screenshot) is not null)
                result.AddError("--screenshot needs a window; it cannot be used with --headless.");
            if (!isHeadless && result.GetValue(noPacing))
                result.AddError("--no-pacing applies to --headless runs only.");
            if (result.GetValue(server) is not null && (result.GetValue(serveThrottle) is not null || result.GetValue(contentSource) is not null))
                result.AddError("--serve-throttle and --content-source apply to the embedded service, not to --server.");
            if (result.GetValue(server) is null && result.GetValue(publicKey) is not null)
                result.AddError("--public-key applies to --server; the embedded service signs with its own development key.");
        });
        root.SetAction(parse => PlayerApp.Run(new PlayerOptions
        {
            Device = parse.GetValue(device) ?? DefaultDevice,
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            ScreenshotPath = parse.GetValue(screenshot),
            DataDirectory = parse.GetValue(dataDir),
            CacheDirectory = parse.GetValue(cacheDir),
            NoPacing = parse.GetValue(noPacing),
            Gallery = parse.GetValue(gallery),
            ServerUrl = parse.GetValue(server),
            PublicKeyFile = parse.GetValue(publicKey),
            Network = parse.GetValue(network),
            ServeThrottle = parse.GetValue(serveThrottle),
            ContentSource = parse.GetValue(contentSource),
            HotFix = parse.GetValue(hotFix),
            HotFixDevelopmentDir = parse.GetValue(hotFixDev),
        }));
        return root;
    }
}
