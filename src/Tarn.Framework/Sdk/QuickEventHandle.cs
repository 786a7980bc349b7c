/*
 * Sits between the game and the SDKs held by SdkPlugins: calls go out through Channel and Advert,
 * and the channel answers through the IChannelSdkListener methods. Instance has to be read before
 * Init, because Init registers the static _instance, not the object it runs on, as the channel's
 * listener. Login, account-switch and logout results go on to the hot-fix code, exit success ends
 * the game, and the other answers are only logged. Advert outcomes take a separate path through
 * ATCallbackListener.
 */
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Sdk;

/// <summary>
/// The channel SDK's listener: initialises the channel, advertising and analytics SDKs at start, forwards login
/// events to the hot-fix code, and offers thin SDK calls to it.
/// </summary>
public class QuickEventHandle : Component, IChannelSdkListener
{
#pragma warning disable CA2211, CA1051 // the one handler, and its listener, as the plug-ins expect them
    /// <summary>
    /// Set by the Instance getter and not cleared in OnDestroy, so it can still refer to a
    /// destroyed handler; Instance tests for that.
    /// </summary>
    public static QuickEventHandle? _instance;
    /// <summary>Receives the advert SDK's callbacks; made by code.</summary>
    public ATCallbackListener? callbackListener;
#pragma warning restore CA2211, CA1051

    static SdkSettings Settings => SdkSettings.Current;

    /// <summary>
    /// Read again on each use, so a later SdkPlugins.Register takes effect at the next call, though
    /// a listener set earlier is not carried over. Never null, since an absent SDK stands in.
    /// </summary>
    static IChannelSdk Channel => SdkPlugins.Channel;

    static IAdvertSdk Advert => SdkPlugins.Advert;

    /// <summary>The rewarded-video placement identifier (a setting).</summary>
    public static string mPlacementId_rewardvideo_all => Settings.RewardedVideoPlacementId;

    /// <summary>The handler on the object the channel plug-in addresses; created on first use or after it was destroyed.</summary>
    public static QuickEventHandle Instance
    {
        get
        {
            // A replacement handler starts with a null callbackListener, and this getter does not
            // call Init on it.
            if (!_instance.Exists()) _instance = new GameObject(Settings.ChannelObjectName).AddComponent<QuickEventHandle>();
            return _instance!;
        }
    }

    public void Init()
    {
        // CLog.Error also carries ordinary progress messages in this class, so such an entry alone
        // is no sign of failure.
        CLog.Error("初始化sdk");
        Channel.SetListener(_instance);
        _ = Channel.ParentChannelType();

        Advert.InitSdk(Settings.AdvertAppId, Settings.AdvertAppKey);
        Advert.SetChannel(Settings.AdvertChannel);
        // The listener holds the retry pause and the waiting retry, so a repeated Init keeps the
        // existing one. It is registered before LoadAd so that the outcome of the first load is
        // heard.
        if (callbackListener is null)
        {
            callbackListener = new ATCallbackListener();
            Advert.SetRewardedVideoListener(callbackListener);
        }
        LoadAd();

        SdkPlugins.AdAnalytics.Init(Settings.AdAnalyticsAppKey, "_default_");

        var analytics = SdkPlugins.AppAnalytics;
        analytics.OnAppStart(Settings.AppAnalyticsAppId, Settings.AppAnalyticsChannel);
        analytics.EnableExceptionReporting(true);
        analytics.OnEvent("InitGame");
    }

    /// <summary>
    /// Closes what OnAppStart opened in Init; it runs whenever the handler is destroyed, whether or
    /// not Init was called.
    /// </summary>
    protected override void OnDestroy() => SdkPlugins.AppAnalytics.OnAppStop();

    public void onLogin()
    {
        CLog.Error("调用登录");
        Channel.Login();
    }

    public void onLogout() => Channel.Logout();

    /// <summary>
    /// The arguments fill RoleId, RoleName and RoleCreateTime; the other fields set here are
    /// constants, the same for every role.
    /// </summary>
    public void onEnterGame(string roleId, string roleName, string createTime)
    {
        Channel.CallFunction(ChannelFunction.RealNameRegister);
        Channel.EnterGame(new ChannelRoleRecord
        {
            ServerName = "火星服务器",
            ServerId = "1",
            RoleName = roleName,
            RoleId = roleId,
            RoleBalance = "0",
            VipLevel = "1",
            RoleLevel = "1",
            PartyName = "同济会",
            RoleCreateTime = createTime,
            RoleGender = "男",
            RolePower = "38",
            PartyId = "1100",
            ProfessionId = "11",
            Profession = "法师",
            PartyRoleId = "1",
            PartyRoleName = "帮主",
            FriendList = "无",
        });
    }

