namespace Tarn.Testing;

/// <summary>Window tests need a display; they fail (never skip) without one, saying how to get one.</summary>
internal static class TestDisplay
{
    public static void Require()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Assert.Fail("The window tests open the player's real window and need a display, but DISPLAY is not set. "
                + "Run the tests under a virtual X server: xvfb-run -a dotnet test Tarn.slnx");
    }
}
