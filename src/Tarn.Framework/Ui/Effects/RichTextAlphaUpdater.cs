using System.Text.RegularExpressions;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Carries a text's alpha into its eight-digit colour tags ("&lt;color=#RRGGBBAA&gt;"), so that fading the text
/// also fades its coloured runs. Six-digit tags are left alone.
/// </summary>
/// <remarks>
/// It runs whenever the text's vertices are marked dirty and rewrites the tags before the mesh is rebuilt. Strings
/// are immutable, so the rewritten string replaces the text without marking it dirty again; when every tag already
/// carries the alpha nothing is written and nothing is allocated.
/// </remarks>
public partial class RichTextAlphaUpdater : Component
{
    public const int ColorMax = 255;

    /// <summary>Colour tags with an alpha byte.</summary>
    public static readonly Regex RichColorReg = RichColorRegex();

    const int AlphaDigits = 2;

#pragma warning disable CA1051 // set in templates
    /// <summary>The text whose rich-text colour tags take on its alpha.</summary>
    public Text? Txt;
#pragma warning restore CA1051

    Text? registered;
    readonly Action onDirty;

    public RichTextAlphaUpdater() => onDirty = UpdateAlpha;

    [GeneratedRegex("<color=#([a-f0-9]{8})>", RegexOptions.IgnoreCase)]
    private static partial Regex RichColorRegex();

    protected override void OnEnable()
    {
        Txt ??= GetComponent<Text>();
        if (Txt is null) return;
        registered = Txt;
        Txt.RegisterDirtyVerticesCallback(onDirty);
        UpdateAlpha();
    }

    protected override void OnDisable()
    {
        registered?.UnregisterDirtyVerticesCallback(onDirty);
        registered = null;
    }

    void UpdateAlpha()
    {
        var text = registered;
        if (text is null) return;
        var rewritten = WithAlpha(text.text, Math.Clamp((int)(text.color.a * ColorMax), 0, ColorMax));
        if (!ReferenceEquals(rewritten, text.text)) text.SetTextWithoutNotify(rewritten);
    }

    /// <summary>
    /// The text with the alpha byte of every eight-digit colour tag set to <paramref name="alpha"/> (0..255, written as
    /// two lowercase hex digits); the same string when no tag changes.
    /// </summary>
    public static string WithAlpha(string text, int alpha)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hi = HexDigit(alpha >> 4);
        var lo = HexDigit(alpha & 0xF);
        char[]? changed = null;
        foreach (var match in RichColorReg.EnumerateMatches(text))
        {
            // The alpha byte is the last two of the eight digits, just before the closing '>'.
            var at = match.Index + match.Length - 1 - AlphaDigits;
            if (text[at] == hi && text[at + 1] == lo) continue;
            changed ??= text.ToCharArray();
            changed[at] = hi;
            changed[at + 1] = lo;
        }
        return changed is null ? text : new string(changed);
    }

    static char HexDigit(int v) => (char)(v < 10 ? '0' + v : 'a' + v - 10);
}