    /// <summary>Shows the rewarded video when one is ready; otherwise loads one and shows nothing.</summary>
    public void OpenAd()
    {
        // An advert loaded by the else branch is not shown on arrival, as the listener only
        // records its placement; OpenAd has to be called again.
        if (Advert.HasAdReady(mPlacementId_rewardvideo_all)) Advert.ShowRewardedVideo(mPlacementId_rewardvideo_all);
        else LoadAd();
    }

    public void LoadAd() => Advert.LoadRewardedVideo(mPlacementId_rewardvideo_all, new Dictionary<string, string>());

    /// <summary>
    /// Only asks the channel to exit. The game ends later, when the channel answers with
    /// OnExitSuccess; an absent SDK gives no answer.
    /// </summary>
    public void onExit()
    {
        _ = Channel.IsChannelHasExitDialog();
        Channel.Exit();
    }

    public void onShowToolbar() => Channel.ShowToolBar(ChannelToolbarPlace.BottomLeft);

    public void onHideToolbar() => Channel.HideToolBar();

    public void onEnterUserCenter() => Channel.CallFunction(ChannelFunction.UserCenter);

    public void onEnterBBS() => Channel.CallFunction(ChannelFunction.BBS);

    public void onEnterCustomer() => Channel.CallFunction(ChannelFunction.Customer);

    /// <summary>
    /// The time scale stays 0 until onResumeGame is called; nothing here waits for the channel's
    /// pause page to close.
    /// </summary>
    public void onPauseGame()
    {
        GameTime.timeScale = 0;
        Channel.CallFunction(ChannelFunction.PauseGame);
    }

    public void onResumeGame() => GameTime.timeScale = 1;

    /// <summary>
    /// The answer goes to the log, not to the caller. A null, as from an absent SDK, joins as empty
    /// text: "title: userId, message: ".
    /// </summary>
    public void onUserId() => showLog("userId", Channel.UserId());

    public void ongetDeviceId() => showLog("deviceId", Channel.DeviceId());

    public void onChannelType() => showLog("channelType", Channel.ChannelType().ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void onFuctionSupport(int type) => showLog("fuctionSupport", Channel.IsFunctionSupported(type) ? "yes" : "no");

    public void onGetConfigValue(string key) => showLog("onGetConfigValue", key + ": " + Channel.GetConfigValue(key));

    public void showLog(string title, string? message) => EngineLog.Info("title: " + title + ", message: " + message);

    // Channel SDK callbacks.

    public void OnInitSuccess()
    {
        showLog("onInitSuccess", "");
        CLog.Error("初始化成功");
    }

    public void OnInitFailed(string message)
    {
        CLog.Error("初始化失败");
        showLog("onInitFailed", "msg: " + message);
    }

    /// <summary>
    /// Only the user identifier reaches the hot-fix code; the name and message are just logged.
    /// </summary>
    public void OnLoginSuccess(ChannelUser user)
    {
        CLog.Error("登录成功");
        showLog("onLoginSuccess", UserDetails(user));
        SDKManager.CallHotFix("login_success", user.UserId);
    }

    /// <summary>
    /// Unlike OnLoginSuccess, this passes empty text to the hot-fix code; the new user's details
    /// appear only in the log.
    /// </summary>
    public void OnSwitchAccountSuccess(ChannelUser user)
    {
        showLog("onSwitchAccountSuccess", UserDetails(user));
        SDKManager.CallHotFix("login_Switch", "");
    }

    public void OnLoginFailed(string message)
    {
        showLog("onLoginFailed", "msg: " + message);
        SDKManager.CallHotFix("login_failure", message);
    }

    public void OnLogoutSuccess()
    {
        showLog("onLogoutSuccess", "");
        SDKManager.CallHotFix("login_SignOut", "");
    }

    public void OnExitSuccess()
    {
        showLog("onExitSuccess", "");
        Channel.ExitGame();
    }

    public void OnSucceed(string infos) => showLog("onSucceed", infos);

    public void OnFailed(string message) => showLog("onFailed", "msg: " + message);

    /// <summary>
    /// A user "7" named "Ann" with message "ok" gives "uid: 7 ,username: Ann, msg: ok".
    /// </summary>
    static string UserDetails(ChannelUser user) => "uid: " + user.UserId + " ,username: " + user.UserName + ", msg: " + user.Message;
}
