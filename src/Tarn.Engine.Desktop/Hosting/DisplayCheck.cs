namespace Tarn.Engine.Desktop.Hosting;

/// <summary>Whether a window can be opened at all, asked before the window library is touched.</summary>
public static class DisplayCheck
{
    /// <summary>False on Linux when neither an X nor a Wayland display is set; other systems always have one.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
