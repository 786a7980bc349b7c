/*
 * Drives the channel and advert handlers through a recording plug-in and compares the strings it
 * collects in sdk.Calls. The constructor registers the recorder and configures the settings before
 * a test first touches QuickEventHandle.Instance, so the handler meets the recorder rather than a
 * real SDK. Calls into the handler show up in sdk.Calls. SDK callbacks are played by calling the
 * captured listener by hand, and their results show in sdk.Calls, in the log or in HotFixEvents.
 * Tests that read HotFixEvents call LoadSample first, because the list lives in the sample hot-fix
 * assembly.
 */
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Framework.Tests.Script;
using Tarn.Sdk;

namespace Tarn.Framework.Tests.Sdk;

/// <summary>The channel and advert handlers against recording plug-ins, with the sample hot-fix assembly receiving their events.</summary>
public sealed class SdkHandlerTests : HotFixHostTest
{
    /// <summary>
    /// Has to stay a const, because the InlineData attributes below build their expected strings
    /// from it at compile time.
    /// </summary>
    const string Placement = "p1234567890abc";
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the recorded calls start empty.
    /// </summary>
    readonly RecordingSdk sdk = new();

    public SdkHandlerTests()
    {
        // These values come back in the call strings that the Init test expects, so changing one
        // here means changing it there too.
        sdk.Register();
        SdkSettings.Configure(new SdkSettings
        {
            ChannelObjectName = "ChannelListener",
            AdvertAppId = "a1234567890abc",
            AdvertAppKey = new string('c', 32),
            AdvertChannel = "store",
            RewardedVideoPlacementId = Placement,
            AdAnalyticsAppKey = new string('e', 32),
            AppAnalyticsAppId = new string('F', 32),
            AppAnalyticsChannel = "label",
        });
    }

    /// <summary>
    /// Looked up by type and field name at run time, so a rename in the sample assembly breaks
    /// these tests without a compile error.
    /// </summary>
    List<string> HotFixEvents => (List<string>)HotFixStatic("HotFix_Tarn.ILRMainCall", "Events")!;

    /// <summary>
    /// Init runs twice on one handler. The listener is captured between the runs, so a second
    /// registration would show as a different object or as a second "advert.SetListener" entry.
    /// Order matters in the expected list: the advert SDK gets its id and key, then its channel,
    /// then the listener, and only then the first load, so that load already has a listener to
    /// report to.
    /// </summary>
    [Fact]
    public void Init_StartsEverySdkInItsOrder_AndRegistersOneListener()
    {
        var handler = QuickEventHandle.Instance;
        handler.Init();
        var listener = sdk.VideoListener;
        handler.Init();

        Assert.Equal("ChannelListener", handler.gameObject.name);
        // The first ten entries are compared, which leaves open whatever else the second Init
        // records after them.
        Assert.Equal([
            "channel.SetListener", "channel.ParentChannelType",
            "advert.Init a1234567890abc," + new string('c', 32), "advert.SetChannel store", "advert.SetListener",
            "advert.Load " + Placement + " extras 0",
            "ads.Init " + new string('e', 32) + ",_default_",
            "app.Start " + new string('F', 32) + ",label", "app.Exceptions True", "app.Event InitGame",
        ], sdk.Calls.Take(10));
        Assert.Same(handler, sdk.ChannelListener);
        Assert.Same(listener, sdk.VideoListener);
        Assert.Single(sdk.Calls, c => c == "advert.SetListener");
        Assert.Equal("初始化sdk", Log.Messages(LogSeverity.Error).First());
    }

    /// <summary>
    /// DestroyImmediate tears the object down before it returns, so "app.Stop" can be checked
    /// without stepping a frame. The second read of Instance must notice that the cached handler is
    /// gone and build another.
    /// </summary>
    [Fact]
    public void Instance_AfterTheHandlerWasDestroyed_MakesANewOne_AndTheOldOneReportedTheStop()
    {
        var first = QuickEventHandle.Instance;
        EngineObject.DestroyImmediate(first.gameObject);

        Assert.NotSame(first, QuickEventHandle.Instance);
        Assert.Contains("app.Stop", sdk.Calls);
    }

