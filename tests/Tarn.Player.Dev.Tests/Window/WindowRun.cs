namespace Tarn.Player.Dev.Tests.Window;

/// <summary>Runs the player in its real window (the development host's, which has the gallery) for a number of frames and loads the screenshot of the last one.</summary>
internal static class WindowRun
{
    public static Screenshot Capture(TemporaryFolder folder, string device, int frames, int screenWidth, int screenHeight, string galleryPage = "ui",
        string? screenshotScale = null)
    {
        TestDisplay.Require();
        var shot = folder[$"shot-{galleryPage}{(screenshotScale is null ? "" : "-" + screenshotScale)}.png"];
        var result = PlayerProcess.DevHost.Run(["--gallery", "--gallery-page", galleryPage,
            "--device", device, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", shot, .. screenshotScale is null ? Array.Empty<string>() : ["--screenshot-scale", screenshotScale],
            "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 0, $"The player's window run failed: {result}");
        Assert.True(File.Exists(shot), $"The player exited without writing the screenshot '{shot}'. {result}");
        var screenshot = Screenshot.Load(shot, screenWidth, screenHeight);
        // The picture keeps the device's aspect, whatever size the window got.
        Assert.InRange(screenshot.Height / (double)screenshot.Width, screenHeight / (double)screenWidth * 0.98, screenHeight / (double)screenWidth * 1.02);
        return screenshot;
    }

    /// <summary>Runs the player's window with an input script (its "%shots%" standing for the folder) and returns what it printed.</summary>
    public static PlayerProcess.Result Play(TemporaryFolder folder, string script, params string[] arguments)
    {
        TestDisplay.Require();
        var path = folder["input.script"];
        File.WriteAllText(path, script.Replace("%shots%", folder.Root, StringComparison.Ordinal));
        var result = PlayerProcess.DevHost.Run([.. arguments, "--input-script", path, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);
        Assert.True(result.ExitCode == 0, $"The player's scripted window run failed: {result}");
        return result;
    }
}
