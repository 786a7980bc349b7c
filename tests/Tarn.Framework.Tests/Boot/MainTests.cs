/*
 * Checks Main, the entry component, through its life. On waking it settles the AppSetting flags
 * and logs the system lines; in its first frame it starts the SDK bridge, creates the managers,
 * binds the canvas and starts the boot routine; once booted it drives the hot fix update and
 * passes on focus and quit. Most boot tests put a RecordingBootChain into Runtime.Options before
 * CreateMain, step frames and compare the recorded calls. Two others let the registry's own
 * managers run until their first failure.
 */
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Framework.Tests.Tasks;

namespace Tarn.Framework.Tests.Boot;

public class MainTests : FrameworkTest
{
    /// <summary>
    /// AppSetting and CLog must be configured before this call, because the component reads them as
    /// it wakes, which happens inside it.
    /// </summary>
    static Main CreateMain(Action<Main>? setFields = null)
    {
        // Fields are set before the component wakes, as a scene file would set them.
        var go = new GameObject("Main");
        // An inactive object holds back the wake-up of components added to it, so the flags can
        // still be set; activating it below wakes Main.
        go.SetActive(false);
        var main = go.AddComponent<Main>();
        setFields?.Invoke(main);
        go.SetActive(true);
        return main;
    }

    /// <summary>
    /// Each value is the opposite of what a device must end up with, ReleaseTest being false where
    /// the others are true, so any flag that is copied by mistake shows.
    /// </summary>
    static void AllTestFlags(Main main)
    {
        main.ReleaseTest = false;
        main.ILRNotABTest = true;
        main.TestOnekeyLogin = true;
        main.LoaddelayTest = true;
        main.EditorVerCheck = true;
    }

