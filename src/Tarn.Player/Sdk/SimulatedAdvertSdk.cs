using Tarn.Sdk;

namespace Tarn.Player.Sdk;

/// <summary>The advertising SDK's plug-in on the desktop: the simulated network, reporting to its rewarded-video listener.</summary>
internal sealed class SimulatedAdvertSdk(SimulatedAdNetwork network) : IAdvertSdk, IAdvertClient
{
    IRewardedVideoListener? listener;
    string placement = "";

    public void InitSdk(string appId, string appKey) { }

    public void SetChannel(string channel) { }

    public void SetRewardedVideoListener(IRewardedVideoListener? value) => listener = value;

    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra)
    {
        placement = placementId;
        network.Load(this);
    }

    public bool HasAdReady(string placementId) => placementId == placement && network.IsReady(this);

    public void ShowRewardedVideo(string placementId)
    {
        placement = placementId;
        network.Show(this);
    }

    void IAdvertClient.Loaded() => listener?.OnRewardedVideoAdLoaded(placement);
    void IAdvertClient.LoadFailed(string code, string message) => listener?.OnRewardedVideoAdLoadFail(placement, code, message);
    void IAdvertClient.Shown() => listener?.OnRewardedVideoAdPlayStart(placement);
    void IAdvertClient.ShowFailed(string code, string message) => listener?.OnRewardedVideoAdPlayFail(placement, code, message);
    void IAdvertClient.Completed() => listener?.OnRewardedVideoAdPlayEnd(placement);
    void IAdvertClient.Rewarded(bool verified)
    {
        if (verified) listener?.OnReward(placement);
    }
    void IAdvertClient.Skipped() { }
    void IAdvertClient.Closed(bool rewarded) => listener?.OnRewardedVideoAdPlayClosed(placement, rewarded);
}
