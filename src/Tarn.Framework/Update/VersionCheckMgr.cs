using System.Globalization;
using System.Text.Json;
using Tarn.Engine;
using Tarn.Engine.Net;
using Tarn.Engine.Platform;
using Tarn.Engine.Serialization;

/// <summary>
/// The version check (<c>Mgr.VersionCheck</c>): brings the content up to date at start-up. It asks the version
/// service, takes the installer, store or bundle road, settles the bundle set and opens the configuration database.
/// </summary>
/// <remarks>
/// The road is a state machine (<see cref="State"/>, its table in <c>VersionCheckMgr.Road.cs</c>): the routines of
/// its states (each started with <c>Run</c>, its own root) name the state that follows, and entering a state starts
/// its routine. <see cref="Check"/> waits for the settled state and then opens the configuration database. Every
/// failure the user can mend shows an alert whose confirm starts the failed request again.
/// </remarks>
public partial class VersionCheckMgr : BaseMgr<VersionCheckMgr>
{
    public const string ScreenResource = "VersionCheck/VersionCheckUI";
    public const string InstallerFileName = "/tarn.apk";

#pragma warning disable CA1051 // state shared with the hot-fix code and the screen
    public VersionInfo remoteVersion = new();
    public ABResInfo? remoteABRes;
    public ABResInfo? streamingABRes;
    public ABResInfo? persistentABRes;
    public Queue<ABResFile> needUpdateList = new();
    public ulong totalSizeVer;
    public ulong downSizeVer;
    public bool IsUseStreamingConfig;
    public string url = string.Empty;
    public string installPath = string.Empty;
    public VersionCheckUI? checkUI;
    /// <summary>Set when the bundle set is settled, cleared when the remote list fails; the road itself follows <see cref="State"/>.</summary>
    public bool isUpdateCheckComplete;
    public ObjectTemplate? obj;
#pragma warning restore CA1051

    /// <summary>The resource version in force: the header version of the list the bundle set was settled from.</summary>
    public int ResVersion { get; set; }

    /// <summary>Finds the configuration database the check opens and tells of a moved source (the top layer fills this in).</summary>
    internal static Func<IConfigDatabase?> ConfigDatabase { get; set; } = static () => null;

    static IConfigDatabase Config => ConfigDatabase()
        ?? throw new InvalidOperationException("The configuration database manager does not exist (Mgr.Initialize() creates it on the entry component's first frame).");

    static string ApplicationVersion => AppSetting.Environment.ApplicationVersion;

    /// <summary>The boot chain's first step: completes when the bundle set is current and the configuration database is open.</summary>
    public async CTask Check()
    {
        Enter(EVersionCheckState.ScreenSetup);
        // The packaged screen carries the framework's own components and is read before any bundle registers them.
        (Resources.Components ?? ComponentTypeRegistry.Default).RegisterAssembly(typeof(VersionCheckMgr).Assembly);
        obj = Resources.Load<ObjectTemplate>(ScreenResource)
            ?? throw new InvalidOperationException($"The update screen template '{ScreenResource}' is missing from the packaged resources.");
        var screen = obj.Instantiate();
        screen.SetActive(true);
        checkUI = screen.GetComponent<VersionCheckUI>()
            ?? throw new InvalidOperationException($"The update screen template '{ScreenResource}' has no {nameof(VersionCheckUI)} on its root.");
        var rect = screen.transform as RectTransform ?? throw new InvalidOperationException($"The update screen template '{ScreenResource}' has no layout rectangle.");
        var canvas = Mgr.UI.canvas ?? throw new InvalidOperationException("The UI manager has no canvas to put the update screen on; bind it to \"UICanvas\" first.");
        rect.SetParent(canvas.transform, false);
        rect.StretchToParent();
        rect.localScale = System.Numerics.Vector3.One;
        rect.localPosition = System.Numerics.Vector3.Zero;

        await RoutineBase.WaitForNextFrame();
        SetVersion(0);
        SetTitle(VerCheckLang.CheckResInfo);
        // The road's routines run as roots of their own (a failure in one ends it alone, and the screen stands
        // still); entering the settled state resumes this one, which goes on in the next frame.
        var settled = settledSignal = RoutineBase.GetResumer();
        Enter(EVersionCheckState.VersionRequest);
        await settled;
        settledSignal = null;
        RoutineBase.ReleaseResumer(settled);
        await RoutineBase.WaitForNextFrame();

        Enter(EVersionCheckState.ConfigurationInit);
        SetValue(0, true);
        SetTitle(VerCheckLang.ConfigInit);
        SetValue(0.5f);
        var error = await Config.Initialize();
        if (string.IsNullOrEmpty(error))
        {
            SetTitle(VerCheckLang.InitRes);
            SetValue(0.8f);
            await RoutineBase.WaitForNextFrame();
            Enter(EVersionCheckState.Done);
            return;
        }
        Enter(EVersionCheckState.ConfigurationErrorAlert);
        checkUI!.Confirm(() => Enter(EVersionCheckState.Quit), null, error, string.Empty, true);
        // The boot chain stops here: nothing resumes this wait, the user can only quit.
        await RoutineBase.GetResumer();
    }

