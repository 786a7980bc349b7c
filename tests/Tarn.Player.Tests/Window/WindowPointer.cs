using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Tarn.Player.Tests.Window;

/// <summary>
/// Clicks in the player's real window through the X server (xdotool), at points given in device screen pixels from
/// the top left; the picture keeps the device's aspect, centred in the window.
/// </summary>
internal sealed class WindowPointer
{
    readonly int windowX, windowY;
    readonly double scale, offsetX, offsetY;

    WindowPointer(int windowX, int windowY, double scale, double offsetX, double offsetY)
    {
        this.windowX = windowX;
        this.windowY = windowY;
        this.scale = scale;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
    }

    /// <summary>Waits for the player's window to show and measures it.</summary>
    public static WindowPointer Find(int screenWidth, int screenHeight)
    {
        var id = Xdotool("search", "--sync", "--onlyvisible", "--name", "Tarn").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Xdotool("getwindowgeometry", "--shell", id).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        int width = geometry["WIDTH"], height = geometry["HEIGHT"];
        var scale = Math.Min(width / (double)screenWidth, height / (double)screenHeight);
        return new WindowPointer(geometry["X"], geometry["Y"], scale, (width - screenWidth * scale) / 2, (height - screenHeight * scale) / 2);
    }

    public void Click(double x, double yFromTop)
    {
        var px = (int)(windowX + offsetX + x * scale);
        var py = (int)(windowY + offsetY + yFromTop * scale);
        Xdotool("mousemove", px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
        // Press and release in separate frames, as a hand would.
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    static string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail($"The real-pointer window tests click with xdotool, which is missing ({e.Message}): apt-get install -y xdotool");
            throw;
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEnd();
            var error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {error}");
            return output;
        }
    }
}
