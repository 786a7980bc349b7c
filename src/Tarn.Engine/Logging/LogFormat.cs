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
        entry.TimestampUtc.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [" + Label(entry.Severity) + "] " + Escape(entry.Message);

    /// <summary>
    /// The message with its control characters written as "\u001b" escapes, so text from outside (a list row, an
    /// answer) cannot move the cursor, recolour a terminal or rewrite a line. Line breaks ("\n", "\r\n": stack traces) and tabs stay.
    /// </summary>
    public static string Escape(string message)
    {
        var first = message.AsSpan().IndexOfAnyInRange('\0', '\u001f');
        var c1 = message.AsSpan().IndexOfAnyInRange('\u007f', '\u009f');
        if (first < 0 && c1 < 0) return message;
        var text = new System.Text.StringBuilder(message.Length + 16);
        for (var i = 0; i < message.Length; i++)
        {
            var c = message[i];
            var lineBreak = c == '\n' || (c == '\r' && i + 1 < message.Length && message[i + 1] == '\n');
            if (lineBreak || c == '\t' || !char.IsControl(c)) text.Append(c);
            else text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }
}
