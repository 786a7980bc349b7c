namespace Tarn.EndToEnd.Tests;

/// <summary>What the window tests share: the display they need, and a place to keep their screenshots.</summary>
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

    /// <summary>Copies a screenshot to TestResults/Screenshots at the repository root, beside the test results.</summary>
    public static void Keep(string screenshot, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarn.slnx"))) dir = dir.Parent;
        if (dir is null) return;
        var target = Path.Combine(dir.FullName, "TestResults", "Screenshots");
        Directory.CreateDirectory(target);
        File.Copy(screenshot, Path.Combine(target, name), overwrite: true);
    }
}
