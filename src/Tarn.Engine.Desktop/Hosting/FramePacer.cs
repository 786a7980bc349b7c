using System.Diagnostics;

namespace Tarn.Engine.Desktop.Hosting;

/// <summary>Waits for the start of the next frame without spinning a core and without the millisecond truncation of a plain sleep.</summary>
internal static class FramePacer
{
    public static void WaitFor(TimeSpan wait)
    {
        if (wait <= TimeSpan.Zero) return;
        var until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        // Sleep in whole milliseconds while more than one remains, then yield for the last fraction.
        while (true)
        {
            var remaining = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), until);
            if (remaining <= TimeSpan.Zero) return;
            // The pacer is the one place frame code sleeps: between frames, with the frame's work done.
#pragma warning disable RS0030
            if (remaining > TimeSpan.FromMilliseconds(1.5)) Thread.Sleep(remaining - TimeSpan.FromMilliseconds(1));
#pragma warning restore RS0030
            else Thread.Yield();
        }
    }
}
