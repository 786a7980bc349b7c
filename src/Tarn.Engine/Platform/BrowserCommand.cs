using System.Diagnostics;

namespace Tarn.Engine.Platform;

/// <summary>The command that hands an address to the system's URL handler on this desktop.</summary>
public static class BrowserCommand
{
    /// <summary>
    /// The start information for opening <paramref name="url"/>: the address is one argument of the handler program,
    /// never part of a command line a shell would interpret.
    /// </summary>
    public static ProcessStartInfo For(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        ProcessStartInfo info;
        if (OperatingSystem.IsWindows())
        {
            info = new ProcessStartInfo("rundll32");
            info.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            info = new ProcessStartInfo("open");
        }
        else
        {
            info = new ProcessStartInfo("xdg-open");
        }
        info.ArgumentList.Add(url);
        info.UseShellExecute = false;
        info.CreateNoWindow = true;
        return info;
    }
}
