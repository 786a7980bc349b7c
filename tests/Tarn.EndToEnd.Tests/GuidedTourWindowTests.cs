/*
 * Runs the development host as a separate process with --tour and judges it by its exit code, its
 * printed lines and the files it leaves. The first test reads the milestone lines out of the
 * output, holds them against the fixed list, then matches them with the saved PNG files and
 * compares the pictures pixel by pixel. The second test makes a normal run, then a headless tour
 * under the same XDG folders, and checks that the normal run's log is unchanged and the tour's own
 * folder is gone.
 */
using System.Text.RegularExpressions;
using StbImageSharp;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The guided tour of the sample game in the real window, from a fresh data folder through the patch download, and
/// after the game's restart through the installer's road in a second run of the program.
/// </summary>
public sealed partial class GuidedTourWindowTests : IDisposable
{
    /// <summary>
    /// The order counts: the printed names are compared with this sequence one for one, so a
    /// milestone added, renamed or moved in the tour must change here too. A name may hold only a-z
    /// and hyphens, or MilestoneLine does not match it.
    /// </summary>
    static readonly string[] Milestones = ["update-in-progress", "update-done", "sign-in", "advert", "reward", "camp", "shop", "shop-scrolled", "long-press", "globe", "region-picked", "model-turned", "globe-turned", "language-switched", "skin-switched", "swipe", "coins-floated", "workshop", "rack-scrolled", "crystal-charged", "gem-stored", "map", "map-zoomed", "place-opened", "tree-menu", "restart-offered", "installer-offered", "installer-downloading", "installer-handed-over"];

    readonly TemporaryFolder folder = new();

    [Fact]
    public void Tour_PassesEveryMilestone_AndSavesADistinctScreenshotOfEach()
    {
        RequireDisplay();
        var shots = folder["tour"];

        var run = PlayerProcess.DevHost.Run(["--tour", shots, "--data-dir", folder["data"], "--cache-dir", folder["cache"]]);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = MilestoneLine().Matches(run.Output).Select(m => (Number: int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), Name: m.Groups[2].Value, Verdict: m.Groups[3].Value)).ToList();
        Assert.True(Milestones.SequenceEqual(lines.Select(l => l.Name)), run.ToString());
        Assert.Equal(Enumerable.Range(1, lines.Count), lines.Select(l => l.Number));
        Assert.All(lines, l => Assert.Equal("passed", l.Verdict));
        Assert.Contains($"tour: {lines.Count} of {lines.Count} milestones passed", run.Output, StringComparison.Ordinal);

        // GetFiles promises no order; the two-digit prefix makes an ordinal sort the tour's order.
        var files = Directory.GetFiles(shots, "*.png").Order(StringComparer.Ordinal).ToArray();
        // The seventh milestone must be 07-shop.png. Whole sequences are compared, so an extra or
        // missing picture fails too.
        Assert.Equal(lines.Select(l => $"{l.Number:00}-{l.Name}.png"), files.Select(Path.GetFileName));
        var pictures = files.Select(Decode).ToArray();
        // Each pair is compared once: 29 pictures make 406 comparisons.
        for (var i = 0; i < pictures.Length; i++)
            for (var j = i + 1; j < pictures.Length; j++)
                Assert.True(DifferingShare(pictures[i], pictures[j]) > 0.001,
                    $"{Path.GetFileName(files[i])} and {Path.GetFileName(files[j])} show the same picture");
    }

    [Fact]
    public void Tour_AfterANormalRunOnTheDefaultFolders_WalksOnFreshFoldersOfItsOwn_AndLeavesTheDefaultOnesAlone()
    {
        // The user's default folders, here inside the test's folder; a normal run leaves the patch installed in them.
        var home = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = folder["home-data"], ["XDG_CACHE_HOME"] = folder["home-cache"] };
        var normal = PlayerProcess.DevHost.Run(["--headless", "--frames", "300"], home);
        Assert.True(normal.ExitCode == 0, normal.ToString());
        // Single throws unless the normal run left exactly one log, so the later comparison cannot
        // read the wrong one.
        var defaultLog = Directory.GetFiles(folder["home-data"], "player.log", SearchOption.AllDirectories).Single();
        var logBefore = File.ReadAllText(defaultLog);

        var tour = PlayerProcess.DevHost.Run(["--headless", "--tour", folder["tour"]], home);

        Assert.True(tour.ExitCode == 0, tour.ToString());
        Assert.Contains($"tour: {Milestones.Length} of {Milestones.Length} milestones passed", tour.Output, StringComparison.Ordinal);
        var fresh = FreshFolders().Match(tour.Output);
        Assert.True(fresh.Success, tour.ToString());
        Assert.False(Directory.Exists(fresh.Groups[1].Value), "a passed tour removes the folders it made");
        Assert.Equal(logBefore, File.ReadAllText(defaultLog));
    }

    [GeneratedRegex(@"^tour: fresh data and cache folders in '([^']+)'\.", RegexOptions.Multiline)]
    private static partial Regex FreshFolders();

    /// <summary>
    /// The space after "tour" keeps the closing "tour: 29 of 29" line from matching as a milestone.
    /// </summary>
    [GeneratedRegex(@"^tour (\d\d) ([a-z-]+): (passed|FAILED) — ", RegexOptions.Multiline)]
    private static partial Regex MilestoneLine();

    static ImageResult Decode(string path)
    {
        using var stream = File.OpenRead(path);
        // Asking for RGB gives three bytes per pixel whatever the PNG holds, which DifferingShare
        // relies on when it steps by three.
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    /// <summary>The share of pixels that differ noticeably between two screenshots of the same size.</summary>
    static double DifferingShare(ImageResult a, ImageResult b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var differing = 0;
        // The three channel differences are summed: 8 + 8 + 8 = 24 still counts as the same pixel,
        // 9 + 8 + 8 = 25 as a different one.
        for (var i = 0; i < a.Data.Length; i += 3)
            if (Math.Abs(a.Data[i] - b.Data[i]) + Math.Abs(a.Data[i + 1] - b.Data[i + 1]) + Math.Abs(a.Data[i + 2] - b.Data[i + 2]) > 24) differing++;
        return differing / (double)(a.Width * a.Height);
    }

    /// <summary>Window tests need a display; they fail (never skip) without one, saying how to get one.</summary>
    static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Either an X11 or a Wayland display is enough.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("The guided tour opens the player's real window and needs a display, but DISPLAY is not set. "
                + "Run the tests under a virtual X server: xvfb-run -a dotnet test tests/Tarn.EndToEnd.Tests");
    }

    public void Dispose() => folder.Dispose();
}
