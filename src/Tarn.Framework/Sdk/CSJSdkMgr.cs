/*
 * Turns rewarded-video events into calls of the hot-fix code, each made of a callback name, an
 * event name and the event's values. Load events go under AdLoadCallBack and playback events under
 * AdPlayCallBack; both pass through Forward, which looks the host up again for each event.
 * Playback events are logged before they are forwarded, so a dropped one still leaves a log line,
 * while a dropped load event leaves no trace here.
 */
using System.Globalization;
using Tarn.Engine.Logging;

/// <summary>
/// The second advertising adapter: its SDK calls are empty; its events are forwarded to the hot-fix code while the
/// hot-fix host exists, and dropped silently before.
/// </summary>
public class CSJSdkMgr
{
    /// <summary>
    /// ATCallbackListener passes the same name, so one hot-fix callback hears both adapters. Its
    /// OnAdShowFailed comes without values, the one from here with a code and a message.
    /// </summary>
    const string AdPlayCallBack = "AdPlayCallBack";
    const string AdLoadCallBack = "AdLoadCallBack";

    static CSJSdkMgr? _instance;

    public static CSJSdkMgr Instance => _instance ??= new CSJSdkMgr();

    public void InitSdk(object? host)
    {
    }

    public void LoadAd()
    {
    }

    public void ShowExpressRewardAd(string unitId) => EngineLog.Info("CSJSdkMgr ShowExpressRewardAd");

    public void OnError() => Forward(AdLoadCallBack, "OnError");

    public void OnRewardVideoCached() => Forward(AdLoadCallBack, "OnRewardVideoCached");

    public void OnRewardVideoAdLoad() => Forward(AdLoadCallBack, "OnRewardVideoAdLoad");

    public void OnRewardAdLoading() => Forward(AdLoadCallBack, "OnRewardAdLoading");

    public void OnAdShow(string ecpm, string ritID, string adnType)
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd show");
        Forward(AdPlayCallBack, "OnAdShow", ecpm, ritID, adnType);
    }

    public void OnAdVideoBarClick()
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd bar click");
        Forward(AdPlayCallBack, "OnAdVideoBarClick");
    }

    public void OnAdClose()
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd close");
        Forward(AdPlayCallBack, "OnAdClose");
    }

    public void OnVideoSkip()
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd skip");
        Forward(AdPlayCallBack, "OnVideoSkip");
    }

    public void OnVideoComplete()
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd complete");
        Forward(AdPlayCallBack, "OnVideoComplete");
    }

    /// <summary>
    /// The result travels in the event name, not as a value: true forwards OnRewardVerifyTrue,
    /// false OnRewardVerifyFalse, both without arguments.
    /// </summary>
    public void OnRewardVerify(bool rewardVerify)
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd verify:" + rewardVerify);
        Forward(AdPlayCallBack, rewardVerify ? "OnRewardVerifyTrue" : "OnRewardVerifyFalse");
    }

    public void OnRewardVerifyFail()
    {
        EngineLog.Info("CSJSdkMgr OnRewardVerifyFail");
        Forward(AdPlayCallBack, "OnRewardVerifyFail");
    }

    /// <summary>
    /// The info text goes only to the log; the hot-fix code gets the event name alone.
    /// </summary>
    public void OnWaterfallRitFillFail(string info)
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd...fillFailMessageInfo:" + info);
        Forward(AdPlayCallBack, "OnWaterfallRitFillFail");
    }

    /// <summary>
    /// The code is formatted as text only for the log; the hot-fix code receives it as an int.
    /// </summary>
    public void OnViewRenderFail(int code, string message)
    {
        EngineLog.Info("CSJSdkMgr OnViewRenderFail code" + code.ToString(CultureInfo.InvariantCulture) + ", message:" + message);
        Forward(AdPlayCallBack, "OnViewRenderFail", code, message);
    }

    public void OnVideoError(int errCode, string errMsg)
    {
        EngineLog.Error("CSJSdkMgr rewardVideoAd errCode:" + errCode.ToString(CultureInfo.InvariantCulture) + ", errMsg:" + errMsg);
        Forward(AdPlayCallBack, "OnVideoError", errCode, errMsg);
    }

    public void OnAdShowFailed(int errcode, string errorMsg)
    {
        EngineLog.Info("CSJSdkMgr rewardVideoAd...OnAdShowFailed Errcode:" + errcode.ToString(CultureInfo.InvariantCulture) + ", errMsg:" + errorMsg);
        Forward(AdPlayCallBack, "OnAdShowFailed", errcode, errorMsg);
    }

    /// <summary>
    /// The event name is the first element of args: OnVideoError(5, "x") ends as
    /// CallHotFix("AdPlayCallBack", args) with args holding "OnVideoError", 5 and "x".
    /// </summary>
    static void Forward(string method, params object?[] args)
    {
        // The pattern rejects both a null host and one no longer alive, and calls the same object
        // it tested.
        if (HotFixCalls.Host() is { IsAlive: true } hotFix) hotFix.CallHotFix(method, args);
    }
}
