/*
 * Carries the outcome of the rules for one request as plain values, where false, zero or null
 * means that the fault is off. The two properties sum these up, and Describe turns them into log
 * text.
 */
namespace Tarn.Service.Faults;

/// <summary>The faults chosen for one request.</summary>
internal readonly record struct FaultPlan(
    bool Refuse,
    bool ServerError,
    TimeSpan Delay,
    int ThrottleBytesPerSecond,
    TruncateFault? Truncate,
    int CorruptBytes,
    int DripBytesPerSecond = 0,
    bool IgnoreRange = false)
{
    public bool HasBodyFaults => ThrottleBytesPerSecond > 0 || Truncate is not null || CorruptBytes > 0 || DripBytesPerSecond > 0;

    /// <summary>
    /// IgnoreRange is tested apart because it changes how the request is read, not how the body is
    /// sent.
    /// </summary>
    public bool IsEmpty => !Refuse && !ServerError && Delay == TimeSpan.Zero && !HasBodyFaults && !IgnoreRange;

    /// <summary>A short list of the faults for the request log, empty when there are none.</summary>
    public string Describe()
    {
        if (IsEmpty)
        {
            return "";
        }

        var parts = new List<string>(4);
        if (Refuse)
        {
            parts.Add("refuse");
        }

        // The text is rounded to whole milliseconds, so a delay of 0.4 ms is listed as "delay
        // 0ms".
        if (Delay > TimeSpan.Zero)
        {
            parts.Add($"delay {Delay.TotalMilliseconds:0}ms");
        }

        if (ServerError)
        {
            parts.Add("server-error");
        }

        if (Truncate is not null)
        {
            parts.Add("truncate");
        }

        if (CorruptBytes > 0)
        {
            parts.Add($"corrupt {CorruptBytes}B");
        }

        if (ThrottleBytesPerSecond > 0)
        {
            parts.Add($"throttle {ThrottleBytesPerSecond}B/s");
        }

        if (DripBytesPerSecond > 0)
        {
            parts.Add($"drip {DripBytesPerSecond}B/s");
        }

        if (IgnoreRange)
        {
            parts.Add("ignore-range");
        }

        // The leading space lets the text follow other log text directly, for example " [fault:
        // delay 1500ms, corrupt 3B]".
        return " [fault: " + string.Join(", ", parts) + "]";
    }
}
