namespace Tarn.Engine.Text;

/// <summary>
/// A rasterised glyph in an atlas page: where its pixels are, where they sit relative to the pen on the baseline
/// (pixels, y upward) and how far the pen moves on.
/// </summary>
internal readonly struct Glyph
{
    public readonly Texture2D? Page;
    public readonly float U0, V0, U1, V1;
    public readonly int OffsetX, OffsetTop, Width, Height;
    public readonly float Advance;

    public Glyph(Texture2D? page, float u0, float v0, float u1, float v1, int offsetX, int offsetTop, int width, int height, float advance)
    {
        Page = page;
        U0 = u0; V0 = v0; U1 = u1; V1 = v1;
        OffsetX = offsetX;
        OffsetTop = offsetTop;
        Width = width;
        Height = height;
        Advance = advance;
    }

    public bool HasPixels => Page is not null && Width > 0 && Height > 0;
}

/// <summary>Cache key of a glyph: face (0 for the replacement box), glyph index, pixel size and emboldening.</summary>
internal readonly record struct GlyphKey(int FaceId, int GlyphIndex, int PixelSize, bool Bold);
