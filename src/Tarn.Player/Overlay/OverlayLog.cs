using Tarn.Engine.Logging;

namespace Tarn.Player.Overlay;

/// <summary>
/// Keeps the last lines of the engine log for the overlay's console and counts errors for its badge. Written from
/// any thread; a line costs a copy of its entry into a ring, nothing more.
/// </summary>
internal sealed class OverlayLog : ILogSink
{
    public const int Capacity = 256;

    readonly LogEntry[] ring = new LogEntry[Capacity];
    readonly Lock gate = new();
    long written;
    int errors;

    /// <summary>Errors and exceptions logged since the overlay was installed.</summary>
    public int ErrorCount => Volatile.Read(ref errors);

    /// <summary>Lines written so far; grows with every line, so a view can tell when to redraw.</summary>
    public long Written { get { lock (gate) return written; } }

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            ring[written % Capacity] = entry;
            written++;
        }
        if (entry.Severity >= LogSeverity.Error) Interlocked.Increment(ref errors);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the newest kept lines at or above <paramref name="least"/> whose message
    /// contains <paramref name="search"/> (any when empty), newest last. Gives how many it filled.
    /// </summary>
    public int CopyLatest(Span<LogEntry> into, LogSeverity least, string search)
    {
        lock (gate)
        {
            var kept = (int)Math.Min(written, Capacity);
            var filled = 0;
            // Newest first from the end of the ring, then turned round so the console reads top to bottom.
            for (var i = 0; i < kept && filled < into.Length; i++)
            {
                ref readonly var entry = ref ring[(written - 1 - i) % Capacity];
                if (entry.Severity < least) continue;
                if (search.Length > 0 && !entry.Message.Contains(search, StringComparison.OrdinalIgnoreCase)) continue;
                into[filled++] = entry;
            }
            into[..filled].Reverse();
            return filled;
        }
    }
}
