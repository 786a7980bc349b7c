using Tarn.Engine.Logging;
using Tarn.Engine.Tweening;
using Tarn.Sdk;

/// <summary>
/// The advertising SDK's rewarded-video listener: forwards the advert's outcome to the hot-fix code and loads the
/// next advert whenever one closes or fails to play, at once, or fails to load, after a pause that doubles with each
/// failure in a row (1 s, 2 s, 4 s … up to a minute) so that a network without fill is not asked twice a second.
/// </summary>
public class ATCallbackListener : IRewardedVideoListener
{
#pragma warning disable CA2211 // the placement of the last loaded advert, read by the game
    public static string? loadPlacementId;
#pragma warning restore CA2211

    const string AdPlayCallBack = "AdPlayCallBack";

    /// <summary>The pause before loading again after the first failed load.</summary>
    public const float FirstRetrySeconds = 1f;

    /// <summary>The longest pause between failed loads.</summary>
    public const float LongestRetrySeconds = 60f;

    float nextRetrySeconds = FirstRetrySeconds;
    Tween? pendingRetry;
    readonly TweenCallback retry;

    public ATCallbackListener() => retry = Retry;

    public void OnRewardedVideoAdLoaded(string placementId)
    {
        EngineLog.Info("Developer onRewardedVideoAdLoaded------");
        loadPlacementId = placementId;
        nextRetrySeconds = FirstRetrySeconds;
        CancelRetry();
    }

    public void OnRewardedVideoAdLoadFail(string placementId, string code, string message)
    {
        EngineLog.Info("Developer onRewardedVideoAdLoadFail------:code" + code + "--message:" + message);
        // A load asked for while a retry waits (the game opening an advert) adds no second retry.
        if (pendingRetry is { IsActive: true }) return;
        // Real time: a paused game (time scale 0) still gets its next advert.
        pendingRetry = Tween.DelayedCall(nextRetrySeconds, retry, ignoreTimeScale: true);
        nextRetrySeconds = MathF.Min(nextRetrySeconds * 2, LongestRetrySeconds);
    }

    public void OnRewardedVideoAdPlayStart(string placementId)
    {
        EngineLog.Info("Developer onRewardedVideoAdPlayStart------:placementId" + placementId);
        SdkPlugins.AdAnalytics.ReportAdShow(placementId, QuickEventHandle.mPlacementId_rewardvideo_all, true);
    }

    public void OnRewardedVideoAdPlayEnd(string placementId)
    {
    }

    public void OnRewardedVideoAdPlayFail(string placementId, string code, string message)
    {
        EngineLog.Info("Developer onRewardedVideoAdPlayFail------code:" + code + "---message:" + message);
        SDKManager.CallHotFix(AdPlayCallBack, "OnAdShowFailed");
        Reload();
    }

    public void OnRewardedVideoAdPlayClosed(string placementId, bool isReward)
    {
        SDKManager.CallHotFix(AdPlayCallBack, "OnAdClose");
        Reload();
    }

    public void OnRewardedVideoAdPlayClicked(string placementId)
    {
    }

    public void OnReward(string placementId) => SDKManager.CallHotFix(AdPlayCallBack, "OnRewardVerifyTrue");

    void Retry()
    {
        pendingRetry = null;
        Reload();
    }

    void CancelRetry()
    {
        pendingRetry?.Kill();
        pendingRetry = null;
    }

    static void Reload() =>
        SdkPlugins.Advert.LoadRewardedVideo(QuickEventHandle.mPlacementId_rewardvideo_all, new Dictionary<string, string>());
}