    /// <summary>Called by the game when its first screen is ready: fills the bar, fades the screen out and removes it.</summary>
    public async CTask Close()
    {
        if (startFailed) return;
        SetValue(1);
        await RoutineBase.WaitForSeconds(0.3f);
        if (checkUI.Exists()) await Mgr.UI.UIAnim(checkUI!.gameObject, EUIAnim.FadeOut);
        Dispose();
        // A second call, or one before the check completed, closes what is left of the screen and moves no road.
        if (State == EVersionCheckState.Done) Enter(EVersionCheckState.Closed);
    }

    /// <summary>True when the service now lists a higher resource version for this platform and marks it forced.</summary>
    public async CTask<bool> CheckRemoteUpdate() => await FetchNewerVersion(forcedOnly: true) is not null;

    /// <summary>
    /// The service's record for this platform when it lists a higher resource version than the one in force (with
    /// <paramref name="forcedOnly"/>, only one marked forced); none when it does not, or when the request fails.
    /// </summary>
    internal async CTask<VersionInfo?> FetchNewerVersion(bool forcedOnly)
    {
        // The service answers one record for the asking platform, or a list of them: both are read as a list.
        var asked = await AskVersionService(static (text, _) => VersionInfo.ParseArray(text));
        if (asked.Broken) CLog.Error("URL Error[" + asked.Address + "]:" + asked.Failure + " ");
        if (asked.Answer is not { } records) return null;
        var platform = AppSetting.PlatformName?.ToLowerInvariant();
        var record = records.FirstOrDefault(r => r.Platform?.ToLowerInvariant() == platform);
        return record is not null && ResVersion < record.ResVersion && (record.IsForcedUpdate || !forcedOnly) ? record : null;
    }

