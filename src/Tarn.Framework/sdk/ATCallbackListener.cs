/*
 * Outcomes reach the hot-fix code as a fixed class name plus a method name, without the placement
 * id or error details. A failed load is only logged before the next request. Closing and both
 * kinds of failure meet in Reload, which keeps one placement supplied.
 */
using Tarn.Engine.Logging;
using Tarn.Sdk;

/// <summary>
/// The advertising SDK's rewarded-video listener: forwards the advert's outcome to the hot-fix code and loads the
/// next advert whenever one closes, fails to play or fails to load.
/// </summary>
public class ATCallbackListener : IRewardedVideoListener
{
#pragma warning disable CA2211 // the placement of the last loaded advert, read by the game
    public static string? loadPlacementId;
#pragma warning restore CA2211

    const string AdPlayCallBack = "AdPlayCallBack";

    public void OnRewardedVideoAdLoaded(string placementId)
    {
        EngineLog.Info("Developer onRewardedVideoAdLoaded------");
        // Null until the first load succeeds; closing or failing does not clear it here, so a
        // value does not prove that an advert is ready now.
        loadPlacementId = placementId;
    }

    public void OnRewardedVideoAdLoadFail(string placementId, string code, string message)
    {
        EngineLog.Info("Developer onRewardedVideoAdLoadFail------:code" + code + "--message:" + message);
        Reload();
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
        // The close call does not carry isReward; the hot-fix code learns of a reward only through
        // OnReward.
        SDKManager.CallHotFix(AdPlayCallBack, "OnAdClose");
        Reload();
    }

    public void OnRewardedVideoAdPlayClicked(string placementId)
    {
    }

    public void OnReward(string placementId) => SDKManager.CallHotFix(AdPlayCallBack, "OnRewardVerifyTrue");

    /// <summary>
    /// Requests the shared placement from QuickEventHandle, whichever placement id the event
    /// carried.
    /// </summary>
    static void Reload() =>
        SdkPlugins.Advert.LoadRewardedVideo(QuickEventHandle.mPlacementId_rewardvideo_all, new Dictionary<string, string>());
}
