using System.Diagnostics;
using System.Globalization;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// The X server's mouse in a player's real window (xdotool) on a display of the test's own, at points given in device
/// screen pixels from the top left; the picture keeps the device's aspect, centred in the window.
/// </summary>
internal sealed class WindowPointer
{
    readonly PrivateDisplay display;
    readonly string window;
    readonly int windowX, windowY;
    readonly double scale, offsetX, offsetY;

    WindowPointer(PrivateDisplay display, string window, int windowX, int windowY, double scale, double offsetX, double offsetY)
    {
        this.display = display;
        this.window = window;
        this.windowX = windowX;
        this.windowY = windowY;
        this.scale = scale;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
    }

    /// <summary>Waits for the window of the player process to show on <paramref name="display"/>, focuses it and measures it.</summary>
    public static WindowPointer Find(PrivateDisplay display, int playerProcess, int screenWidth, int screenHeight)
    {
        // Only a mapped window: the window library also makes hidden windows of its own, which cannot take focus.
        var window = Xdotool(display, "search", "--sync", "--onlyvisible", "--pid", playerProcess.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var geometry = Xdotool(display, "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('=')).Where(p => p.Length == 2).ToDictionary(p => p[0], p => int.Parse(p[1], CultureInfo.InvariantCulture));
        int width = geometry["WIDTH"], height = geometry["HEIGHT"];
        var scale = Math.Min(width / (double)screenWidth, height / (double)screenHeight);
        var pointer = new WindowPointer(display, window, geometry["X"], geometry["Y"], scale, (width - screenWidth * scale) / 2, (height - screenHeight * scale) / 2);
        pointer.Focus();
        return pointer;
    }

    /// <summary>Gives the window the input focus (again: a busy display may hand it elsewhere between steps).</summary>
    /// <remarks>
    /// A window that has only just been mapped can still refuse focus (BadMatch); the pointer reaches the window under it
    /// without focus, so a window that keeps refusing is left unfocused rather than failing the test.
    /// </remarks>
    public void Focus()
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (TryXdotool(display, "windowfocus", window)) return;
            Thread.Sleep(100);
        }
    }

    /// <summary>Window pixels per device screen pixel.</summary>
    public double Scale => scale;

    public void MoveTo(double x, double yFromTop)
    {
        var px = (int)(windowX + offsetX + x * scale);
        var py = (int)(windowY + offsetY + yFromTop * scale);
        Xdotool(display, "mousemove", px.ToString(CultureInfo.InvariantCulture), py.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Moves the pointer by device screen pixels from where it is.</summary>
    public void MoveBy(double dx, double dy) =>
        Xdotool(display, "mousemove_relative", "--", ((int)(dx * scale)).ToString(CultureInfo.InvariantCulture), ((int)(dy * scale)).ToString(CultureInfo.InvariantCulture));

    public void Press() => Xdotool(display, "mousedown", "1");

    public void Release() => Xdotool(display, "mouseup", "1");

    /// <summary>Moves there, then presses and releases in separate frames, as a hand would.</summary>
    public void Click(double x, double yFromTop)
    {
        MoveTo(x, yFromTop);
        Thread.Sleep(150);
        Press();
        Thread.Sleep(100);
        Release();
        Thread.Sleep(300);
    }

    /// <summary>Presses and releases a key (an X key name: F1, grave, …) in the focused window.</summary>
    public void PressKey(string keyName)
    {
        Focus();
        Xdotool(display, "keydown", keyName);
        Thread.Sleep(100);
        Xdotool(display, "keyup", keyName);
        Thread.Sleep(300);
    }

    static bool TryXdotool(PrivateDisplay display, params string[] arguments) => RunXdotool(display, arguments).ExitCode == 0;

    static string Xdotool(PrivateDisplay display, params string[] arguments)
    {
        var (exitCode, output, error) = RunXdotool(display, arguments);
        Assert.True(exitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {error}");
        return output;
    }

    static (int ExitCode, string Output, string Error) RunXdotool(PrivateDisplay display, string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display.Name;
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
            var error = process.StandardError.ReadToEndAsync();
            // A search for a window that never appears would wait for ever; this is a safety net, not a speed check.
            if (!process.WaitForExit(TimeSpan.FromMinutes(1)))
            {
                process.Kill();
                Assert.Fail($"xdotool {string.Join(' ', arguments)} did not finish within a minute.");
            }
            return (process.ExitCode, output.Result, error.Result);
        }
    }
}
