namespace Tarn.Sdk;

/// <summary>
/// Where the platform plugs its SDKs in before the entry component starts. Until something is registered every
/// SDK is absent: its calls do nothing and its queries answer nothing, as on a build without the plug-in.
/// </summary>
public static class SdkPlugins
{
    public static IChannelSdk Channel { get; private set; } = AbsentSdk.Instance;

    public static IAdvertSdk Advert { get; private set; } = AbsentSdk.Instance;

    public static IAppAnalytics AppAnalytics { get; private set; } = AbsentSdk.Instance;

    public static IAdAnalytics AdAnalytics { get; private set; } = AbsentSdk.Instance;

    /// <summary>Registers the platform's SDKs; a null leaves that SDK absent.</summary>
    public static void Register(IChannelSdk? channel = null, IAdvertSdk? advert = null, IAppAnalytics? appAnalytics = null, IAdAnalytics? adAnalytics = null)
    {
        Channel = channel ?? AbsentSdk.Instance;
        Advert = advert ?? AbsentSdk.Instance;
        AppAnalytics = appAnalytics ?? AbsentSdk.Instance;
        AdAnalytics = adAnalytics ?? AbsentSdk.Instance;
    }

    /// <summary>Back to no SDKs at all.</summary>
    public static void Reset() => Register();

    sealed class AbsentSdk : IChannelSdk, IAdvertSdk, IAppAnalytics, IAdAnalytics
    {
        public static readonly AbsentSdk Instance = new();

        public void SetListener(IChannelSdkListener? listener) { }
        public void Login() { }
        public void Logout() { }
        public void CallFunction(int function) { }
        public bool IsFunctionSupported(int function) => false;
        public void EnterGame(ChannelRoleRecord role) { }
        public bool IsChannelHasExitDialog() => false;
        public void Exit() { }
        public void ExitGame() { }
        public void ShowToolBar(int place) { }
        public void HideToolBar() { }
        public string? UserId() => null;
        public string? DeviceId() => null;
        public int ChannelType() => 0;
        public int ParentChannelType() => 0;
        public string? GetConfigValue(string key) => null;

        public void InitSdk(string appId, string appKey) { }
        public void SetChannel(string channel) { }
        public void SetRewardedVideoListener(IRewardedVideoListener? listener) { }
        public void LoadRewardedVideo(string placementId, IReadOnlyDictionary<string, string> extra) { }
        public bool HasAdReady(string placementId) => false;
        public void ShowRewardedVideo(string placementId) { }

        public void OnAppStart(string appId, string channel) { }
        public void EnableExceptionReporting(bool enabled) { }
        public void OnEvent(string eventId) { }
        public void OnAppStop() { }

        public void Init(string appKey, string channel) { }
        public void ReportAdShow(string placementId, string configuredPlacementId, bool success) { }
    }
}
