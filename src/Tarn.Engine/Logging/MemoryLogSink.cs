/*
 * Collects entries in a list under a lock, while the queries work on a copy taken under the same
 * lock.
 */
namespace Tarn.Engine.Logging;

/// <summary>Keeps log entries in memory, for tests and in-game consoles.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<LogEntry> entries = [];
    readonly Lock gate = new();

    public void Write(in LogEntry entry)
    {
        lock (gate) entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        // The copy lets callers enumerate unlocked; a write during enumeration of the live list
        // would make it throw.
        get { lock (gate) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogSeverity severity) => Entries.Where(e => e.Severity == severity).Select(e => e.Message);

    public bool Contains(string fragment) => Entries.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate) entries.Clear();
    }
}
