using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.Diagnostics;

/// <summary>
/// The entry component of the first scene: fixes the build flags, creates the managers, runs the boot chain as one
/// root routine, then drives the hot-fix code every frame and forwards focus and quit.
/// </summary>
public class Main : Component
{
#pragma warning disable CA1051, CA2211 // fields set on the scene object and read by the hot-fix bindings
    /// <summary>In the editor: run as a release build (bundles, the version service).</summary>
    public bool ReleaseTest;
    /// <summary>In the editor: run the version check against the service.</summary>
    public bool EditorVerCheck;
    /// <summary>In the editor: add a delay to loads, to see the loading states.</summary>
    public bool LoaddelayTest;
    /// <summary>In the editor: load the hot-fix assembly from its build folder instead of its bundle.</summary>
    public bool ILRNotABTest;
    /// <summary>In the editor: a display cut-out of this height to lay the UI out for.</summary>
    public int TestCutoutsHeight;
    /// <summary>In the editor: log in with one key instead of through the channel SDK.</summary>
    public bool TestOnekeyLogin;
    /// <summary>Set when the hot-fix entry point has run; from then on its update is called every frame.</summary>
    public bool isStart;

    public static Main I = null!;
#pragma warning restore CA1051, CA2211

    /// <summary>Where the entry component reaches the other managers (the runtime's boot chain).</summary>
    static IBootChain Chain => FrameworkRuntime.CurrentOptions.BootChain;

    protected override void Awake()
    {
        I = this;

        if (AppSetting.IsEditor)
        {
            AppSetting.IsRelease = ReleaseTest;
            AppSetting.LoaddelayTest = LoaddelayTest;
            AppSetting.ILRNotABTest = ILRNotABTest;
            AppSetting.EditorVerCheckt = EditorVerCheck;
            AppSetting.IsOnekeyLogin = TestOnekeyLogin;
        }
        else
        {
            AppSetting.IsRelease = true;
            AppSetting.ILRNotABTest = false;
            AppSetting.IsOnekeyLogin = false;
        }

        AppSetting.SetHttpServer();

        CLog.Sys("是否为发布版:" + AppSetting.IsRelease + "   反射调用未绑定方法:" + AppSetting.HotFixUnbound + " HTTPServer:" + AppSetting.HTTPServerURL);
        CLog.Log(SystemInformation());

        DontDestroyOnLoad(gameObject);
        // A player watching the update or a long scene must not find the screen dark.
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
    }

    protected override void Start()
    {
        SDKManager.Initilize();
        QuickEventHandle.Instance.Init();
        Mgr.Initialize();
        Chain.BindUICanvas();
        Mgr.Task.Manager.Run(StartTask(), OnBootStopped);
    }

    bool firstFrameLogged;
    bool bootFailed;

    /// <summary>What stopped the boot (the first failure), or null while it has not stopped.</summary>
    public string? StopReason { get; private set; }

    /// <summary>
    /// Content the game asks for before its first screen is up (its panels, while the update screen still covers
    /// them) could not be loaded: the start cannot go on, so it stops on the start alert as a failed boot step does,
    /// rather than leaving the update screen up for good.
    /// </summary>
    internal static void ContentFailedToLoad(string what)
    {
        if (!I.Exists() || !Chain.UpdateScreenShown) return;
        I.StopReason ??= what;
        I.bootFailed = true;
    }

    protected override void Update()
    {
        if (bootFailed)
        {
            // Shown from the frame after the failure: the failing routine tree is still being taken down when it is noted.
            bootFailed = false;
            Chain.ShowBootFailure();
        }
        if (!isStart) return;
        using (FrameProfile.Span("hot-fix update")) Chain.UpdateHotFix(GameTime.deltaTime);
        if (firstFrameLogged) return;
        firstFrameLogged = true;
        Tarn.Engine.Logging.EngineLog.Info("First hot-fix frame done.");
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && Chain.HotFixLoaded) Chain.InvokeHotFix("OnFocus");
    }

    protected override void OnApplicationQuit()
    {
        if (Chain.HotFixLoaded) Chain.InvokeHotFix("OnApplicationQuit");
    }

    protected override void OnDestroy() => Mgr.Dispose();

    async CTask StartTask()
    {
        await Chain.CheckVersion();
        await Chain.InitializeAssets();
        await Chain.InitializeUIRoot();
        await Chain.InitializeHotFix();
        // Code whose entry point failed is not driven: the boot stops on its alert like a load failure.
        if (!Chain.StartHotFix())
            throw new HotFixLoadException($"Hot-fix entry point '{AppSetting.HotFixName}.Main.Start' failed (see the ILRInvokeError line above); the game is not run.");
        isStart = true;
    }

    /// <summary>
    /// A failure anywhere in the boot chain ends it (logged as any failed routine). Content or code that cannot be
    /// loaded or started (a file damaged on disk is deleted by the check that found it and downloaded again at the
    /// next start; an intact hot-fix that fails waits for the publisher's next update) must not leave the user before
    /// a screen that never changes: the update screen says so, and its confirm quits.
    /// </summary>
    void OnBootStopped(Exception? exception)
    {
        if (exception is null) return;
        Tarn.Engine.Logging.EngineLog.Exception(exception, "Routine failed");
        if (isStart) return;
        StopReason ??= exception.Message;
        bootFailed = true;
    }

    static string SystemInformation()
    {
        var env = AppSetting.Environment;
        return string.Format(
            CultureInfo.CurrentCulture,
            "系统信息: Scn版本:{0} 当前时间:{1}\r\n<b>Platform:</b>{2}\r\n<b>StreamingAssetsPath:</b>{3}\r\n<b>PersistentDataPath:</b>{4}\r\n<b>UDID:</b>{5}\r\n<b>DeviceName:</b>{6}\r\n<b>DeviceModel:</b>{7}\r\n<b>SystemMemorySize:</b>{8}\r\n<b>BundleIdentifier:</b>{9}\r\n<b>Version:</b>{10}\r\n<b>InternetReachability:</b>{11}",
            env.EngineVersion,
            DateTime.Now,
            AppSetting.PlatformName,
            env.StreamingAssetsDir,
            env.PersistentDataDir,
            env.DeviceUniqueIdentifier,
            env.DeviceName,
            env.DeviceModel,
            env.SystemMemorySize,
            env.ApplicationIdentifier,
            env.ApplicationVersion,
            env.InternetReachability);
    }
}
