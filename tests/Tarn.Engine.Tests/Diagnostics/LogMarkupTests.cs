/*
 * Tests how rich-text tags in log messages are treated: LogMarkup strips them or turns them into
 * ANSI sequences, and the sinks choose between the two. The console sink colours its output when
 * told that it writes to a terminal, while the file sink strips the tags. The tests first pin the
 * conversion itself, then what each sink writes.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests.Diagnostics;

public sealed class LogMarkupTests
{
    const string Esc = "\u001b";

    /// <summary>
    /// ANSI has one reset for all styles, so a change inside open tags resets and then reapplies
    /// what is still open: after &lt;/b&gt; within red comes a reset and red again. Short colours
    /// double each digit and drop the alpha, so #0F08 becomes 0;255;0. A size tag vanishes without
    /// a code, and a colour of five digits is no valid length and stays as text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain")]
    [InlineData("<color=#FF8000>[SYS:]x</color>", "[SYS:]x", Esc + "[38;2;255;128;0m[SYS:]x" + Esc + "[0m")]
    [InlineData("a <b>bold</b> b", "a bold b", "a " + Esc + "[1mbold" + Esc + "[0m b")]
    [InlineData("<color=red><b>x</b>y</color>", "xy",
        Esc + "[38;2;255;0;0m" + Esc + "[0m" + Esc + "[1m" + Esc + "[38;2;255;0;0mx" + Esc + "[0m" + Esc + "[38;2;255;0;0my" + Esc + "[0m")]
    [InlineData("<color=#0F08>short</color> <size=40>big</size>", "short big", Esc + "[38;2;0;255;0mshort" + Esc + "[0m big")]
    // A tag left open is closed at the end of the line.
    [InlineData("<i>x", "x", Esc + "[3mx" + Esc + "[0m")]
    // What is not a well-formed tag is text.
    [InlineData("List<int> < 3 <color=nope> <color=#12345> <size=-1>", "List<int> < 3 <color=nope> <color=#12345> <size=-1>", "List<int> < 3 <color=nope> <color=#12345> <size=-1>")]
    public void Markup_IsStrippedOrTurnedIntoAnsi(string message, string stripped, string ansi)
    {
        Assert.Equal(stripped, LogMarkup.Strip(message));
        Assert.Equal(ansi, LogMarkup.ToAnsi(message));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheConsole_ColoursOnlyATerminal_AndSendsProblemsToTheErrorStream(bool terminal)
    {
        using var output = new StringWriter();
        using var problems = new StringWriter();
        // Passing the terminal flag in, along with string writers, makes both modes testable
        // without a real console.
        var sink = new ConsoleLogSink(output, problems, terminal);

        sink.Write(new LogEntry(LogSeverity.Info, "<color=#00FF00>ok</color>", null, DateTime.UtcNow));
        sink.Write(new LogEntry(LogSeverity.Error, "<b>bad</b> \u001b[2J", null, DateTime.UtcNow));

        // The error was written later, yet the info line still ends this stream, so the error did
        // not go here as well.
        Assert.EndsWith("[INFO] " + (terminal ? LogMarkup.ToAnsi("<color=#00FF00>ok</color>") : "ok") + Environment.NewLine, output.ToString(), StringComparison.Ordinal);
        // The message's own escape characters stay escaped; only the markup becomes colour.
        Assert.EndsWith("[ERROR] " + (terminal ? LogMarkup.ToAnsi("<b>bad</b> \\u001b[2J") : "bad \\u001b[2J") + Environment.NewLine, problems.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheLogFile_HoldsTheLinesWithoutMarkup()
    {
        var path = Path.Combine(Path.GetTempPath(), "tarn-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // Disposing the sink at the end of this statement releases the file before it is read
            // and deleted.
            using (var sink = new FileLogSink(path)) sink.Write(new LogEntry(LogSeverity.Info, "<color=#FF8000>[SYS:]started</color>", null, DateTime.UtcNow));
            Assert.EndsWith("[INFO] [SYS:]started" + Environment.NewLine, File.ReadAllText(path), StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
