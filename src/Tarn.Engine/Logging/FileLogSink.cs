using System.Text;

namespace Tarn.Engine.Logging;

/// <summary>
/// Appends log lines to a UTF-8 file, flushing after each line so a crash keeps what was written. The file is bounded:
/// a line repeated over and over (an error every frame) is written once and then counted, and a file that reaches
/// <see cref="FileLogOptions.MaxBytes"/> is moved aside (<see cref="RotatedPath"/>, replacing the one before) and a new
/// one begun. Lines are written without their rich-text markup.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly FileLogOptions options;
    readonly RepeatedLines repeats;
    readonly Lock gate = new();
    StreamWriter writer;
    long written;
    bool disposed;

    public FileLogSink(string path, FileLogOptions? options = null)
    {
        this.options = options ?? new FileLogOptions();
        this.options.Validate();
        Path = System.IO.Path.GetFullPath(path);
        RotatedPath = RotatedPathOf(Path);
        repeats = new RepeatedLines(this.options.RepeatSummaryInterval);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        writer = Open(Path, out written);
    }

    public string Path { get; }

    /// <summary>Where the file goes when it is full: "player.log" becomes "player.1.log".</summary>
    public string RotatedPath { get; }

    /// <summary>The file name a full log file <paramref name="path"/> is moved to.</summary>
    public static string RotatedPathOf(string path) =>
        System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path) ?? "", System.IO.Path.GetFileNameWithoutExtension(path) + ".1" + System.IO.Path.GetExtension(path));

    public void Write(in LogEntry entry)
    {
        lock (gate)
        {
            if (disposed) return;
            if (options.CollapseRepeats)
            {
                while (repeats.TryTakeSummary(entry.TimestampUtc, all: false, out var summary)) WriteLine(LogFormat.Line(summary));
                if (!repeats.Take(entry, out var evicted)) return;
                if (evicted is { } lost) WriteLine(LogFormat.Line(lost));
            }
            WriteLine(LogFormat.Line(entry));
        }
    }

    void WriteLine(string line)
    {
        line = LogMarkup.Strip(line);
        var size = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
        if (written > 0 && written + size > options.MaxBytes) Rotate();
        writer.WriteLine(line);
        writer.Flush();
        written += size;
    }

    void Rotate()
    {
        writer.Dispose();
        File.Move(Path, RotatedPath, overwrite: true);
        writer = Open(Path, out written);
    }

    static StreamWriter Open(string path, out long length)
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        length = stream.Length;
        return new StreamWriter(stream, new UTF8Encoding(false));
    }

    /// <summary>Writes the counts of the lines still being repeated, then closes the file.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            try
            {
                while (repeats.TryTakeSummary(DateTime.UtcNow, all: true, out var summary)) WriteLine(LogFormat.Line(summary));
            }
            finally
            {
                disposed = true;
                writer.Dispose();
            }
        }
    }
}

/// <summary>How a <see cref="FileLogSink"/> bounds its file.</summary>
public sealed class FileLogOptions
{
    /// <summary>The size at which the file is moved aside and a new one begun; 4 MiB unless set.</summary>
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>Whether a line written again while it is still among the recent ones is counted instead of written.</summary>
    public bool CollapseRepeats { get; init; } = true;

    /// <summary>How often a line that keeps coming gets its "… repeated N times" line.</summary>
    public TimeSpan RepeatSummaryInterval { get; init; } = TimeSpan.FromSeconds(10);

    public void Validate()
    {
        if (MaxBytes < 1024) throw new ArgumentOutOfRangeException(nameof(MaxBytes), MaxBytes, "A log file's size limit must be at least 1024 bytes.");
        if (RepeatSummaryInterval <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(RepeatSummaryInterval), RepeatSummaryInterval, "The repeat summary interval must be longer than zero.");
    }
}

/// <summary>
/// The last few distinct lines written, each with how often it came again since its last summary. A repeat is
/// counted, not written; every interval, when a slot is taken by a new line, and at the end, a line with a count
/// gets its summary: the line's first line of text followed by "… repeated N times" (or "… repeated once").
/// </summary>
internal sealed class RepeatedLines(TimeSpan interval)
{
    const int Slots = 8;
    const int HeadLength = 160;

    readonly Slot[] slots = new Slot[Slots];
    long age;

    struct Slot
    {
        public string? Message;
        public int Hash;
        public LogSeverity Severity;
        public int Count;
        public DateTime CountingSince;
        public long LastSeen;
    }

    /// <summary>
    /// Takes one pending summary: of a line whose interval has run out by <paramref name="now"/>, or of any line with
    /// a count when <paramref name="all"/> is set (at the end).
    /// </summary>
    public bool TryTakeSummary(DateTime now, bool all, out LogEntry summary)
    {
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Count == 0 || (!all && now - slots[i].CountingSince < interval)) continue;
            summary = Summary(ref slots[i], now);
            return true;
        }
        summary = default;
        return false;
    }

    /// <summary>
    /// True when the entry is to be written; false when it repeats a recent line and was counted. A new line takes the
    /// slot of the least recently seen one, whose count comes back as <paramref name="evicted"/> to be written first.
    /// </summary>
    public bool Take(in LogEntry entry, out LogEntry? evicted)
    {
        evicted = null;
        var hash = entry.Message.GetHashCode(StringComparison.Ordinal);
        age++;
        var oldest = 0;
        for (var i = 0; i < slots.Length; i++)
        {
            ref var slot = ref slots[i];
            if (slot.Message is not null && slot.Hash == hash && slot.Severity == entry.Severity && string.Equals(slot.Message, entry.Message, StringComparison.Ordinal))
            {
                if (slot.Count++ == 0) slot.CountingSince = entry.TimestampUtc;
                slot.LastSeen = age;
                return false;
            }
            if (slot.LastSeen < slots[oldest].LastSeen) oldest = i;
        }
        if (slots[oldest].Count > 0) evicted = Summary(ref slots[oldest], entry.TimestampUtc);
        slots[oldest] = new Slot { Message = entry.Message, Hash = hash, Severity = entry.Severity, LastSeen = age };
        return true;
    }

    static LogEntry Summary(ref Slot slot, DateTime now)
    {
        var message = slot.Message!;
        var end = message.AsSpan().IndexOfAny('\r', '\n');
        var head = end < 0 ? message : message[..end];
        if (head.Length > HeadLength) head = head[..HeadLength] + "…";
        var summary = new LogEntry(slot.Severity, slot.Count == 1 ? head + " … repeated once" : $"{head} … repeated {slot.Count} times", null, now);
        slot.Count = 0;
        return summary;
    }
}
