using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform.Java;

namespace Tarn.Player.Sdk;

/// <summary>
/// The Android activity as the bridge sees it on the desktop: the methods it calls by name, answered by the
/// simulated account service and advert network with messages to "SDKMgr", as the device's activity would send them.
/// </summary>
internal sealed class SimulatedActivity : IAdvertClient
{
    public const string ClassName = "com.tarn.player.SimulatedActivity";
    const string Receiver = SDKManager.ObjectName;

    readonly World world;
    readonly SimulatedAccounts accounts;
    readonly SimulatedAdNetwork adverts;
    readonly string deviceCode;
    readonly string channel;

    public SimulatedActivity(World world, SimulatedAccounts accounts, SimulatedAdNetwork adverts, string deviceCode, string channel)
    {
        this.world = world;
        this.accounts = accounts;
        this.adverts = adverts;
        this.deviceCode = deviceCode;
        this.channel = channel;
        Java = new SimulatedJavaObject(ClassName)
            .On("GoogleLogin", _ => accounts.SignIn(
                user => Send("login_success", user.UserId),
                reason => Send("login_failure", reason)))
            .On("GoogleSignOut", _ => { accounts.SignOut(); Send("login_SignOut", ""); })
            .On("GoogleRevokeAccess", _ => { accounts.SignOut(); Send("login_SignOut", "revoked"); })
            .On("LoadRewardedAd", _ => adverts.Load(this))
            .On("ShowRewardedVideo", _ => adverts.Show(this))
            .On("GetUniqueIdentificationCode", _ => deviceCode)
            .On("GetChannel", _ => channel)
            .On("RequestGoogleChanel", _ => Send("SetGoogleChanel", channel));
    }

    public SimulatedJavaObject Java { get; }

    void Send(string method, string? argument)
    {
        EngineLog.Info($"SDK simulator → {Receiver}.{method}({argument})");
        world.SendMessage(Receiver, method, argument);
    }

    void IAdvertClient.Loaded() => Send("OnRewardVideoAdLoad", "");
    void IAdvertClient.LoadFailed(string code, string message) => Send("OnRewardVideoError", code + " " + message);
    void IAdvertClient.Shown() => Send("OnAdShow", "{\"network\":\"simulated\"}");
    void IAdvertClient.ShowFailed(string code, string message) => Send("OnAdShowFailed", code);
    void IAdvertClient.Completed() => Send("OnVideoComplete", null);
    void IAdvertClient.Rewarded(bool verified) => Send("OnRewardVerify", verified ? "true" : "false");
    void IAdvertClient.Skipped() => Send("OnVideoSkip", "");
    void IAdvertClient.Closed(bool rewarded) => Send("OnAdClose", "");
}
