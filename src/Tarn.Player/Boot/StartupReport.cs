using System.Diagnostics;
using Tarn.Engine;

namespace Tarn.Player.Boot;

/// <summary>
/// The start-up figure of <c>--report-startup</c>: seconds from the process start (as the system recorded it, so the
/// runtime's own start counts) to the update source being ready and to the end of the first frame, printed once.
/// </summary>
internal sealed class StartupReport : IFrameHook
{
    readonly DateTime processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    double? updateSourceReady;
    bool reported;

    public static StartupReport Begin(World world)
    {
        var report = new StartupReport();
        world.AddFrameHook(FramePhase.Render, report);
        return report;
    }

    double SinceStart => (DateTime.UtcNow - processStart).TotalSeconds;

    public void UpdateSourceReady() => updateSourceReady = SinceStart;

    // The hook stays registered: taking it out while the frame walks its hooks would skip the next one.
    public void OnFrame(World w)
    {
        if (reported) return;
        reported = true;
        var firstFrame = SinceStart;
        var ready = updateSourceReady is { } seconds ? $"update source ready {seconds:F3} s, " : "";
        Console.WriteLine($"Start-up: {ready}first frame done {firstFrame:F3} s after the process started.");
    }
}
