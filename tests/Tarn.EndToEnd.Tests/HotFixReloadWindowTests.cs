/*
 * Runs HotFixWatcher inside the test process and the player as a separate one, joined by a
 * development folder that both are given. The watcher builds the project copy first, then the
 * player starts on that build, and only then does a test edit Main.cs, so that the edit arrives as
 * a reload. Until polls for each of these stages, reading the watcher's text, the running file or
 * a screenshot's existence. When the player has exited, the watcher is cancelled and awaited, and
 * the player's log and screenshots are checked.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tarn.Tool.HotFix;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The edit loop as a developer runs it: <c>tarn hotfix watch</c> on a hot-fix project and the player in its window
/// with <c>--hotfix-dev</c>; saving a file changes what the running player shows, without a restart.
/// </summary>
public sealed class HotFixReloadWindowTests : IDisposable
{
    /// <summary>
    /// The size at which the screenshots are compared; the rectangles below and the difference
    /// limits are worked out from it.
    /// </summary>
    const int ScreenWidth = 1080;
    const int ScreenHeight = 2340;
    // The login panel's title line in its banner, and its start button's label (see UpdateScreenWindowTests).
    static readonly (double X, double Y, double Width, double Height) Title = (240, 480, ScreenWidth - 480, 100);
    static readonly (double X, double Y, double Width, double Height) ButtonLabel = (400, 1760, 280, 80);

    readonly TemporaryFolder folder = new();

    [Fact]
    public async Task Reload_SavedEdits_ABrokenOneKeepsTheOldCode_AGoodOneShowsItsTextsInTheRunningWindow()
    {
        WindowTests.RequireDisplay();
        var project = new HotFixProjectCopy(folder["game"]);
        var development = folder["dev"];
        var runningFile = Path.Combine(development, "HotFix_Tarn.running.json");
        var text = new StringWriter();
        // The watcher writes through this wrapper, which lets one write in at a time; the waits
        // below read what has arrived in the underlying text.
        var output = TextWriter.Synchronized(text);
        using var stop = new CancellationTokenSource();
        var watcher = new HotFixWatcher(project.Folder, development, "Debug", output);
        var watching = Task.Run(() => watcher.RunAsync(stop.Token));
        // The wait also ends when the watcher's task does, so a watcher that stops early fails at
        // the next assert with its output instead of using up the whole deadline.
        await Until(() => text.ToString().Contains("Watching ", StringComparison.Ordinal) || watching.IsCompleted, "the first build", text);
        Assert.False(watching.IsCompleted, text.ToString());

        var reloadedShot = folder["reloaded.png"];
        // Run returns only with the finished player's result, so it goes to another thread while
        // the test edits files.
        var player = Task.Run(() => PlayerProcess.DevHost.Run(folder, 900, "--device", "phone-notch", "--hotfix-dev", development, "--screenshot", reloadedShot));
        // The edit has to wait for generation 1: made earlier, it could become part of the
        // player's first build and there would be no reload to test.
        await Until(() => Generation(runningFile) == 1 || player.IsCompleted, "the player to run the first build", text);

        // A save that does not compile: the compiler's message is printed and nothing reaches the player.
        project.Edit("Main.cs", source => source.Replace("        Frames++;", "        Frames++ oops;", StringComparison.Ordinal));
        await Until(() => text.ToString().Contains("build failed", StringComparison.Ordinal), "the broken build to be reported", text);
        Assert.Matches(@"Main\.cs\(\d+,\d+\): error CS1002: ; expected", text.ToString());
        // Gives a wrongly delivered build half a second to show itself; the generation must still
        // be 1 after it.
        await Task.Delay(500);
        Assert.Equal(1, Generation(runningFile));

        // The fix, with the first screen's two texts swapped: the title shows "Start", the button "Tarn".
        project.Edit("Main.cs", source => source
            .Replace("        Frames++ oops;", "        Frames++;", StringComparison.Ordinal)
            .Replace("[\"Login_Title\", \"Login_Start\"]", "[\"Login_Start\", \"Login_Title\"]", StringComparison.Ordinal));
        // The good save is the one edit expected to reach the player, so a single measured time
        // marks the reload as done.
        await Until(() => watcher.EditToRunningSeconds.Count == 1 || player.IsCompleted, "the player to run the fixed build", text);

        // The player is awaited before the watcher is stopped, so the watcher serves it to the
        // end. Awaiting the watcher then brings up any exception it ended with, and needs RunAsync
        // to return normally on cancellation.
        var run = await player;
        await stop.CancelAsync();
        await watching;
        Assert.True(run.ExitCode == 0, run.ToString());
        // The first build was #1, so #2 for the fixed one shows that the broken save used up no
        // number.
        Assert.Contains("Hot-fix code #2 runs", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[EXCEPTION]", run.Output, StringComparison.Ordinal);
        Assert.Contains("edit to running: ", text.ToString(), StringComparison.Ordinal);

        // The same build started fresh draws the same first screen, so the running window shows the new code's texts.
        var freshShot = folder["fresh.png"];
        // Uses the same development folder, which now holds the fixed build, so this player starts
        // with the swapped texts and needs no reload.
        var fresh = PlayerProcess.DevHost.Run(folder, 420, "--device", "phone-notch", "--hotfix-dev", development, "--screenshot", freshShot);
        Assert.True(fresh.ExitCode == 0, fresh.ToString());
        var reloaded = Screenshot.Load(reloadedShot, ScreenWidth);
        var started = Screenshot.Load(freshShot, ScreenWidth);
        // A point outside the title's rectangle, taken as the banner's background colour; what
        // differs from it inside the rectangle counts as text.
        var banner = reloaded.At(100, 800);
        // Checked before the comparison with the fresh run, because two empty titles would match
        // each other as well.
        Assert.True(reloaded.CountDiffering(Title.X, Title.Y, Title.Width, Title.Height, banner) > 150, "the reloaded screen has no title text");
        Assert.True(reloaded.CountDiffering(started, Title.X, Title.Y, Title.Width, Title.Height) < 30, "the reloaded title differs from the new build's");
        Assert.True(reloaded.CountDiffering(started, ButtonLabel.X, ButtonLabel.Y, ButtonLabel.Width, ButtonLabel.Height) < 30, "the reloaded button label differs from the new build's");
        // The limit for the whole screen is 1080 * 2340 / 200 = 12636, half a percent of its area.
        Assert.True(reloaded.CountDiffering(started, 0, 0, ScreenWidth, ScreenHeight) < ScreenWidth * ScreenHeight / 200, "the reloaded screen differs from the new build's");
    }

    [Fact]
    public async Task Reload_OnTheShopScreen_TheNewCodeComesBackToTheShopWithTheCoins()
    {
        WindowTests.RequireDisplay();
        var project = new HotFixProjectCopy(folder["game"]);
        var development = folder["dev"];
        var text = new StringWriter();
        using var stop = new CancellationTokenSource();
        var watcher = new HotFixWatcher(project.Folder, development, "Debug", TextWriter.Synchronized(text));
        var watching = Task.Run(() => watcher.RunAsync(stop.Token));
        await Until(() => text.ToString().Contains("Watching ", StringComparison.Ordinal) || watching.IsCompleted, "the first build", text);
        Assert.False(watching.IsCompleted, text.ToString());

        // Signed in, a few coins earned in the camp (one every two seconds), then the shop; the new build marks itself
        // with a root UI object "Reloaded" for the script to wait for.
        const string Camp = "UICanvas/UIRoot/UIWindow/HomePanel";
        var before = folder["shop-before.png"];
        var after = folder["shop-after.png"];
        var script = folder["shop.script"];
        // The script and the test take turns: the first shot tells the test that the shop is open,
        // and the script then holds at "wait-for Reloaded" until the edited build has created that
        // object.
        File.WriteAllText(script, $"""
            tap UICanvas/UIRoot/UIWindow/LoginPanel/Start
            wait-for SdkSimulator/SignInSheet
            tap SdkSimulator/SignInSheet/Sheet/SignIn
            wait-for UICanvas/UIRoot/UIWindow/LoginPanel/Advert
            wait 30
            tap UICanvas/UIRoot/UIWindow/LoginPanel/Start
            wait-for {Camp}/Menu/Shop
            wait 360
            tap {Camp}/Menu/Shop
            wait-for UICanvas/UIRoot/UIWindow/ShopPanel/Window/Close
            wait 60
            shot {before}
            wait-for Reloaded
            wait 240
            shot {after}
            """);
        var player = Task.Run(() => PlayerProcess.DevHost.Run(["--device", "phone-notch", "--hotfix-dev", development, "--input-script", script,
            "--data-dir", folder["data"], "--cache-dir", folder["cache"]]));
        // The screenshot file is the signal that the player has reached the shop; an edit before
        // that would reload on another screen.
        await Until(() => File.Exists(before) || player.IsCompleted, "the shop to be shown", text);
        project.Edit("Main.cs", source => source.Replace("        Frames = 0;", "        Frames = 0;\n        _ = new GameObject(\"Reloaded\", withRectTransform: true);", StringComparison.Ordinal));

        var run = await player;
        await stop.CancelAsync();
        await watching;
        // Both pictures are handed over before the asserts, so this happens for a failing run too.
        KeptScreenshots.Keep(before, "reload-shop-before.png");
        KeptScreenshots.Keep(after, "reload-shop-after.png");
        Assert.True(run.ExitCode == 0, run.ToString() + "\nThe watcher printed:\n" + text);
        Assert.Contains("Hot-fix code #2 runs", run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("[EXCEPTION]", run.Output, StringComparison.Ordinal);
        var back = Regex.Match(run.Output, @"back at the saved place: (.*)");
        Assert.True(back.Success, run.Output);
        Assert.Contains("screen camp", back.Groups[1].Value, StringComparison.Ordinal);
        Assert.Contains("panel shop", back.Groups[1].Value, StringComparison.Ordinal);
        Assert.Contains("user ", back.Groups[1].Value, StringComparison.Ordinal);
        // The dot in the pattern above stops at the line's end, so only the saved place is
        // searched: "coins 120" gives 120. Without a number int.Parse throws, which fails the test
        // as well.
        var coins = int.Parse(Regex.Match(back.Groups[1].Value, @"coins (\d+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(coins > 100, "the coins earned in the camp were not kept: " + back.Value);

        // The new code's shop stands where the old one stood.
        var old = Screenshot.Load(before, ScreenWidth);
        var reloaded = Screenshot.Load(after, ScreenWidth);
        Assert.True(reloaded.CountDiffering(old, 0, 0, ScreenWidth, ScreenHeight) < ScreenWidth * ScreenHeight / 100, "the reloaded screen is not the shop it was on");
    }

    /// <summary>
    /// Reads the generation number from the running file. A file that is absent, locked or half
    /// written gives 0, which matches no awaited generation, so a polling caller simply tries
    /// again.
    /// </summary>
    static int Generation(string runningFile)
    {
        try
        {
            if (!File.Exists(runningFile)) return 0;
            using var state = JsonDocument.Parse(File.ReadAllText(runningFile));
            return state.RootElement.GetProperty("Generation").GetInt32();
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            return 0;
        }
    }

    /// <summary>
    /// Checks the condition about every 20 ms, and before the first delay, so one already met
    /// returns at once. After three minutes the assert fails with the awaited step and the
    /// watcher's output.
    /// </summary>
    static async Task Until(Func<bool> condition, string what, StringWriter watcherOutput)
    {
        // A safety net against a hung build or player, not a speed check.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting for {what}; the watcher printed:\n{watcherOutput}");
            await Task.Delay(20);
        }
    }

    public void Dispose() => folder.Dispose();
}
