/*
 * Plays tap scripts against the player in a real window and judges each run by two kinds of
 * evidence, the text it printed and the pixels of the pictures it took. Play writes the script
 * into the temporary folder, starts the player and requires a clean exit. The pictures land in
 * that same folder, where Shot or the test itself picks them up, so Play has to run first. One
 * test follows the road to the reward; the other takes the failing roads from a table.
 */
namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The sample game's sign-in and rewarded advert through the desktop SDK simulator, in the player's real window,
/// driven by an input script of taps. The screenshots are kept under TestResults/Screenshots for a person to look at.
/// </summary>
public sealed class SdkSimulatorWindowTests : IDisposable
{
    /// <summary>
    /// Screenshot divides the picture's width by this to get its scale, so it must match the device
    /// Play asks for. A picture 540 pixels wide gives 0.5, and x = 540 then reads picture column
    /// 270.
    /// </summary>
    const int ScreenWidth = 1080;
    const string Start = "UICanvas/UIRoot/UIWindow/LoginPanel/Start";
    const string Advert = "UICanvas/UIRoot/UIWindow/LoginPanel/Advert";
    const string SignIn = "SdkSimulator/SignInSheet/Sheet/SignIn";
    /// <summary>
    /// Compared channel by channel within a tolerance: at 20, the sheet's red of 245 accepts 225
    /// and up.
    /// </summary>
    static readonly (byte, byte, byte) SheetColour = (0xF5, 0xF5, 0xF7);
    static readonly (byte, byte, byte) PosterColour = (0xED, 0x8C, 0x29);

    readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    PlayerProcess.Result Play(string name, string script, params string[] arguments)
    {
        WindowTests.RequireDisplay();
        var path = folder[name + ".script"];
        // The scripts carry a placeholder because the static table of failure roads cannot know
        // the folder of a test instance.
        File.WriteAllText(path, script.Replace("%shots%", folder.Root, StringComparison.Ordinal));
        var run = PlayerProcess.DevHost.Run(["--device", "phone-notch", "--input-script", path, "--data-dir", folder["data"], "--cache-dir", folder["cache"], .. arguments]);
        // The failure roads pass through here too: a simulated SDK failure must still leave the
        // player with exit code 0.
        Assert.True(run.ExitCode == 0, run.ToString());
        return run;
    }

    Screenshot Shot(string name)
    {
        var path = Path.Combine(folder.Root, name + ".png");
        Assert.True(File.Exists(path), $"The screenshot {name} was not taken.");
        // Kept before any pixel is judged, so the picture is there to look at when a colour check
        // fails.
        KeptScreenshots.Keep(path, "sdk-" + name + ".png");
        return Screenshot.Load(path, ScreenWidth);
    }

    [Fact]
    public void SignInOnTheSheet_ThenAWatchedAdvert_GrantsTheReward()
    {
        var run = Play("reward", $"""
            tap {Start}
            wait-for SdkSimulator/SignInSheet
            wait 3
            shot %shots%/sheet.png
            tap {SignIn}
            wait-for {Advert}
            wait 60
            shot %shots%/signed-in.png
            tap {Advert}
            wait 30
            shot %shots%/advert.png
            wait-for SdkSimulator/AdvertPanel/Close
            tap SdkSimulator/AdvertPanel/Close
            wait 5
            shot %shots%/rewarded.png
            """);

        // The device's messages, in their real order, and what the game made of them.
        AssertInOrder(run.Output,
            "SDKMgr.login_success(u", "Login screen: Signed in as u", "SDKMgr.OnRewardVideoAdLoad(",
            "SDKMgr.OnAdShow(", "SDKMgr.OnVideoComplete(", "SDKMgr.OnRewardVerify(true)",
            "Login screen: Reward: +100 gold (100 in all)", "SDKMgr.OnAdClose(");

        var sheet = Shot("sheet");
        Assert.True(Screenshot.Near(sheet.At(ScreenWidth / 2.0, 1700), SheetColour, 20), $"sign-in sheet {sheet.At(ScreenWidth / 2.0, 1700)}");
        var advert = Shot("advert");
        Assert.True(Screenshot.Near(advert.At(ScreenWidth / 2.0, 1000), PosterColour, 30), $"advert poster {advert.At(ScreenWidth / 2.0, 1000)}");
        // Back on the login panel, the status line under the release lines carries the reward's text.
        var rewarded = Shot("rewarded");
        // Sampled at x = 40, left of the counted band that starts at 60, and halfway down its 70
        // pixels, so the status text itself is not taken for the background.
        var background = rewarded.At(40, 1335);
        Assert.True(rewarded.CountDiffering(60, 1300, ScreenWidth - 120, 70, background) > 300, "the reward's status line is not drawn");
        // No pixel is checked here; the call only requires the picture to exist and keeps a copy.
        _ = Shot("signed-in");
    }

    /// <summary>
    /// An empty first value means no failure switch is passed. The last row forbids "gold" because
    /// the reward line would contain it.
    /// </summary>
    public static TheoryData<string, string, string, string> FailureRoads => new()
    {
        // failing road, script after the start tap, what the game shows, what must not happen
        { "login", $"tap {SignIn}\nwait 30", "Login screen: Sign-in failed: sign-in refused (simulated)", "SDKMgr.login_success" },
        { "ad-load", $"tap {SignIn}\nwait 90", "Login screen: No advert is available now.", "SDKMgr.OnAdShow" },
        { "ad-show", $"tap {SignIn}\nwait-for {Advert}\nwait 60\ntap {Advert}\nwait 30", "Login screen: The advert could not be shown.", "SDKMgr.OnRewardVerify" },
        // Not a switch: skipping the advert is the user's road to a refused verification.
        { "", $"tap {SignIn}\nwait-for {Advert}\nwait 60\ntap {Advert}\nwait 30\ntap SdkSimulator/AdvertPanel/Skip\nwait 10", "Login screen: No reward: the advert was not watched to the end.", "gold" },
    };

    [Theory]
    [MemberData(nameof(FailureRoads))]
    public void EachFailureRoad_ReachesTheGame_WithoutAReward(string failure, string script, string shown, string never)
    {
        var run = Play("road-" + (failure.Length == 0 ? "skip" : failure),
            $"tap {Start}\n{script}\nshot %shots%/road.png", failure.Length == 0 ? [] : ["--sdk-fail", failure]);

        // Checked together with the forbidden text: absence alone would also hold for a run that
        // never got as far as the failure.
        Assert.Contains(shown, run.Output, StringComparison.Ordinal);
        Assert.DoesNotContain(never, run.Output, StringComparison.Ordinal);
        var shot = Path.Combine(folder.Root, "road.png");
        Assert.True(File.Exists(shot), "The road's screenshot was not taken.");
        KeptScreenshots.Keep(shot, "sdk-road-" + (failure.Length == 0 ? "skip" : failure) + ".png");
    }

    static void AssertInOrder(string output, params string[] expected)
    {
        var at = 0;
        foreach (var text in expected)
        {
            // The search starts where the last match ended, so other output may lie between the
            // texts, but one that occurs only earlier fails.
            var found = output.IndexOf(text, at, StringComparison.Ordinal);
            Assert.True(found >= 0, $"'{text}' does not follow the earlier lines in the player's output:\n{output}");
            at = found + text.Length;
        }
    }
}
