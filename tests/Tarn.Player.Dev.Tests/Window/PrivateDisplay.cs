using System.Diagnostics;
using System.Globalization;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// An X server of the test's own (Xvfb on a display number it picks), for tests that move the X pointer: on the shared
/// display another test assembly's window could lie over the player's and take the presses meant for it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    readonly Process server;

    PrivateDisplay(Process server, string name)
    {
        this.server = server;
        Name = name;
    }

    /// <summary>The DISPLAY value of the server, for example ":7".</summary>
    public string Name { get; }

    /// <summary>What a process started on this display gets in its environment.</summary>
    public IReadOnlyDictionary<string, string?> Environment => new Dictionary<string, string?> { ["DISPLAY"] = Name };

    public static PrivateDisplay Start()
    {
        TestDisplay.Require();
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server writes the display number it chose to the descriptor given; the screen is xvfb-run's default.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" })
            start.ArgumentList.Add(argument);
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("The pointer tests start an X server of their own, and Xvfb is not installed (apt-get install xvfb).", e);
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        // A server that never reports a display would hang the test; this is a safety net, not a speed check.
        if (!number.Wait(TimeSpan.FromMinutes(1)) || !int.TryParse(number.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var display))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report the display it opened.");
        }
        return new PrivateDisplay(server, ":" + display.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
