using Tarn.Engine.Logging;
using Tarn.Engine.Platform;
using Tarn.Sdk;

namespace Tarn.Player.Sdk;

/// <summary>The channel SDK on the desktop: logs in through the same sign-in sheet, answers its listener a moment later.</summary>
internal sealed class SimulatedChannelSdk(SimulatedAccounts accounts, SimulatorClock clock, string deviceCode) : IChannelSdk
{
    static readonly int[] Supported = [ChannelFunction.BBS, ChannelFunction.UserCenter, ChannelFunction.RealNameRegister, ChannelFunction.PauseGame, ChannelFunction.Customer];

    IChannelSdkListener? listener;

    public void SetListener(IChannelSdkListener? value)
    {
        listener = value;
        clock.After(0, () => listener?.OnInitSuccess());
    }

    public void Login() => accounts.SignIn(user => listener?.OnLoginSuccess(user), reason => listener?.OnLoginFailed(reason));

    public void Logout()
    {
        accounts.SignOut();
        clock.After(0, () => listener?.OnLogoutSuccess());
    }

    public void CallFunction(int function) => EngineLog.Info($"SDK simulator: channel function {function}.");

    public bool IsFunctionSupported(int function) => Supported.Contains(function);

    public void EnterGame(ChannelRoleRecord role) => EngineLog.Info($"SDK simulator: role '{role.RoleName}' ({role.RoleId}) entered the game on server '{role.ServerName}'.");

    public bool IsChannelHasExitDialog() => false;

    public void Exit() => clock.After(0, () => listener?.OnExitSuccess());

    public void ExitGame() => Application.Quit();

    public void ShowToolBar(int place) { }

    public void HideToolBar() { }

    public string? UserId() => accounts.SignedIn?.UserId;

    public string? DeviceId() => deviceCode;

    public int ChannelType() => 1;

    public int ParentChannelType() => 1;

    public string? GetConfigValue(string key) => null;
}
