using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Engine.Platform.Java;

/// <summary>
/// The bridge to the Android side: calls named methods of the current activity for sign-in, rewarded adverts, the
/// device code and the channel, and forwards the answers, which arrive as messages to the object "SDKMgr", to the
/// hot-fix code by name.
/// </summary>
public class SDKManager : Component
{
    /// <summary>The object the Android side sends its messages to.</summary>
    public const string ObjectName = "SDKMgr";

    const string AdPlayCallBack = "AdPlayCallBack";
    const string AdLoadCallBack = "AdLoadCallBack";

#pragma warning disable CA2211 // the bridge's process-wide handles
    public static SDKManager? _instance;
    public static JavaClass? m_AndroidJavaClass;
#pragma warning restore CA2211

    /// <summary>Creates the bridge object once; later calls keep it.</summary>
    public static void Initilize()
    {
        if (_instance.Exists()) return;
        var host = new GameObject(ObjectName);
        _instance = host.AddComponent<SDKManager>();
        DontDestroyOnLoad(host);
    }

    public static void GoogleLogin()
    {
        CLog.Log("GoogleLogin谷歌登录");
        CallJavaFunction("GoogleLogin");
    }

    public static void GoogelSignout()
    {
        CLog.Log("GoogleLogin谷歌登出");
        CallJavaFunction("GoogleSignOut");
    }

    public static void GoogleRevokeAccess()
    {
        CLog.Log("GoogleLogin谷歌断开账号");
        CallJavaFunction("GoogleRevokeAccess");
    }

    public static void LoadRewardedAd()
    {
        CLog.Log("谷歌广告 LoadRewardedAd");
        CallJavaFunction("LoadRewardedAd");
    }

    public static void ShowRewardedVideo()
    {
        CLog.Log("谷歌广告 ShowRewardedVideo");
        CallJavaFunction("ShowRewardedVideo");
    }

    public static string? GetUniqueIdentificationCode()
    {
        CLog.Log("sdk GetUniqueIdentificationCode");
        return CallJavaFunction<string>("GetUniqueIdentificationCode");
    }

    public static void RequestGoogleChanel()
    {
        CLog.Log("请求渠道消息RequestGoogleChanel");
        CallJavaFunction("RequestGoogleChanel");
    }

    public static string? GetTestChannel() => CallJavaFunction<string>("GetChannel");

    /// <summary>Puts a text on the system clipboard.</summary>
    public static void CopyStr(string str) => Application.systemCopyBuffer = str;

    /// <summary>Calls a method of the current activity; without an activity the call is skipped.</summary>
    public static void CallJavaFunction(string funcName, params object?[] parms) => CurrentActivity()?.Call(funcName, parms);

    /// <summary>Calls a method of the current activity for its result; without an activity the result is none.</summary>
    public static T? CallJavaFunction<T>(string funcName, params object?[] parms)
    {
        var activity = CurrentActivity();
        return activity is null ? default : activity.Call<T>(funcName, parms);
    }

    static JavaObject? CurrentActivity()
    {
        m_AndroidJavaClass ??= new JavaClass(JavaBridge.PlayerClassName);
        return m_AndroidJavaClass.GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
    }

    // Messages from the Android side.

    public void SDKToGameLog(string msg) => CLog.Log(msg);

    public void login_success(string msg) => CallHotFix(nameof(login_success), msg);

    public void login_failure(string msg) => CallHotFix(nameof(login_failure), msg);

    public void login_SignOut(string msg) => CallHotFix(nameof(login_SignOut), msg);

    public void accountBind_success(string msg) => CallHotFix(nameof(accountBind_success), msg);

    public void accountBind_failure(string msg) => CallHotFix(nameof(accountBind_failure), msg);

    public void accountSwitch_success(string msg) => CallHotFix(nameof(accountSwitch_success), msg);

    public void accountSwitch_failure(string msg) => CallHotFix(nameof(accountSwitch_failure), msg);

    public void getBindInfo_success(string msg) => CallHotFix(nameof(getBindInfo_success), msg);

    public void getBindInfo_failure(string msg) => CallHotFix(nameof(getBindInfo_failure), msg);

    public void SetGoogleChanel(string message)
    {
        CLog.Log("SetGoogleChanel:" + message);
        CallHotFix(nameof(SetGoogleChanel), message);
    }

    public void OnRewardVideoError(string str)
    {
        CLog.Log("谷歌广告 OnRewardVideoError" + str);
        CallHotFix(AdLoadCallBack, "OnError");
    }

    public void OnRewardVideoAdLoad(string str)
    {
        CLog.Log("谷歌广告 OnRewardVideoAdLoad" + str);
        CallHotFix(AdLoadCallBack, "OnRewardVideoAdLoad");
    }

    public void OnAdShow(string str)
    {
        EngineLog.Info("谷歌广告 rewardVideoAd show" + str);
        CallHotFix(AdPlayCallBack, "OnAdShow", str);
    }

    public void OnAdVideoBarClick(string str)
    {
        EngineLog.Info("谷歌广告 rewardVideoAd bar click");
        CallHotFix(AdPlayCallBack, "OnAdVideoBarClick");
    }

    public void OnAdClose(string str)
    {
        EngineLog.Info("谷歌广告 rewardVideoAd close");
        CallHotFix(AdPlayCallBack, "OnAdClose");
    }

    public void OnVideoSkip(string str)
    {
        EngineLog.Info("谷歌广告 rewardVideoAd skip");
        CallHotFix(AdPlayCallBack, "OnVideoSkip");
    }

    public void OnAdShowFailed(string errcode)
    {
        EngineLog.Info("谷歌广告 rewardVideoAd...OnAdShowFailed Errcode:" + errcode);
        CallHotFix(AdPlayCallBack, "OnAdShowFailed", errcode);
    }

    public void OnVideoComplete()
    {
        EngineLog.Info("谷歌广告 rewardVideoAd complete");
        CallHotFix(AdPlayCallBack, "OnVideoComplete");
    }

    /// <summary>
    /// The network's verdict on the reward: "true" (in any letter case) forwards "OnRewardVerifyTrue", anything
    /// else "OnRewardVerifyFalse", so that a refused verification never grants the reward.
    /// </summary>
    public void OnRewardVerify(string rewardVerify)
    {
        EngineLog.Info("谷歌广告 rewardVideoAd verify:" + rewardVerify);
        var verified = bool.TryParse(rewardVerify?.Trim(), out var value) && value;
        CallHotFix(AdPlayCallBack, verified ? "OnRewardVerifyTrue" : "OnRewardVerifyFalse");
    }

    /// <summary>Calls a method of the hot-fix call class by name; before the host exists the event is logged and dropped.</summary>
    internal static void CallHotFix(string method, params object?[] args)
    {
        if (HotFixCalls.Host() is not { IsAlive: true } hotFix)
        {
            CLog.Error("SDK event " + method + " dropped: the hot-fix host is not created yet.");
            return;
        }
        hotFix.CallHotFix(method, args);
    }
}
