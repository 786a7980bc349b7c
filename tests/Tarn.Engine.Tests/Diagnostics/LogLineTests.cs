using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests.Diagnostics;

public sealed class LogLineTests
{
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("row \u001b[31mred\u001b[0m", "row \\u001b[31mred\\u001b[0m")]
    [InlineData("cut\rforged line", "cut\\u000dforged line")]
    [InlineData("nul\0 bell\a c1\u009b", "nul\\u0000 bell\\u0007 c1\\u009b")]
    [InlineData("stack\n  at frame\tx", "stack\n  at frame\tx")]
    [InlineData("system\r\nline", "system\r\nline")]
    public void ControlCharactersFromOutside_AreEscapedInTheWrittenLine(string message, string written)
    {
        var path = Path.Combine(Path.GetTempPath(), "tarn-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            using (var sink = new FileLogSink(path)) sink.Write(new LogEntry(LogSeverity.Error, message, null, DateTime.UtcNow));
            var line = File.ReadAllText(path);
            // Compares the end only, as a time stamp comes first. The comparison is ordinal
            // because a culture-aware one may ignore control characters and hide a difference.
            Assert.EndsWith("[ERROR] " + written + Environment.NewLine, line, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
