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
/// <see cref="Check"/> and the routines that settle the bundle set (each started with <c>Run</c>, its own root) meet
/// only through <see cref="isUpdateCheckComplete"/>. Every failure the user can mend shows an alert whose confirm
/// starts the failed request again.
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
        rect.offsetMin = System.Numerics.Vector2.Zero;
        rect.offsetMax = System.Numerics.Vector2.Zero;
        rect.localScale = System.Numerics.Vector3.One;
        rect.localPosition = System.Numerics.Vector3.Zero;

        await RoutineBase.WaitForNextFrame();
        SetVersion(0);
        SetTitle(VerCheckLang.CheckResInfo);
        ValidationVersion().Run();
        await RoutineBase.WaitUntil(() => isUpdateCheckComplete);

        SetValue(0, true);
        SetTitle(VerCheckLang.ConfigInit);
        SetValue(0.5f);
        var error = await Config.Initialize();
        if (string.IsNullOrEmpty(error))
        {
            SetTitle(VerCheckLang.InitRes);
            SetValue(0.8f);
            await RoutineBase.WaitForNextFrame();
            return;
        }
        checkUI!.Confirm(Utils.ApplicationQuit, null, error, string.Empty, true);
        while (true) await RoutineBase.WaitForNextFrame();
    }

    /// <summary>Called by the game when its first screen is ready: fills the bar, fades the screen out and removes it.</summary>
    public async CTask Close()
    {
        if (startFailed) return;
        SetValue(1);
        await RoutineBase.WaitForSeconds(0.3f);
        if (checkUI.Exists()) await Mgr.UI.UIAnim(checkUI!.gameObject, EUIAnim.FadeOut);
        Dispose();
    }

    /// <summary>True when the service now lists a higher resource version for this platform and marks it forced.</summary>
    public async CTask<bool> CheckRemoteUpdate()
    {
        var address = GetVersionUrl();
        using var request = WebRequest.Get(address, new WebRequestOptions { MaxBodyBytes = AppSetting.VersionAnswerMaxBytes });
        await request.SendWebRequest();
        if (request.error is not null || request.text == "error") return false;

        // The service answers one record for the asking platform, or a list of them: both are read as a list.
        VersionInfo[] records;
        try
        {
            records = VersionInfo.ParseArray(request.text ?? string.Empty);
        }
        catch (JsonException e)
        {
            CLog.Error("URL Error[" + address + "]:" + e.Message + " ");
            return false;
        }
        var platform = AppSetting.PlatformName?.ToLowerInvariant();
        var record = records.FirstOrDefault(r => r.Platform?.ToLowerInvariant() == platform);
        return record is not null && ResVersion < record.ResVersion && record.IsForcedUpdate;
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
            var address = GetVersionUrl();
            using var request = WebRequest.Get(address, new WebRequestOptions { MaxBodyBytes = AppSetting.VersionAnswerMaxBytes });
            await request.SendWebRequest();
            if (request.error is not null || request.text == "error")
            {
                CLog.Error("URL Error[" + address + "]:" + (request.error ?? request.text) + " ");
                ShowRetry(request.isTooSlow ? VerCheckLang.Server_Too_Slow : VerCheckLang.Request_Version_Error, RetryValidation);
                return;
            }

            VersionInfo? answer;
            try
            {
                answer = VersionInfo.Parse(request.text ?? string.Empty);
                answer?.NormaliseResURL(address);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                // A broken answer is the service's fault like a refused request: the user can try again.
                CLog.Error("URL Error[" + address + "]:" + e.Message + " ");
                ShowRetry(VerCheckLang.Request_Version_Error, RetryValidation);
                return;
            }
            if (answer is null)
            {
                ShowRetry(VerCheckLang.Version_Platform_Error, RetryValidation);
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
        await loadPersistentABFiles();
        if (persistentABRes is not null) SetVersion(persistentABRes.Version);

        var older = remoteVersion.AppVersion is not null && string.CompareOrdinal(ApplicationVersion, remoteVersion.AppVersion) < 0;
        if (older && AppSetting.IsAPPDownLoad)
        {
            ShowRetry(VerCheckLang.Version_Download, StartInstallerDownload);
            return;
        }
        if (older && AppSetting.IsForcedUpdate)
        {
            ShowRetry(VerCheckLang.Version_Low, OpenStoreAndQuit);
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
        loadRemoteABFiles().Run();
    }

    void RetryValidation() => ValidationVersion().Run();

    void ShowRetry(string content, Action confirm) => checkUI!.Confirm(confirm, null, content, VerCheckLang.ErrorTitle, true);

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
        Utils.ApplicationQuit();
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
