/*
 * Formats an entry as the single text line that the console and file sinks write, such as
 * "09:05:07.120 [WARN] text", in culture-independent form.
 */
using System.Globalization;

namespace Tarn.Engine.Logging;

internal static class LogFormat
{
    public static string Label(LogSeverity severity) => severity switch
    {
        LogSeverity.Info => "INFO",
        LogSeverity.Warning => "WARN",
        LogSeverity.Error => "ERROR",
        _ => "EXCEPTION",
    };

    public static string Line(in LogEntry entry) =>
        entry.TimestampUtc.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + Label(entry.Severity) + "] " + entry.Message;
}
