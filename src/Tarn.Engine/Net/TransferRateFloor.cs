namespace Tarn.Engine.Net;

/// <summary>
/// The slowest a transfer may be and still count as working: at least <see cref="BytesPerSecond"/> on average over
/// every <see cref="Window"/> while it runs. A peer that sends a byte now and then never looks silent to the stall
/// timer, but falls below this floor.
/// </summary>
/// <remarks>
/// The floor also bounds the whole transfer: it must end within two windows (one for the connection and the answer's
/// head, one of slack) plus the time its expected size takes at the floor's rate (<see cref="DeadlineFor"/>).
/// </remarks>
public readonly record struct TransferRateFloor
{
    public TransferRateFloor(double bytesPerSecond, TimeSpan window)
    {
        if (!(bytesPerSecond > 0) || double.IsInfinity(bytesPerSecond))
            throw new ArgumentOutOfRangeException(nameof(bytesPerSecond), bytesPerSecond, "A minimum transfer rate is a number of bytes per second above 0.");
        if (window <= TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(window), window, "The window of a minimum transfer rate must be longer than zero.");
        BytesPerSecond = bytesPerSecond;
        Window = window;
    }

    /// <summary>1 KB/s over any 30 s: a slow phone network still manages that, a drip does not.</summary>
    public static TransferRateFloor SlowPhoneNetwork { get; } = new(1024, TimeSpan.FromSeconds(30));

    public double BytesPerSecond { get; }

    public TimeSpan Window { get; }

    /// <summary>How long a transfer of <paramref name="expectedBytes"/> may take at most.</summary>
    public TimeSpan DeadlineFor(long expectedBytes)
    {
        var seconds = 2 * Window.TotalSeconds + Math.Max(0, expectedBytes) / BytesPerSecond;
        // Past a timer's range the floor's window check still ends a slow transfer.
        return seconds >= int.MaxValue / 1000.0 ? System.Threading.Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(seconds);
    }

    public override string ToString() => $"{BytesPerSecond:0.###} bytes per second over {Window.TotalSeconds:0.###} s";
}

/// <summary>
/// Watches one transfer against its <see cref="TransferRateFloor"/>: the bytes received are noted at the end of each
/// sixteenth of the window, so the bytes of the last window are one subtraction away. Fed from the transfer's thread;
/// allocates only its ring, once.
/// </summary>
internal sealed class TransferRateWatch(TransferRateFloor floor)
{
    const int SlotsPerWindow = 16;

    // Received bytes at each slot boundary, by slot number modulo the ring's length (one window and its start).
    readonly long[] receivedAt = new long[SlotsPerWindow + 1];
    readonly long slotTicks = Math.Max(1, floor.Window.Ticks / SlotsPerWindow);
    readonly long started = System.Diagnostics.Stopwatch.GetTimestamp();
    long lastSlot;

    /// <summary>Notes bytes that just arrived; the bytes of the last window when they fell below the floor, else -1.</summary>
    /// <param name="receivedBefore">Everything received before this read.</param>
    /// <param name="receivedNow">Everything received, this read included.</param>
    public long Observe(long receivedBefore, long receivedNow)
    {
        var slot = System.Diagnostics.Stopwatch.GetElapsedTime(started).Ticks / slotTicks;
        // Every boundary passed since the last read saw what had arrived before this read.
        for (var s = Math.Max(lastSlot + 1, slot - SlotsPerWindow); s <= slot; s++) receivedAt[s % receivedAt.Length] = receivedBefore;
        if (slot > lastSlot) lastSlot = slot;
        if (slot < SlotsPerWindow) return -1;
        var inWindow = receivedNow - receivedAt[(slot - SlotsPerWindow) % receivedAt.Length];
        return inWindow < floor.BytesPerSecond * floor.Window.TotalSeconds ? inWindow : -1;
    }
}
