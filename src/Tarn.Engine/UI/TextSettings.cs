namespace Tarn.Engine.UI;

/// <summary>Everything the layout needs besides the string: font, size, style, placement and wrapping.</summary>
public struct TextSettings
{
    public Font? font;
    public int fontSize;
    public FontStyle fontStyle;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public float lineSpacing;
    public bool richText;
    public Color color;

    /// <summary>The rectangle to lay out in (local canvas units).</summary>
    public Rect rect;

    /// <summary>Screen pixels per canvas unit, so glyphs are rasterised at the size they appear.</summary>
    public float pixelScale;
}
