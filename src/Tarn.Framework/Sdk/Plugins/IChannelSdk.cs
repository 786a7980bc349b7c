namespace Tarn.Sdk;

/// <summary>
/// The distribution channel's SDK (account login on the channel, its toolbar and service pages), as its plug-in
/// offers it to the game. A device build wraps the channel's own plug-in; the desktop player simulates one.
/// </summary>
public interface IChannelSdk
{
    /// <summary>Registers the listener that receives the SDK's callbacks (init, login, logout, exit).</summary>
    void SetListener(IChannelSdkListener? listener);

    void Login();

    void Logout();

    /// <summary>Calls a numbered channel function (<see cref="ChannelFunction"/>).</summary>
    void CallFunction(int function);

    /// <summary>Whether a numbered channel function is supported.</summary>
    bool IsFunctionSupported(int function);

    void EnterGame(ChannelRoleRecord role);

    bool IsChannelHasExitDialog();

    void Exit();

    /// <summary>Ends the game process after the channel's exit succeeded.</summary>
    void ExitGame();

    void ShowToolBar(int place);

    void HideToolBar();

    string? UserId();

    string? DeviceId();

    int ChannelType();

    int ParentChannelType();

    string? GetConfigValue(string key);
}

/// <summary>The callbacks of the channel SDK, as its listener base declares them.</summary>
public interface IChannelSdkListener
{
    void OnInitSuccess();

    void OnInitFailed(string message);

    void OnLoginSuccess(ChannelUser user);

    void OnSwitchAccountSuccess(ChannelUser user);

    void OnLoginFailed(string message);

    void OnLogoutSuccess();

    void OnExitSuccess();

    void OnSucceed(string infos);

    void OnFailed(string message);
}

/// <summary>A user signed in on the channel.</summary>
public sealed record ChannelUser(string UserId, string UserName, string Message);

/// <summary>The numbered channel functions the handler calls.</summary>
public static class ChannelFunction
{
    public const int BBS = 101;
    public const int UserCenter = 102;
    public const int RealNameRegister = 105;
    public const int PauseGame = 107;
    public const int Customer = 108;
}

/// <summary>Where the channel's floating toolbar is shown.</summary>
public static class ChannelToolbarPlace
{
    public const int BottomLeft = 5;
}
