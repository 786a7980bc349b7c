using System.Globalization;
using Tarn.Sdk;

namespace Tarn.Framework.Tests.Sdk;

/// <summary>Every SDK plug-in at once, writing each call into one list as "sdk.Call args".</summary>
internal sealed class RecordingSdk : IChannelSdk, IAdvertSdk, IAppAnalytics, IAdAnalytics
{
    public List<string> Calls { get; } = [];

    public IChannelSdkListener? ChannelListener { get; private set; }

    public IRewardedVideoListener? VideoListener { get; private set; }

    /// <summary>What <see cref="HasAdReady"/> answers.</summary>
    public bool AdReady { get; set; }

    public void Register() => SdkPlugins.Register(this, this, this, this);

    void Add(string call) => Calls.Add(call);

    /// <summary>Runs when the channel listener is registered, to see what existed at that moment.</summary>
    public Action? OnSetListener { get; set; }

    public void SetListener(IChannelSdkListener? listener)
    {
        OnSetListener?.Invoke();
        ChannelListener = listener;
        Add("channel.SetListener");
    }
    public void Login() => Add("channel.Login");
    public void Logout() => Add("channel.Logout");
    public void CallFunction(int function) => Add("channel.Function " + function.ToString(CultureInfo.InvariantCulture));
    public bool IsFunctionSupported(int function) { Add("channel.IsFunctionSupported"); return function == 101; }
    public void EnterGame(ChannelRoleRecord role) => Add("channel.EnterGame " + role.RoleId + "," + role.RoleName + "," + role.ServerName + "," + role.FriendList);
    public bool IsChannelHasExitDialog() { Add("channel.IsChannelHasExitDialog"); return true; }
    public void Exit() => Add("channel.Exit");
    public void ExitGame() => Add("channel.ExitGame");
    public void ShowToolBar(int place) => Add("channel.ShowToolBar " + place.ToString(CultureInfo.InvariantCulture));
    public void HideToolBar() => Add("channel.HideToolBar");
    public string? UserId() => "u7";
    public string? DeviceId() => "d9";
    public int ChannelType() => 3;
    public int ParentChannelType() { Add("channel.ParentChannelType"); return 1; }
    public string? GetConfigValue(string key) => "v-" + key;

    public void InitSdk(string appId, string appKey) => Add("advert.Init " + appId + "," + appKey);
    public void SetChannel(string channel) => Add("advert.SetChannel " + channel);
    public void SetRewardedVideoListener(IRewardedVideoListener? listener) { VideoListener = listener; Add("advert.SetListener"); }
    public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra) => Add("advert.Load " + placementId + " extras " + extra.Count.ToString(CultureInfo.InvariantCulture));
    public bool HasAdReady(string placementId) => AdReady;
    public void ShowRewardedVideo(string placementId) => Add("advert.Show " + placementId);

    public void OnAppStart(string appId, string channel) => Add("app.Start " + appId + "," + channel);
    public void EnableExceptionReporting(bool enabled) => Add("app.Exceptions " + enabled);
    public void OnEvent(string eventId) => Add("app.Event " + eventId);
    public void OnAppStop() => Add("app.Stop");

    public void Init(string appKey, string channel) => Add("ads.Init " + appKey + "," + channel);
    public void ReportAdShow(string placementId, string configuredPlacementId, bool success) => Add("ads.Show " + placementId + "," + configuredPlacementId + "," + success);
}
