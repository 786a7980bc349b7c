using System.Runtime.InteropServices;

namespace Tarn.Engine.Diagnostics;

/// <summary>
/// The CPU time the calling thread has used (Linux), so that a frame's own work can be told from the time the
/// thread spent waiting for a core on a busy machine.
/// </summary>
public static partial class ThreadCpuClock
{
    const int ClockThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of CPU time this thread has used; NaN where the clock is not available.</summary>
    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ClockThreadCpuTime, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1_000_000.0;
    }
}