    [Fact]
    public void RewardedVideo_IsLoadedAgainAtOnceAfterCloseAndPlayFailure_AfterAPauseAfterLoadFailure_AndTheRewardComesBeforeTheClose()
    {
        LoadSample();
        QuickEventHandle.Instance.Init();
        var listener = sdk.VideoListener!;
        // Drops the calls made by Init, including its first load, so that the counts below belong
        // to the callbacks alone.
        sdk.Calls.Clear();

        listener.OnRewardedVideoAdLoaded(Placement);
        listener.OnRewardedVideoAdPlayStart(Placement);
        listener.OnReward(Placement);
        listener.OnRewardedVideoAdPlayEnd(Placement);
        listener.OnRewardedVideoAdPlayClosed(Placement, true);
        listener.OnRewardedVideoAdPlayFail(Placement, "3", "no fill");
        listener.OnRewardedVideoAdLoadFail(Placement, "4", "timeout");

        Assert.Equal(Placement, ATCallbackListener.loadPlacementId);
        // Seven callbacks give three hot-fix events: the reward, the close and the failed play.
        // The load failure is not passed on, and the reward has to stay ahead of the close.
        Assert.Equal(["AdPlayCallBack:OnRewardVerifyTrue", "AdPlayCallBack:OnAdClose", "AdPlayCallBack:OnAdShowFailed"], HotFixEvents);
        var load = "advert.Load " + Placement + " extras 0";
        // Two loads are recorded so far, one for the close and one for the play failure. The load
        // failure has added none yet; its retry appears as the third load once the stepping below
        // has passed the pause.
        Assert.Equal(["ads.Show " + Placement + "," + Placement + ",True", load, load], sdk.Calls);
        Assert.Contains("Developer onRewardedVideoAdLoadFail------:code4--message:timeout", Log.Messages(LogSeverity.Info));
        Step(61);
        Assert.Equal(3, sdk.Calls.Count(c => c == load));
    }

    [Fact]
    public void FailedLoads_AreRetriedAfterAPauseThatDoublesUpToAMinute_OnRealTime_AndALoadedAdvertStartsItAgain()
    {
        QuickEventHandle.Instance.Init();
        var listener = sdk.VideoListener!;
        GameTime.timeScale = 0; // a paused game still gets its advert
        var loadTimes = new List<float>();
        // Steps 20 frames of 0.05 s per second and compares the load count before and after each
        // one. When a frame has produced a load, its time is noted and the load fails at once, so
        // the next pause starts at that same moment.
        void FailEveryLoad(int seconds)
        {
            for (var frame = 0; frame < seconds * 20; frame++)
            {
                var loads = sdk.Calls.Count(c => c.StartsWith("advert.Load", StringComparison.Ordinal));
                World.Step(0.05f);
                if (sdk.Calls.Count(c => c.StartsWith("advert.Load", StringComparison.Ordinal)) == loads) continue;
                loadTimes.Add(GameTime.unscaledTime);
                listener.OnRewardedVideoAdLoadFail(Placement, "2001", "no fill");
            }
        }

        listener.OnRewardedVideoAdLoadFail(Placement, "2001", "no fill");
        var start = GameTime.unscaledTime;
        FailEveryLoad(200);
        // Pairs each load with the failure before it: the first with start, the second with the
        // first load, and so on; Zip drops the surplus last entry. Rounding to a tenth absorbs the
        // error of summed 0.05 s steps. The eight pauses add up to 183 s, and the next retry would
        // come at 243 s, outside the 200 s window.
        float[] pauses = [.. loadTimes.Zip([start, .. loadTimes], (at, before) => MathF.Round(at - before, 1))];
        Assert.Equal([1f, 2f, 4f, 8f, 16f, 32f, 60f, 60f], pauses);

        // A successful load starts the pauses from the beginning; a failure while a retry waits adds none.
        World.Step(61);
        // The 61 s step has let the waiting retry fire, so no old retry is pending when the
        // success resets the pause.
        listener.OnRewardedVideoAdLoaded(Placement);
        loadTimes.Clear();
        listener.OnRewardedVideoAdLoadFail(Placement, "2001", "no fill");
        listener.OnRewardedVideoAdLoadFail(Placement, "2001", "no fill");
        start = GameTime.unscaledTime;
        // Two failures at the same moment must give one retry after 1 s. That load fails too and
        // the next comes 2 s later, at 3 s; a further one would be due at 7 s, past the 4 s
        // window.
        FailEveryLoad(4);
        Assert.Equal([1f, 2f], loadTimes.Zip([start, .. loadTimes], (at, before) => MathF.Round(at - before, 1)));
    }

    /// <summary>
    /// Init is not called here, so the one expected entry also shows that creating the handler
    /// records no SDK call.
    /// </summary>
    [Theory]
    [InlineData(false, "advert.Load " + Placement + " extras 0")]
    [InlineData(true, "advert.Show " + Placement)]
    public void OpenAd_ShowsOnlyAReadyAdvert_AndOtherwiseLoadsOne(bool ready, string call)
    {
        sdk.AdReady = ready;

        QuickEventHandle.Instance.OpenAd();

        Assert.Equal([call], sdk.Calls);
    }

