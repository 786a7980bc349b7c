namespace Tarn.Engine.Platform;

/// <summary>The device facts of the current world (see <see cref="AppInfo"/>).</summary>
public static class SystemInfo
{
    static AppInfo Info => AppInfo.For(World.RequireCurrent());

    public static string deviceUniqueIdentifier => Info.DeviceUniqueIdentifier;
    public static string deviceName => Info.DeviceName;
    public static string deviceModel => Info.DeviceModel;

    /// <summary>In megabytes.</summary>
    public static int systemMemorySize => Info.SystemMemorySize;
}
