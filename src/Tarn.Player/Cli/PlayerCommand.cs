using System.CommandLine;
using Tarn.Engine.Platform;

namespace Tarn.Player.Cli;

/// <summary>The player's command line.</summary>
public static class PlayerCommand
{
    public const string DefaultDevice = "phone-notch";

    static string[] DeviceNames => [.. DeviceProfile.BuiltIn.Select(p => p.Name)];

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

        var root = new RootCommand("Tarn player: runs the game in a window shaped like a phone, or headless.")
        {
            device, headless, frames, screenshot, dataDir, cacheDir, noPacing,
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
        }));
        return root;
    }
}
