using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace Tarn.Player.Tests.Window;

/// <summary>
/// The X server's mouse in a player's real window (xdotool), at points given in device screen pixels from the top
/// left; the picture keeps the device's aspect, centred in the window.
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

    /// <summary>Waits for the window of the player process to show, focuses it and measures it.</summary>
    /// <remarks>Other tests may have windows open on the same display; the player's own carries its process id.</remarks>
    public static WindowPointer Find(int playerProcess, int screenWidth, int screenHeight)
    {
        // Only a mapped window: the window library also makes hidden windows of its own, which cannot take focus.
        var window = Xdotool("search", "--sync", "--onlyvisible", "--pid", playerProcess.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Xdotool("getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        FocusWhenMapped(window);
        int width = geometry["WIDTH"], height = geometry["HEIGHT"];
        var scale = Math.Min(width / (double)screenWidth, height / (double)screenHeight);
        return new WindowPointer(geometry["X"], geometry["Y"], scale, (width - screenWidth * scale) / 2, (height - screenHeight * scale) / 2);
    }

    // A window that has only just been mapped can still refuse focus (BadMatch); the pointer reaches the window under it
    // without focus, so a window that keeps refusing is left unfocused rather than failing the test.
    static void FocusWhenMapped(string window)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (TryXdotool("windowfocus", window)) return;
            Thread.Sleep(100);
        }
    }

    /// <summary>Window pixels per device screen pixel.</summary>
    public double Scale => scale;

    public void MoveTo(double x, double yFromTop)
    {
        var px = (int)(windowX + offsetX + x * scale);
        var py = (int)(windowY + offsetY + yFromTop * scale);
        Xdotool("mousemove", px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves there, then presses and releases in separate frames, as a hand would.</summary>
    public void Click(double x, double yFromTop)
    {
        MoveTo(x, yFromTop);
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(100);
        Xdotool("mouseup", "1");
        Thread.Sleep(300);
    }

    static bool TryXdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode == 0;
    }

    public static string Xdotool(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The window tests move the X server's mouse with xdotool, which is not installed (apt-get install xdotool).", e);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            // A search for a window that never appears would wait for ever; this is a safety net, not a speed check.
            if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                process.Kill();
                Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within a minute.");
            }
            Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {process.StandardError.ReadToEnd()}");
            return output.Result;
        }
    }
}
