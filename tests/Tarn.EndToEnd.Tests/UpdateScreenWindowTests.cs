using System.Globalization;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The update screen in the player's real window (under a virtual X server in CI), checked at known places of its
/// template: on the 1080×2340 notch phone the 1080×1920 reference canvas scales by width, so canvas units are pixels.
/// </summary>
public sealed class UpdateScreenWindowTests : IDisposable
{
    const int ScreenWidth = 1080;
    const int ScreenHeight = 2340;
    // The template's bar: 860×34 centred 300 above the bottom; the title line 980×150 centred 400 above the bottom.
    const double BarLeft = (ScreenWidth - 860) / 2.0;
    const double BarWidth = 860;
    const double BarY = ScreenHeight - 300;
    const double TitleY = ScreenHeight - 400;
    static readonly (byte, byte, byte) BarFill = (0xE9, 0xC4, 0x6A);
    static readonly (byte, byte, byte) BarTrack = (0x0B, 0x14, 0x26);

    readonly TemporaryFolder folder = new();

    Screenshot Capture(int frame, params string[] arguments) => Capture(frame, Tarn.Player.PlayerApp.ExitOk, arguments);

    /// <param name="exitCode">What the run ends with: a run that ends on a dialog of the update screen fails.</param>
    Screenshot Capture(int frame, int exitCode, params string[] arguments)
    {
        WindowTests.RequireDisplay();
        var shot = folder["shot.png"];
        var run = PlayerProcess.DevHost.Run(folder, frame, ["--device", "phone-notch", "--screenshot", shot, .. arguments]);
        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.True(File.Exists(shot), $"No screenshot was written. {run}");
        // The game asks for a screen that never sleeps, and the window keeps the screen saver off for it.
        Assert.Contains("Screen saver inhibited while the game runs", run.Output, StringComparison.Ordinal);
        return Screenshot.Load(shot, ScreenWidth);
    }

    [Fact]
    public void WhileDownloading_TheTitleShowsProgressOverAnUnfinishedBar()
    {
        // Bundles trickle in at 40 bytes a second, so at two seconds the download is still running.
        var shot = Capture(120, "--serve-throttle", "40");

        AssertTitleDrawn(shot);
        AssertLogoDrawn(shot);
        Assert.True(Screenshot.Near(shot.At(BarLeft + BarWidth * 0.97, BarY), BarTrack, 24), $"bar end {shot.At(BarLeft + BarWidth * 0.97, BarY)}");
    }

    [Fact]
    public void WhenTheContentIsReady_TheBarStandsAtEightTenths()
    {
        // Without game code the boot holds here, after the UI root: the hot-fix would otherwise close the screen.
        var shot = Capture(420, "--hotfix", "none");

        AssertTitleDrawn(shot);
        foreach (var fraction in new[] { 0.05, 0.4, 0.75 })
            Assert.True(Screenshot.Near(shot.At(BarLeft + BarWidth * fraction, BarY), BarFill, 30),
                string.Create(CultureInfo.InvariantCulture, $"bar at {fraction}: {shot.At(BarLeft + BarWidth * fraction, BarY)}"));
        Assert.True(Screenshot.Near(shot.At(BarLeft + BarWidth * 0.9, BarY), BarTrack, 24), $"bar at 0.9: {shot.At(BarLeft + BarWidth * 0.9, BarY)}");
    }

    [Fact]
    public void WithTheSampleGame_TheUpdateScreenCloses_AndTheFirstScreenShowsItsTexts()
    {
        // The sample hot-fix loads its login panel into "UIWindow", writes its texts from the configuration database
        // and closes the update screen; the panel's banner sits 260 below the window node (which starts under the
        // 90-pixel cut-out) and its start button 520 above the bottom.
        var shot = Capture(420);

        var banner = shot.At(100, 800);
        Assert.True(Screenshot.Near(banner, (0x2E, 0x6F, 0x95), 24), $"login banner {banner}");
        Assert.True(shot.CountDiffering(240, 480, ScreenWidth - 480, 100, banner) > 150, "the title text is missing from the banner");
        var button = shot.At(260, 1800);
        Assert.True(Screenshot.Near(button, (0xE0, 0xA9, 0x3B), 24), $"start button {button}");
        Assert.True(shot.CountDiffering(400, 1760, 280, 80, button) > 100, "the start button has no label");
        // Where the update screen's bar stood, the panel's background shows: the screen is gone.
        var formerBar = shot.At(BarLeft + BarWidth * 0.5, BarY);
        Assert.True(Screenshot.Near(formerBar, (0x1B, 0x2A, 0x3A), 24), $"the update screen is still up ({formerBar})");
    }

    [Fact]
    public void OnCarrierData_TheConfirmDialogAsksBeforeDownloading()
    {
        var shot = Capture(150, Tarn.Player.PlayerApp.ExitStoppedOnAlert, "--network", "carrier");

        // The dialog: 880×620 in the middle of the screen, its title 80 high 40 below its top edge.
        const double dialogTop = (ScreenHeight - 620) / 2.0;
        var panel = shot.At(130, ScreenHeight / 2.0);
        Assert.True(Screenshot.Near(panel, (0xF4, 0xEF, 0xE2), 20), $"dialog panel {panel}");
        Assert.True(shot.CountDiffering(200, dialogTop + 40, ScreenWidth - 400, 80, panel) > 150, "the dialog has no title");
        // Both buttons: cancel on the left, confirm on the right, 110 high and 50 above the dialog's bottom edge.
        var buttonsY = dialogTop + 620 - 50 - 55;
        Assert.True(Screenshot.Near(shot.At(540 - 190 - 140, buttonsY), (0x8D, 0x99, 0xAE), 20), $"cancel button {shot.At(540 - 190 - 140, buttonsY)}");
        Assert.True(Screenshot.Near(shot.At(540 + 190 + 140, buttonsY), (0x2A, 0x9D, 0x8F), 20), $"confirm button {shot.At(540 + 190 + 140, buttonsY)}");
    }

    [Fact]
    public void InChinese_TheTextsComeFromTheFallbackFont_AndTheChineseLogoShows()
    {
        // The stored language choice the update screen's texts follow: 0 is simplified Chinese.
        Directory.CreateDirectory(folder["data"]);
        File.WriteAllText(Path.Combine(folder["data"], "keyvalues.json"), "{\"ints\": {\"ELangType\": 0}, \"floats\": {}, \"strings\": {}}");

        var shot = Capture(120, "--serve-throttle", "40");

        AssertTitleDrawn(shot);
        // The red seal at the lower right of the Chinese logo (640×400, 360 below the top): its left border.
        var seal = shot.At(540 - 320 + 0.77 * 640, 360 + 0.78 * 400);
        Assert.True(Screenshot.Near(seal, (200, 40, 36), 40), $"seal of the Chinese logo {seal}");
    }

    static void AssertTitleDrawn(Screenshot shot)
    {
        // The background is a vertical gradient: compare the title's row with the same row beside it.
        var background = shot.At(20, TitleY);
        var differing = shot.CountDiffering(60, TitleY - 50, ScreenWidth - 120, 100, background);
        Assert.True(differing > 150, $"the title line has only {differing} pixels of text");
    }

    static void AssertLogoDrawn(Screenshot shot)
    {
        var background = shot.At(20, 560);
        Assert.True(shot.CountDiffering(340, 400, 400, 300, background) > 1000, "the logo is missing");
    }

    /// <summary>Window tests need a display; they fail (never skip) without one, saying how to get one.</summary>
    public void Dispose() => folder.Dispose();
}
