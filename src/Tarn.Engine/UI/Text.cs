using Tarn.Engine.Serialization;
using Tarn.Engine.Text;

namespace Tarn.Engine.UI;

/// <summary>
/// Draws a string with a font stack (its own font, then the world's fallback fonts), rich-text tags, alignment,
/// wrapping and line spacing: one quad of six vertices per visible glyph.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    /// <summary>The text shown; with rich text on, its markup tags are obeyed rather than shown.</summary>
    [SerializeField("text")]
    string textValue = "";
    /// <summary>The font the text is set in.</summary>
    [SerializeField("font")]
    Font? fontValue;
    /// <summary>Size of the glyphs in canvas units, 0 to 1000.</summary>
    [SerializeField("fontSize")]
    int fontSizeValue = 14;
    /// <summary>Normal, bold, italic, or bold and italic.</summary>
    [SerializeField("fontStyle")]
    FontStyle fontStyleValue;
    /// <summary>Where the lines sit in the rectangle, vertically and horizontally.</summary>
    [SerializeField("alignment")]
    TextAnchor alignmentValue;
    /// <summary>Wrap breaks lines at the rectangle's width; Overflow lets them run past it.</summary>
    [SerializeField("horizontalOverflow")]
    HorizontalWrapMode horizontalOverflowValue;
    /// <summary>Truncate drops lines below the rectangle; Overflow draws them past it.</summary>
    [SerializeField("verticalOverflow")]
    VerticalWrapMode verticalOverflowValue;
    /// <summary>Distance between lines as a multiple of the font's line height.</summary>
    [SerializeField("lineSpacing")]
    float lineSpacingValue = 1f;
    /// <summary>Reads markup tags in the text instead of showing them.</summary>
    [SerializeField("supportRichText")]
    bool supportRichTextValue = true;

    public string text
    {
        get => textValue;
        set
        {
            // Null becomes an empty string before the comparison, so assigning null to an already
            // empty text causes no rebuild.
            value ??= "";
            if (string.Equals(textValue, value, StringComparison.Ordinal)) return;
            textValue = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// Compared by reference: only a different Font instance, or a change to or from null, marks
    /// the mesh dirty.
    /// </summary>
    public Font? font { get => fontValue; set { if (!ReferenceEquals(fontValue, value)) { fontValue = value; SetVerticesDirty(); } } }

    /// <summary>
    /// Clamped before the comparison, so setting 1500 on a text that is already at 1000 changes
    /// nothing.
    /// </summary>
    public int fontSize { get => fontSizeValue; set => Set(ref fontSizeValue, Math.Clamp(value, 0, 1000)); }

    public FontStyle fontStyle { get => fontStyleValue; set => Set(ref fontStyleValue, value); }

    public TextAnchor alignment { get => alignmentValue; set => Set(ref alignmentValue, value); }

    public HorizontalWrapMode horizontalOverflow { get => horizontalOverflowValue; set => Set(ref horizontalOverflowValue, value); }

    public VerticalWrapMode verticalOverflow { get => verticalOverflowValue; set => Set(ref verticalOverflowValue, value); }

    public float lineSpacing { get => lineSpacingValue; set => Set(ref lineSpacingValue, value); }

    public bool supportRichText { get => supportRichTextValue; set => Set(ref supportRichTextValue, value); }

    /// <summary>Replaces the string without marking the mesh dirty: for callbacks that run while a rebuild is already pending.</summary>
    public void SetTextWithoutNotify(string value) => textValue = value ?? "";

    /// <summary>The width of the longest line without wrapping, in canvas units.</summary>
    public float preferredWidth => Measure(wrapForHeight: false).X;

    /// <summary>The height of all lines when wrapped at the rectangle's width.</summary>
    public float preferredHeight => Measure(wrapForHeight: true).Y;

    public float minWidth => 0;

    public float flexibleWidth => -1;

    public float minHeight => 0;

    public float flexibleHeight => -1;

    public int layoutPriority => 0;

    // The sizes are measured when asked for.
    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public override Texture2D? mainTexture
    {
        get
        {
            // The atlas pages belong to the world's text system, not to this text. The first one
            // stands for the text as a whole, and there is none until a page exists.
            var pages = TextSystem.Of(gameObject.World).AtlasPages;
            return pages.Count > 0 ? pages[0] : null;
        }
    }

    /// <summary>
    /// Unlike an image without a sprite, a text without a font counts as having something missing.
    /// </summary>
    internal override string? MissingAsset => fontValue switch
    {
        null => "font (none is set)",
        { IsDestroyed: true } f => $"font '{f.name}'",
        _ => null,
    };

    /// <summary>
    /// The pixel scale is part of the layout settings, so the glyphs must be laid out again even
    /// though the string and rectangle are unchanged.
    /// </summary>
    internal override void OnPixelScaleChanged() => SetVerticesDirty();

    protected override void OnPopulateMesh(UIMesh toFill)
    {
        var settings = Settings();
        if (!TextLayout.Of(gameObject.World).Build(textValue, settings, toFill)) toFill.Clear();
    }

    System.Numerics.Vector2 Measure(bool wrapForHeight) =>
        TextLayout.Of(gameObject.World).MeasurePreferred(textValue, Settings(), wrapForHeight);

    /// <summary>
    /// Built anew for each call, because the colour, rectangle and pixel scale are read at that
    /// moment and can change without passing through the setters here.
    /// </summary>
    TextSettings Settings() => new()
    {
        font = fontValue,
        fontSize = fontSizeValue,
        fontStyle = fontStyleValue,
        alignment = alignmentValue,
        horizontalOverflow = horizontalOverflowValue,
        verticalOverflow = verticalOverflowValue,
        lineSpacing = lineSpacingValue,
        richText = supportRichTextValue,
        color = color,
        rect = rectTransform.rect,
        pixelScale = PixelScale,
    };

    /// <summary>
    /// Skips the dirty mark for an equal value, since a needless one would run the whole text
    /// layout again.
    /// </summary>
    void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
    }
}
