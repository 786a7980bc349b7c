using System.Diagnostics;
using System.Runtime;
using Tarn.Engine;

namespace Tarn.Player.Boot;

/// <summary>
/// The start-up figure of <c>--report-startup</c>: seconds from the process start (as the system recorded it, so the
/// runtime's own start counts) to the update source being ready and to the end of the first frame, printed once,
/// with the phases of <see cref="StartupTimeline"/> and what the just-in-time compiler spent until then.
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
        StartupTimeline.Mark("first frame");
        var ready = updateSourceReady is { } seconds ? $"update source ready {seconds:F3} s, " : "";
        Console.WriteLine($"Start-up: {ready}first frame done {firstFrame:F3} s after the process started.");
        double previous = 0, previousJit = 0;
        var phases = new System.Text.StringBuilder("Start-up phases (end, length, of it JIT):");
        foreach (var (phase, at, jit) in StartupTimeline.Since(processStart))
        {
            phases.Append(System.Globalization.CultureInfo.InvariantCulture, $" {phase} {at:F3} s (+{(at - previous) * 1000:F0} ms, {jit - previousJit:F0});");
            previous = at;
            previousJit = jit;
        }
        Console.WriteLine(phases.ToString().TrimEnd(';') + ".");
        Console.WriteLine($"Start-up JIT: {JitInfo.GetCompiledMethodCount()} methods compiled in {JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms of JIT time; "
            + $"{AppDomain.CurrentDomain.GetAssemblies().Length} assemblies loaded.");
    }
}
