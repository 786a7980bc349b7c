namespace Tarn.Engine.Logging;

/// <summary>
/// Writes information to standard output and warnings and errors to standard error. A stream that is a terminal
/// shows the lines' markup as ANSI colour and weight; a redirected one (a pipe, a file) gets the lines without it,
/// and so does a terminal when NO_COLOR is set or TERM is "dumb".
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    readonly TextWriter? output;
    readonly TextWriter? problems;
    readonly bool outputInColour;
    readonly bool problemsInColour;

    /// <summary>The process's standard output and error, in colour where each is a terminal.</summary>
    public ConsoleLogSink()
    {
        var plainTerminal = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
            || string.Equals(Environment.GetEnvironmentVariable("TERM"), "dumb", StringComparison.Ordinal);
        outputInColour = !plainTerminal && !Console.IsOutputRedirected;
        problemsInColour = !plainTerminal && !Console.IsErrorRedirected;
    }

    /// <summary>Writes to the given writers, in colour or not.</summary>
    public ConsoleLogSink(TextWriter output, TextWriter problems, bool inColour)
    {
        this.output = output ?? throw new ArgumentNullException(nameof(output));
        this.problems = problems ?? throw new ArgumentNullException(nameof(problems));
        outputInColour = problemsInColour = inColour;
    }

    public void Write(in LogEntry entry)
    {
        var isInfo = entry.Severity == LogSeverity.Info;
        // The console's writers are looked up on every line: a test or host may have replaced them.
        var writer = isInfo ? output ?? Console.Out : problems ?? Console.Error;
        var line = LogFormat.Line(entry);
        writer.WriteLine((isInfo ? outputInColour : problemsInColour) ? LogMarkup.ToAnsi(line) : LogMarkup.Strip(line));
    }
}
