namespace Tarn.Engine.Logging;

/// <summary>One line of the engine log. <see cref="Exception"/> is set for the exception severity.</summary>
public readonly record struct LogEntry(LogSeverity Severity, string Message, Exception? Exception, DateTime TimestampUtc);
