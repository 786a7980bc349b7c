using System.Globalization;
using System.Text;
using Tarn.Engine.Text;

namespace Tarn.Engine.Logging;

/// <summary>
/// The rich-text markup of log lines (&lt;color=…&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=…&gt; and their closing tags):
/// turned into ANSI colour and weight for a terminal, or taken out for a file or a redirected stream. Text that is
/// not a well-formed tag ("List&lt;int&gt;") stays as it is.
/// </summary>
public static class LogMarkup
{
    const string Reset = "\u001b[0m";

    // The tag reader keeps the open tags; one per thread, since any thread may write a line.
    [ThreadStatic] static RichTextParser? parser;

    /// <summary>Marks a colour the markup did not set; the terminal's own colour is kept there.</summary>
    static readonly Color32 TerminalColor = new(0, 0, 0, 0);

    /// <summary>The line without its markup.</summary>
    public static string Strip(string message) => Rewrite(message, ansi: false);

    /// <summary>The line with its markup as ANSI escape sequences, reset at the end when any was set.</summary>
    public static string ToAnsi(string message) => Rewrite(message, ansi: true);

    static string Rewrite(string message, bool ansi)
    {
        ArgumentNullException.ThrowIfNull(message);
        var first = message.IndexOf('<', StringComparison.Ordinal);
        if (first < 0) return message;
        var tags = parser ??= new RichTextParser();
        tags.Reset(TerminalColor, bold: false, italic: false, size: 1);
        var text = new StringBuilder(message.Length + 16);
        text.Append(message, 0, first);
        var style = string.Empty;
        for (var i = first; i < message.Length;)
        {
            if (message[i] == '<' && tags.TryTag(message, i, out var end))
            {
                if (ansi) style = ChangeStyle(text, style, tags);
                i = end;
                continue;
            }
            var next = message.IndexOf('<', i + 1);
            if (next < 0) next = message.Length;
            text.Append(message, i, next - i);
            i = next;
        }
        if (style.Length > 0) text.Append(Reset);
        return text.ToString();
    }

    /// <summary>Writes the sequence of the open tags' style when it differs from <paramref name="current"/>; gives the style now set.</summary>
    static string ChangeStyle(StringBuilder text, string current, RichTextParser tags)
    {
        var color = tags.Color;
        var style = (tags.Bold ? "\u001b[1m" : "") + (tags.Italic ? "\u001b[3m" : "")
            + (color.Equals(TerminalColor) ? "" : string.Create(CultureInfo.InvariantCulture, $"\u001b[38;2;{color.r};{color.g};{color.b}m"));
        if (style == current) return current;
        if (current.Length > 0) text.Append(Reset);
        text.Append(style);
        return style;
    }
}
