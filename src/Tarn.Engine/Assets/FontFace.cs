using StbTrueTypeSharp;

namespace Tarn.Engine;

/// <summary>A parsed TrueType face: glyph lookup, metrics and rasterising, over the TrueType library.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    static int nextId;

    readonly StbTrueType.stbtt_fontinfo info;
    readonly Dictionary<int, int> glyphByCodepoint = [];

    FontFace(StbTrueType.stbtt_fontinfo info)
    {
        this.info = info;
        Id = Interlocked.Increment(ref nextId);
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        UnitsPerEm = 1f / StbTrueType.stbtt_ScaleForMappingEmToPixels(info, 1f);
    }

    public static FontFace Parse(byte[] data, string? name)
    {
        StbTrueType.stbtt_fontinfo? info = null;
        try
        {
            if (data.Length >= 12) info = StbTrueType.CreateFont(data, 0);
        }
        catch (Exception e) when (e is IndexOutOfRangeException or ArgumentException or NullReferenceException or AccessViolationException)
        {
            info = null;
        }
        if (info is null) throw new InvalidDataException($"Font '{name}' is not a readable TrueType font ({data.Length} bytes).");
        return new FontFace(info);
    }

    /// <summary>Unique per face, for glyph cache keys.</summary>
    public int Id { get; }

    public int Ascent { get; }

    public int Descent { get; }

    public int LineGap { get; }

    public float UnitsPerEm { get; }

    /// <summary>Font units to pixels for a size given as the em height in pixels.</summary>
    public float ScaleForSize(float pixelSize) => pixelSize / UnitsPerEm;

    /// <summary>The glyph index for a character; 0 when the face has none.</summary>
    public int FindGlyph(int codepoint)
    {
        if (glyphByCodepoint.TryGetValue(codepoint, out var g)) return g;
        g = StbTrueType.stbtt_FindGlyphIndex(info, codepoint);
        glyphByCodepoint[codepoint] = g;
        return g;
    }

    /// <summary>Horizontal advance in font units.</summary>
    public int Advance(int glyph)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return advance;
    }

    public int Kerning(int left, int right) => StbTrueType.stbtt_GetGlyphKernAdvance(info, left, right);

    /// <summary>The pixel box of a glyph at a scale: offsets from the pen on the baseline, y downward.</summary>
    public void GetBitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int a, b, c, d;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &a, &b, &c, &d);
        x0 = a; y0 = b; x1 = c; y1 = d;
    }

    /// <summary>Rasterises a glyph into an 8-bit coverage buffer of the given box size (rows top first).</summary>
    public void Rasterise(int glyph, float scale, Span<byte> coverage, int width, int height, int stride)
    {
        fixed (byte* p = coverage)
            StbTrueType.stbtt_MakeGlyphBitmap(info, p, width, height, stride, scale, scale, glyph);
    }

    public void Dispose() => info.Dispose();
}
