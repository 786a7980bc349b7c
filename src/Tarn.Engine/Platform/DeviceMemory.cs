/*
 * Finds the machine's total memory by reading the kernel's figure on Linux, and falls back to the
 * garbage collector's figure on other systems or when that read fails.
 */
using System.Globalization;

namespace Tarn.Engine.Platform;

/// <summary>The memory of this machine, in megabytes.</summary>
internal static class DeviceMemory
{
    public static int TotalMegabytes()
    {
        if (OperatingSystem.IsLinux() && TryReadLinuxTotal(out var megabytes)) return megabytes;
        // What the runtime may use: the machine's memory, or a container's limit.
        return (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    }

    static bool TryReadLinuxTotal(out int megabytes)
    {
        megabytes = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/meminfo"))
            {
                // "MemTotal:       16303108 kB"
                if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                var fields = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // NumberStyles.None takes digits only, so a sign or other stray character gives
                // false and the caller falls back.
                if (fields.Length < 1 || !long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kilobytes)) return false;
                // Whole megabytes, rounded down: 16303108 kB / 1024 gives 15921. The cap keeps the
                // cast from overflowing.
                megabytes = (int)Math.Min(int.MaxValue, kilobytes / 1024);
                // A total under 1024 kB rounds to 0 and counts as not read.
                return megabytes > 0;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return false;
    }
}