    /// <summary>
    /// The single recorded entry shows that just one of the two calls reaches the channel SDK,
    /// while both change the time scale.
    /// </summary>
    [Fact]
    public void PauseThenResume_LeavesTheTimeScaleAtOne()
    {
        var handler = QuickEventHandle.Instance;

        handler.onPauseGame();
        Assert.Equal(0f, GameTime.timeScale);
        handler.onResumeGame();

        Assert.Equal(1f, GameTime.timeScale);
        Assert.Equal(["channel.Function 107"], sdk.Calls);
    }

    /// <summary>
    /// Entering the game records two entries, function 105 and then the role record. The record
    /// holds the id and name followed by two texts that are not arguments, and the third argument
    /// does not appear in it. Leaving asks about the channel's exit dialog before it calls Exit.
    /// The config lookup leaves no entry, so it is checked through the log.
    /// </summary>
    [Fact]
    public void ChannelCalls_UseTheirFunctionNumbers_AndTheRoleRecord()
    {
        var handler = QuickEventHandle.Instance;

        handler.onEnterGame("r9", "Mira", "1700000000");
        handler.onEnterUserCenter();
        handler.onEnterBBS();
        handler.onEnterCustomer();
        handler.onShowToolbar();
        handler.onExit();
        handler.onFuctionSupport(101);
        handler.onGetConfigValue("k");

        Assert.Equal([
            "channel.Function 105", "channel.EnterGame r9,Mira,火星服务器,无",
            "channel.Function 102", "channel.Function 101", "channel.Function 108", "channel.ShowToolBar 5",
            "channel.IsChannelHasExitDialog", "channel.Exit", "channel.IsFunctionSupported",
        ], sdk.Calls);
        Assert.Contains("title: fuctionSupport, message: yes", Log.Messages(LogSeverity.Info));
        Assert.Contains("title: onGetConfigValue, message: k: v-k", Log.Messages(LogSeverity.Info));
    }

    /// <summary>
    /// Five callbacks give four hot-fix events, because a successful exit goes to the channel SDK
    /// as ExitGame instead. The account switch arrives without its user id: "u6" is passed in, yet
    /// the text after the colon is empty.
    /// </summary>
    [Fact]
    public void ChannelLoginEvents_ReachTheHotFixCode()
    {
        LoadSample();
        IChannelSdkListener handler = QuickEventHandle.Instance;

        handler.OnLoginSuccess(new ChannelUser("u5", "Mira", "ok"));
        handler.OnSwitchAccountSuccess(new ChannelUser("u6", "Ode", "ok"));
        handler.OnLoginFailed("denied");
        handler.OnLogoutSuccess();
        handler.OnExitSuccess();

        Assert.Equal(["login_success:u5", "login_Switch:", "login_failure:denied", "login_SignOut:"], HotFixEvents);
        Assert.Contains("title: onLoginSuccess, message: uid: u5 ,username: Mira, msg: ok", Log.Messages(LogSeverity.Info));
        Assert.Equal(["channel.ExitGame"], sdk.Calls);
    }

    [Fact]
    public void SecondAdapter_DropsEventsSilentlyWithoutTheHost_AndForwardsThemOnceItExists()
    {
        // Sent before LoadSample, so there is no host to receive it. The list at the end has no
        // OnAdClose, which shows that the event was dropped and not queued for later.
        CSJSdkMgr.Instance.OnAdClose();
        Assert.Empty(Log.Messages(LogSeverity.Error));

        LoadSample();
        CSJSdkMgr.Instance.OnRewardVerify(false);
        CSJSdkMgr.Instance.OnRewardVerify(true);
        CSJSdkMgr.Instance.OnViewRenderFail(3, "blank");
        CSJSdkMgr.Instance.OnAdShow("1.5", "r1", "net");
        CSJSdkMgr.Instance.OnRewardVideoCached();

        // A refused reward is forwarded under a name of its own rather than left out, and the
        // cached event goes to AdLoadCallBack while the others go to AdPlayCallBack.
        Assert.Equal([
            "AdPlayCallBack:OnRewardVerifyFalse", "AdPlayCallBack:OnRewardVerifyTrue", "AdPlayCallBack:OnViewRenderFail,3,blank",
            "AdPlayCallBack:OnAdShow,1.5,r1,net", "AdLoadCallBack:OnRewardVideoCached",
        ], HotFixEvents);
    }
}
