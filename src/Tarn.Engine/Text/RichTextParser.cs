/*
 * Tracks the colour, size, bold and italic in force while a caller walks a string. Reset loads the
 * base style and must run first, because Color and Size read the top of stacks that start empty.
 * At a '<' the caller tries TryTag, which either updates the state and reports where the tag ends,
 * or returns false so that the characters stay literal text.
 */
using System.Globalization;

namespace Tarn.Engine.Text;

/// <summary>
/// Reads rich-text tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a colour name, &lt;b&gt;, &lt;i&gt; and
/// &lt;size=N&gt;, each with its closing tag, nested. Anything that is not a well-formed tag is left as text.
/// </summary>
internal sealed class RichTextParser
{
    /// <summary>
    /// The bottom entry is the base value and closing tags never pop it, so after Reset both stacks
    /// hold at least one entry.
    /// </summary>
    readonly List<Color32> colors = [];
    readonly List<float> sizes = [];
    /// <summary>
    /// Nesting is counted apart from the base flags, so a closing b tag cannot switch off a bold
    /// base style.
    /// </summary>
    int boldDepth, italicDepth;
    bool baseBold, baseItalic;

    public float BaseSize { get; private set; }

    public Color32 Color => colors[^1];

    public float Size => sizes[^1];

    public bool Bold => baseBold || boldDepth > 0;

    public bool Italic => baseItalic || italicDepth > 0;

    public void Reset(Color32 color, bool bold, bool italic, float size)
    {
        baseItalic = italic;
        italicDepth = 0;
        colors.Clear();
        colors.Add(color);
        sizes.Clear();
        sizes.Add(size);
        BaseSize = size;
        baseBold = bold;
        boldDepth = 0;
    }

    /// <summary>Applies the tag starting at <paramref name="start"/> ('&lt;'); returns false, changing nothing, if it is not one.</summary>
    public bool TryTag(string text, int start, out int end)
    {
        end = start;
        var close = text.IndexOf('>', start + 1);
        if (close < 0) return false;
        var tag = text.AsSpan(start + 1, close - start - 1);
        // Set before the tag is recognised, so callers may use end only when the result is true.
        end = close + 1;
        switch (tag)
        {
            case "b": boldDepth++; return true;
            // A surplus closing tag changes nothing yet still returns true, so it is dropped from
            // the visible text.
            case "/b": if (boldDepth > 0) boldDepth--; return true;
            case "i": italicDepth++; return true;
            case "/i": if (italicDepth > 0) italicDepth--; return true;
            case "/color": if (colors.Count > 1) colors.RemoveAt(colors.Count - 1); return true;
            case "/size": if (sizes.Count > 1) sizes.RemoveAt(sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = Unquote(tag[6..]);
            if (!TryColor(value, out var c)) return false;
            colors.Add(c);
            return true;
        }
        if (tag.StartsWith("size="))
        {
            var value = Unquote(tag[5..]);
            // The negated comparison also rejects NaN and the upper bound rejects infinity. An
            // accepted size replaces the current one rather than scaling it.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || size > 1000) return false;
            sizes.Add(size);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one matching pair only; mismatched quotes stay in the value and make it fail to
    /// parse.
    /// </summary>
    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;

    static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            if (!Engine.Color.TryParseHex(value, out var parsed)) return false;
            color = parsed.ToColor32();
            return true;
        }
        (byte r, byte g, byte b)? named = value switch
        {
            "white" => (255, 255, 255),
            "black" => (0, 0, 0),
            "red" => (255, 0, 0),
            "green" => (0, 128, 0),
            "lime" => (0, 255, 0),
            "blue" => (0, 0, 255),
            "yellow" => (255, 255, 0),
            "cyan" or "aqua" => (0, 255, 255),
            "magenta" or "fuchsia" => (255, 0, 255),
            "grey" or "gray" => (128, 128, 128),
            "orange" => (255, 165, 0),
            "purple" => (128, 0, 128),
            "brown" => (165, 42, 42),
            "navy" => (0, 0, 128),
            _ => null,
        };
        if (named is not { } n) return false;
        color = new Color32(n.r, n.g, n.b, 255);
        return true;
    }
}
