namespace Tarn.EndToEnd.Tests;

/// <summary>What the window tests share: the display they need.</summary>
internal static class WindowTests
{
    /// <summary>Window tests open the player's real window; they fail (never skip) without a display, saying how to get one.</summary>
    public static void RequireDisplay()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("The window tests open the player's real window and need a display, but DISPLAY is not set. "
                + "Run the tests under a virtual X server: xvfb-run -a dotnet test tests/Tarn.EndToEnd.Tests");
    }
}
