namespace Tarn.Engine.Logging;

/// <summary>
/// The engine log: information, warning, error and exception lines, fanned out to pluggable sinks.
/// Texts are written as given, rich-text markup included.
/// </summary>
public static class EngineLog
{
    static volatile ILogSink[] sinks = [new ConsoleLogSink()];
    static readonly Lock gate = new();

    /// <summary>Raised after every entry reaches the sinks; handlers run on the writing thread.</summary>
    public static event Action<LogEntry>? EntryWritten;

    public static IReadOnlyList<ILogSink> Sinks => sinks;

    /// <summary>The least severe entries written; less severe ones are dropped before any sink sees them. Everything unless set.</summary>
    public static LogSeverity MinimumSeverity { get; set; } = LogSeverity.Info;

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Replaces every sink, e.g. to silence the console in a test run.</summary>
    public static void SetSinks(params ILogSink[] replacement)
    {
        lock (gate) sinks = [.. replacement];
    }

    public static void Info(string message) => Write(LogSeverity.Info, message, null);
    public static void Warning(string message) => Write(LogSeverity.Warning, message, null);
    public static void Error(string message) => Write(LogSeverity.Error, message, null);

    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var message = context is null ? exception.ToString() : context + ": " + exception;
        Write(LogSeverity.Exception, message, exception);
    }

    public static void Write(LogSeverity severity, string message, Exception? exception)
    {
        if (severity < MinimumSeverity) return;
        var entry = new LogEntry(severity, message ?? string.Empty, exception, DateTime.UtcNow);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(entry);
            }
            catch (Exception sinkFailure) when (sinkFailure is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // A broken sink must not take the program down with it; the other sinks still get the line.
            }
        }
        EntryWritten?.Invoke(entry);
    }
}
