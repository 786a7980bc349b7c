using System.Globalization;
using System.Text;

namespace Tarn.Engine.Logging;

/// <summary>
/// The rich-text markup of log lines (&lt;color=…&gt;, &lt;b&gt;, &lt;i&gt;, &lt;size=…&gt; and their closing tags,
/// nested): turned into ANSI colour and weight for a terminal, or taken out for a file or a redirected stream. Text that
/// is not a well-formed tag ("List&lt;int&gt;", "&lt;color=nope&gt;") stays as it is. The tags are the text renderer's;
/// the log reads them itself, since it sits below every other part of the engine.
/// </summary>
public static class LogMarkup
{
    const string Reset = "\u001b[0m";

    /// <summary>The line without its markup.</summary>
    public static string Strip(string message) => Rewrite(message, ansi: false);

    /// <summary>The line with its markup as ANSI escape sequences, reset at the end when any was set.</summary>
    public static string ToAnsi(string message) => Rewrite(message, ansi: true);

    static string Rewrite(string message, bool ansi)
    {
        ArgumentNullException.ThrowIfNull(message);
        var first = message.IndexOf('<', StringComparison.Ordinal);
        if (first < 0) return message;
        var state = new Style();
        var text = new StringBuilder(message.Length + 16);
        text.Append(message, 0, first);
        var written = string.Empty;
        for (var i = first; i < message.Length;)
        {
            if (message[i] == '<' && TryTag(message, i, ref state, out var end))
            {
                if (ansi) written = ChangeStyle(text, written, state);
                i = end;
                continue;
            }
            var next = message.IndexOf('<', i + 1);
            if (next < 0) next = message.Length;
            text.Append(message, i, next - i);
            i = next;
        }
        if (written.Length > 0) text.Append(Reset);
        return text.ToString();
    }

    /// <summary>The open tags: bold and italic depths and the colours opened, innermost last.</summary>
    struct Style
    {
        public int Bold;
        public int Italic;
        public int Sizes;
        public List<int>? Colors;
    }

    /// <summary>Applies the tag at <paramref name="start"/> ('&lt;'); false, changing nothing, when it is not one.</summary>
    static bool TryTag(string text, int start, ref Style state, out int end)
    {
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(start + 1, close - start - 1);
        end = close + 1;
        switch (tag)
        {
            case "b": state.Bold++; return true;
            case "/b": if (state.Bold > 0) state.Bold--; return true;
            case "i": state.Italic++; return true;
            case "/i": if (state.Italic > 0) state.Italic--; return true;
            case "/size": if (state.Sizes > 0) state.Sizes--; return true;
            case "/color": if (state.Colors is { Count: > 0 } open) open.RemoveAt(open.Count - 1); return true;
        }
        if (tag.StartsWith("size="))
        {
            if (!float.TryParse(Unquote(tag[5..]), NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 1000) return false;
            state.Sizes++;
            return true;
        }
        if (!tag.StartsWith("color=") || !TryColor(Unquote(tag[6..]), out var rgb)) return false;
        (state.Colors ??= []).Add(rgb);
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    /// <summary>A colour as 0xRRGGBB: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" (alpha is dropped) or a name.</summary>
    static bool TryColor(ReadOnlySpan<char> value, out int rgb)
    {
        rgb = 0;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (3 or 4 or 6 or 8) || !int.TryParse(hex.Length > 6 ? hex[..6] : hex.Length == 4 ? hex[..3] : hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var parsed))
                return false;
            rgb = hex.Length is 3 or 4
                ? ((parsed >> 8) & 0xF) * 0x110000 + ((parsed >> 4) & 0xF) * 0x1100 + (parsed & 0xF) * 0x11
                : parsed;
            return true;
        }
        int? named = value switch
        {
            "white" => 0xFFFFFF,
            "black" => 0x000000,
            "red" => 0xFF0000,
            "green" => 0x008000,
            "lime" => 0x00FF00,
            "blue" => 0x0000FF,
            "yellow" => 0xFFFF00,
            "cyan" or "aqua" => 0x00FFFF,
            "magenta" or "fuchsia" => 0xFF00FF,
            "grey" or "gray" => 0x808080,
            "orange" => 0xFFA500,
            "purple" => 0x800080,
            "brown" => 0xA52A2A,
            "navy" => 0x000080,
            _ => null,
        };
        rgb = named ?? 0;
        return named is not null;
    }

    /// <summary>Writes the sequence of the open tags' style when it differs from <paramref name="current"/>; gives the style now set.</summary>
    static string ChangeStyle(StringBuilder text, string current, in Style state)
    {
        var style = (state.Bold > 0 ? "\u001b[1m" : "") + (state.Italic > 0 ? "\u001b[3m" : "")
            + (state.Colors is { Count: > 0 } open
                ? string.Create(CultureInfo.InvariantCulture, $"\u001b[38;2;{(open[^1] >> 16) & 0xFF};{(open[^1] >> 8) & 0xFF};{open[^1] & 0xFF}m")
                : "");
        if (style == current) return current;
        if (current.Length > 0) text.Append(Reset);
        text.Append(style);
        return style;
    }
}
