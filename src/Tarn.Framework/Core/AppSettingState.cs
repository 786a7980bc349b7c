/// <summary>What <see cref="AppSetting"/> is configured with: one set per framework runtime.</summary>
internal sealed class AppSettingState
{
    internal AppEnvironment environment = new();
    internal AppServerSettings servers = new();
    internal AppContentSettings content = new();
    internal AppUpdateSettings update = new();
    internal EAppServerType httpServerType = EAppServerType.ReleaseServer;
}