    /// <summary>Asks the version service and takes the installer, store or bundle road.</summary>
    async CTask ValidationVersion()
    {
        FinishInterruptedSwitchOver();
        RemoveLinksFromTheInstalledSet();
        if (!AppSetting.IsVersionCheck)
        {
            remoteVersion = new VersionInfo();
            CLog.Error("Not Version Check!");
        }
        else
        {
            var asked = await AskVersionService(static (text, address) =>
            {
                var record = VersionInfo.Parse(text);
                record?.NormaliseResURL(address);
                return record;
            });
            if (asked.Failure is not null)
            {
                // A broken answer is the service's fault like a refused request: the user can try again.
                CLog.Error("URL Error[" + asked.Address + "]:" + asked.Failure + " ");
                ShowAlert(asked.TooSlow ? VerCheckLang.Server_Too_Slow : VerCheckLang.Request_Version_Error, EVersionCheckState.RequestErrorDialog, EVersionCheckState.VersionRequest);
                return;
            }
            if (asked.Answer is not { } answer)
            {
                ShowAlert(VerCheckLang.Version_Platform_Error, EVersionCheckState.PlatformErrorDialog, EVersionCheckState.VersionRequest);
                return;
            }
            remoteVersion = answer;
            AppSetting.ApkState = answer.ApkState;
            AppSetting.IsForcedUpdate = answer.IsForcedUpdate;
            AppSetting.ServState = answer.ServState;
            AppSetting.HTTPLoginURL = answer.LoginUrl;
            AppSetting.IsAPPDownLoad = answer.IsAPPDownLoad;
        }

        // The stored list is read before the installer and store roads too, so that every screen of the check shows
        // the content version the device holds beside the application's.
        Enter(EVersionCheckState.ReadingLocalLists);
        await loadPersistentABFiles();
        if (persistentABRes is not null) SetVersion(persistentABRes.Version);

        var older = remoteVersion.AppVersion is not null && string.CompareOrdinal(ApplicationVersion, remoteVersion.AppVersion) < 0;
        if (older && AppSetting.IsAPPDownLoad)
        {
            ShowAlert(VerCheckLang.Version_Download, EVersionCheckState.InstallerOffer, EVersionCheckState.InstallerDownload);
            return;
        }
        if (older && AppSetting.IsForcedUpdate)
        {
            ShowAlert(VerCheckLang.Version_Low, EVersionCheckState.StoreRedirect, OpenStoreAndQuit);
            return;
        }

        CLog.Log("检查热更");
        if (persistentABRes is not null)
        {
            CLog.Log("当前版本号---" + persistentABRes.Version + "热更新的版本号---" + remoteVersion.ResVersion);
            if (persistentABRes.Version >= remoteVersion.ResVersion && StoredFilesAreWhole(persistentABRes))
            {
                CLog.Log("设置更新完成");
                // Nothing to update: files an abandoned attempt staged are of no further use.
                StagedUpdate.Current.Discard();
                SetComplate(persistentABRes);
                return;
            }
        }
        CLog.Log("开始加载远程版本信息");
        if (persistentABRes is not null) CLog.Log("persistentABRes" + persistentABRes.Version + "remoteVersion" + remoteVersion.ResVersion);
        Enter(EVersionCheckState.FetchingRemoteList);
    }

    /// <summary>The version service's answer as read, or why there is none: the request's error (or its body "error"), or why the body cannot be read.</summary>
    readonly record struct VersionAnswer<T>(string Address, T? Answer, string? Failure, bool Broken, bool TooSlow);

    /// <summary>
    /// Asks the version service and reads the body with <paramref name="read"/> (given the body and the request's
    /// address). A failed request, the body "error" and a body that cannot be read (not valid JSON, a value of the
    /// wrong type, no content address) each give a failure, never an exception.
    /// </summary>
    async CTask<VersionAnswer<T>> AskVersionService<T>(Func<string, string, T> read)
    {
        var address = GetVersionUrl();
        using var request = WebRequest.Get(address, new WebRequestOptions { MaxBodyBytes = AppSetting.VersionAnswerMaxBytes });
        await request.SendWebRequest();
        if (request.error is not null || request.text == "error") return new(address, default, request.error ?? request.text, false, request.isTooSlow);
        try
        {
            return new(address, read(request.text ?? string.Empty, address), null, false, false);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            return new(address, default, e.Message, true, false);
        }
    }

    void StartInstallerDownload()
    {
        checkUI!.downloadSlider.gameObject.SetActive(true);
        url = remoteVersion.AppDownloadURL ?? string.Empty;
        installPath = Application.persistentDataPath + InstallerFileName;
        StartSequence(DownloadApkAsync());
    }

    void OpenStoreAndQuit()
    {
        // The engine opens http and https addresses only; anything else from the answer is refused and logged.
        if (!string.IsNullOrEmpty(remoteVersion.AppDownloadURL)) Application.OpenURL(remoteVersion.AppDownloadURL);
        Enter(EVersionCheckState.Quit);
    }

    /// <summary>The version request address: server, application version, platform name and type, and a time stamp off the CDN.</summary>
    public string GetVersionUrl()
    {
        var address = string.Format(CultureInfo.InvariantCulture, "{0}Version?v={1}&pf={2}&pftype={3}",
            AppSetting.HTTPServerURL, ApplicationVersion, AppSetting.PlatformName, (int)AppSetting.PlatformType);
        if (!AppSetting.IsCDN) address += "&t=" + DateTime.Now.ToString("u", CultureInfo.InvariantCulture);
        CLog.Log("获取到的VersionUrl" + address);
        return address;
    }
}