    [Fact]
    public void OnADevice_TestFlagsAreIgnored_AndTheSystemLineShowsTheReleaseService()
    {
        AppSetting.ConfigureServers(new AppServerSettings { ReleaseServerURL = "http://127.0.0.1:6001/" });
        var main = CreateMain(AllTestFlags);

        Assert.Same(main, Main.I);
        Assert.True(AppSetting.IsRelease);
        Assert.False(AppSetting.ILRNotABTest);
        Assert.False(AppSetting.IsOnekeyLogin);
        Assert.False(AppSetting.LoaddelayTest);
        Assert.False(AppSetting.EditorVerCheckt);
        Assert.Equal(EAppServerType.ReleaseServer, AppSetting.HttpServerType);
        Assert.True(AppSetting.IsCDN);
        var info = Log.Messages(LogSeverity.Info).ToList();
        // The order of the log lines is part of the check: the system line first, then the system
        // information.
        Assert.Equal("<color=#FF8000>[SYS:]是否为发布版:True   反射调用未绑定方法:True HTTPServer:http://127.0.0.1:6001/</color>", info[0]);
        Assert.StartsWith("系统信息: Scn版本:", info[1], StringComparison.Ordinal);
        Assert.Contains("\r\n<b>Platform:</b>Linux\r\n<b>StreamingAssetsPath:</b>", info[1], StringComparison.Ordinal);
        // Living in the persistent scene lets the component outlast single scene loads.
        Assert.Same(World.Scenes.Persistent, main.gameObject.scene);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void InTheEditor_TheComponentsTestFlagsAreCopied_AndTheSystemInformationFollowsTheLogSwitch()
    {
        AppSetting.Configure(new AppEnvironment { IsEditor = true });
        CLog.SetIsShowLog(false);
        CreateMain(AllTestFlags);

        Assert.False(AppSetting.IsRelease);
        Assert.True(AppSetting.ILRNotABTest);
        Assert.True(AppSetting.IsOnekeyLogin);
        Assert.True(AppSetting.LoaddelayTest);
        Assert.True(AppSetting.EditorVerCheckt);
        // With the log switched off the system line still appears but the system information is
        // left out, so there is one line where the device test finds two.
        var line = Assert.Single(Log.Messages(LogSeverity.Info));
        Assert.Contains("是否为发布版:False", line, StringComparison.Ordinal);
    }

    [Fact]
    public void BootChain_RunsItsStepsInOrder_ThenDrivesTheHotFixUpdateEveryFrame()
    {
        var chain = new RecordingBootChain();
        Runtime.Options.BootChain = chain;
        var main = CreateMain();

        Step(); // first frame: managers, canvas binding, boot routine's first step
        Assert.NotNull(Mgr.Task);
        // A recorded step waits a frame between its name and its "done" entry, so after the first
        // frame the version check has been entered but not finished.
        Assert.Equal(["BindUICanvas", "CheckVersion"], chain.Calls);
        Step(5);

        Assert.Equal(
            ["BindUICanvas", "CheckVersion", "CheckVersion done", "InitializeAssets", "InitializeAssets done", "InitializeUIRoot",
             "InitializeUIRoot done", "InitializeHotFix", "InitializeHotFix done", "StartHotFix"],
            chain.Calls);
        Assert.True(main.isStart);
        // The hot fix has started but no update has run yet. The next three frames then bring
        // exactly one update each, with the frame's own delta time.
        Assert.Empty(chain.Updates);
        Step(3);
        Assert.Equal([Frame, Frame, Frame], chain.Updates);
        Assert.Empty(Exceptions);
    }

    [Fact]
    public void FirstFrame_StartsTheSdkBridgeAndTheChannelHandler_BeforeTheManagers()
    {
        var sdk = new Tarn.Framework.Tests.Sdk.RecordingSdk();
        sdk.Register();
        var chain = new RecordingBootChain();
        Runtime.Options.BootChain = chain;
        // Nullable so that a listener that was never set fails as well: Assert.False rejects null
        // as it does true.
        bool? managersBeforeSdk = null;
        sdk.OnSetListener = () => managersBeforeSdk = Mgr.Task is not null;
        CreateMain();

        Step();

        Assert.True(GameObject.Find(SDKManager.ObjectName).Exists());
        Assert.True(GameObject.Find(SdkSettings.Current.ChannelObjectName).Exists());
        Assert.Equal("channel.SetListener", sdk.Calls[0]);
        Assert.Contains("app.Event InitGame", sdk.Calls);
        Assert.False(managersBeforeSdk);
        Assert.Equal(["BindUICanvas", "CheckVersion"], chain.Calls);
    }

    [Fact]
    public void FailingBootStep_EndsTheChain_IsLoggedOnce_AndTheHotFixUpdateNeverRuns()
    {
        var chain = new RecordingBootChain { FailingStep = "InitializeAssets" };
        Runtime.Options.BootChain = chain;
        var main = CreateMain();
        Step(10);

        // The step throws after its frame of waiting, so it leaves its name but no "done", and no
        // later step is entered.
        Assert.Equal(["BindUICanvas", "CheckVersion", "CheckVersion done", "InitializeAssets"], chain.Calls);
        Assert.Same(chain.Failure, Assert.Single(Exceptions).Exception);
        Assert.False(main.isStart);
        Assert.Empty(chain.Updates);
    }

    /// <summary>
    /// No chain is set, so the registry's own one runs. Its canvas binding throws because the scene
    /// has no "UICanvas", which falls after the managers are created and before the boot routine
    /// starts.
    /// </summary>
    [Fact]
    public void WithTheRegistrysManagers_TheFirstFrameCreatesThemOnTheHostObject_AndStopsAtTheMissingCanvas()
    {
        var main = CreateMain();
        Step();

        var host = GameObject.Find("__Manager__");
        Assert.NotNull(host);
        Assert.Same(World.Scenes.Persistent, host.scene);
        Assert.Same(host, Mgr.Task.gameObject);
        Assert.All(new Component[] { Mgr.Assetbundle, Mgr.UI, Mgr.ILR, Mgr.VersionCheck, Mgr.MainThread, Mgr.Sqlite },
            manager => Assert.Same(host, manager.gameObject));
        var failure = Assert.Single(Exceptions);
        Assert.IsType<InvalidOperationException>(failure.Exception);
        Assert.Contains("no active object named \"UICanvas\"", failure.Exception!.Message, StringComparison.Ordinal);
        Assert.All(Mgr.Task.Manager.Roots, r => Assert.True(r.IsDead)); // the boot routine was never started
        Assert.False(main.isStart);
    }

    [Fact]
    public void WithTheRegistrysManagers_AFailingFirstStepEndsTheBootRoutineOnce()
    {
        // No packaged resources are set up here, so the version check cannot put up its screen.
        Runtime.Options.BootChain = new ManagersChain();
        var main = CreateMain();
        Step(3);

        var failure = Assert.Single(Exceptions);
        Assert.StartsWith("The update screen template 'VersionCheck/VersionCheckUI'", failure.Exception!.Message);
        Assert.False(main.isStart);
    }

    [Fact]
    public void Focus_IsForwardedWhileTheBootRuns_LosingFocusIsNot_AndQuitIsForwarded()
    {
        var chain = new RecordingBootChain();
        Runtime.Options.BootChain = chain;
        CreateMain();
        Step();

        // Adds no entry to the calls: only the gain of focus below is forwarded. That happens
        // although the boot is still in its version check, because the chain reports its hot fix
        // as loaded.
        World.SetApplicationFocus(false);
        World.SetApplicationFocus(true);
        World.Quit();

        Assert.Equal(["BindUICanvas", "CheckVersion", "Invoke OnFocus", "Invoke OnApplicationQuit"], chain.Calls);
    }

    [Fact]
    public void FocusAndQuit_WithoutLoadedGameCode_TellNoOne()
    {
        // HotFixLoaded gates both messages, so with it false neither focus nor quit reaches the
        // chain.
        var chain = new RecordingBootChain { HotFixLoaded = false };
        Runtime.Options.BootChain = chain;
        CreateMain();
        World.SetApplicationFocus(true);
        World.Quit();

        Assert.DoesNotContain(chain.Calls, c => c.StartsWith("Invoke", StringComparison.Ordinal));
    }

    [Fact]
    public void DestroyingTheEntryComponent_DisposesTheRegistry_AndStopsTheRootRoutines()
    {
        var chain = new RecordingBootChain();
        Runtime.Options.BootChain = chain;
        var main = CreateMain();
        Step();
        var stops = new StopRecorder();
        // This routine does not end by itself, so a recorded stop can only come from the
        // destruction below.
        Mgr.Task.Run(TestRoutines.Forever(), stops.OnStop);

        // Only the component goes, not the runtime: the root routines are dead at once, but
        // Mgr.Task stays set, whereas disposing the runtime clears it.
        EngineObject.DestroyImmediate(main.gameObject);

        Assert.Equal([null], stops.Calls);
        Assert.All(Mgr.Task.Manager.Roots, r => Assert.True(r.IsDead));
        Assert.NotNull(Mgr.Task); // no field is cleared
    }

    /// <summary>
    /// No manager has been created at this point; the test passes as long as disposing does not
    /// throw on the unset fields.
    /// </summary>
    [Fact]
    public void MgrDispose_WithAnEmptyRegistry_DoesNothing() => Mgr.Dispose();
}
