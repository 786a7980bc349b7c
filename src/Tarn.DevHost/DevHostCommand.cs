using System.CommandLine;
using Tarn.Engine.Platform;
using Tarn.Player.Boot;
using Tarn.Player.Cli;
using Tarn.Player.Dev;

namespace Tarn.DevHost;

/// <summary>
/// The development host's command line: the player's options, passed through, the development options (gallery,
/// input scripts, guided tour) and the content road's own. It builds the content sets and starts the embedded service
/// once the player's folders exist, then runs the player.
/// </summary>
public static class DevHostCommand
{
    public const string RunCommand = "dotnet run --project src/Tarn.DevHost";

    /// <summary>
    /// The embedded service's bundle rate during a guided tour in the window (unless --serve-throttle says otherwise): slow enough
    /// that the tour sees the update screen downloading the patch, a few seconds for the sample's changed bundles.
    /// </summary>
    public const int TourThrottleBytesPerSecond = 8 * 1024;

    public static RootCommand Create()
    {
        var player = new PlayerCommand(
            "Tarn development host: builds and signs the sample content, serves it from an embedded service and runs the player against it.",
            serverDefault: "an embedded service with the sample content",
            publicKeyDefault: "the data folder's development key");
        var development = new DevelopmentCommand(player);
        var serveThrottle = CommandLineErrors.WholeNumber("--serve-throttle", "Embedded service only: send bundles at this many bytes per second.");
        serveThrottle.Validators.Add(result =>
        {
            if (result.Tokens is [var token] && int.TryParse(token.Value, System.Globalization.CultureInfo.InvariantCulture, out var rate) && rate <= 0)
                result.AddError("--serve-throttle must be a positive number of bytes per second.");
        });
        var contentSource = new Option<string?>("--content-source") { Description = "Embedded service only: content source folder (default: the repository's samples/content)." };
        var hotFix = new Option<string?>("--hotfix") { Description = "Built hot-fix assembly (HotFix_Tarn.dll) the content carries, or none (default: the sample's)." };
        hotFix.Validators.Add(result =>
        {
            var path = result.GetValueOrDefault<string?>();
            if (path is not null && path != "none" && !File.Exists(path)) result.AddError($"--hotfix: no file '{path}'.");
        });

        var root = player.Root;
        root.Add(serveThrottle);
        root.Add(contentSource);
        root.Add(hotFix);
        root.Validators.Add(result =>
        {
            if (result.GetValue(player.Server) is not null && (result.GetValue(serveThrottle) is not null || result.GetValue(contentSource) is not null))
                result.AddError("--serve-throttle and --content-source apply to the embedded service, not to --server.");
        });
        root.SetAction(parse =>
        {
            var options = player.Read(parse);
            var developing = development.Read(parse);
            var hotFixPath = parse.GetValue(hotFix);
            var source = parse.GetValue(contentSource);
            var throttle = parse.GetValue(serveThrottle);
            return DevelopmentRun.Run(options, developing, new PlayerHost
            {
                RunCommand = RunCommand,
                IsDevelopment = true,
                UpdateSource = (world, directories) =>
                {
                    var info = AppInfo.For(world);
                    var platform = info.PlatformFolder
                        ?? throw new InvalidOperationException($"The running platform {info.Platform} has no platform folder for content.");
                    return ContentRoad.Prepare(new ContentRoadOptions
                    {
                        ServerUrl = options.ServerUrl,
                        PublicKeyFile = options.PublicKeyFile,
                        ContentSource = source,
                        AppVersion = info.Version,
                        ThrottleBytesPerSecond = throttle ?? (developing.TourDirectory is not null && !options.Headless && options.ServerUrl is null ? TourThrottleBytesPerSecond : null),
                        // A tour, headless too, watches the installer's download report its progress each second.
                        InstallerBytesPerSecond = developing.TourDirectory is not null && options.ServerUrl is null ? TourThrottleBytesPerSecond : null,
                        HotFixAssembly = hotFixPath is null or "none" ? null : Path.GetFullPath(hotFixPath),
                        WithoutHotFix = hotFixPath == "none",
                    }, directories, platform);
                },
            });
        });
        return root;
    }
}
