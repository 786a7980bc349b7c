namespace Tarn.Sdk;

/// <summary>The advertising SDK's rewarded-video side, as its plug-in offers it.</summary>
public interface IAdvertSdk
{
    void InitSdk(string appId, string appKey);

    void SetChannel(string channel);

    void SetRewardedVideoListener(IRewardedVideoListener? listener);

    /// <summary>Starts loading a rewarded video for a placement; the listener hears the outcome.</summary>
    void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra);

    bool HasAdReady(string placementId);

    /// <summary>Shows the loaded rewarded video of a placement; the listener hears start, reward, end and close.</summary>
    void ShowRewardedVideo(string placementId);
}

/// <summary>The advertising SDK's rewarded-video callbacks; the placement identifier comes first.</summary>
public interface IRewardedVideoListener
{
    void OnRewardedVideoAdLoaded(string placementId);

    void OnRewardedVideoAdLoadFail(string placementId, string code, string message);

    void OnRewardedVideoAdPlayStart(string placementId);

    void OnRewardedVideoAdPlayEnd(string placementId);

    void OnRewardedVideoAdPlayFail(string placementId, string code, string message);

    void OnRewardedVideoAdPlayClosed(string placementId, bool isReward);

    void OnRewardedVideoAdPlayClicked(string placementId);

    void OnReward(string placementId);
}
