namespace Tarn.Engine.Text;

/// <summary>
/// The engine's glyph atlas: glyphs rasterised once per face, size and weight, packed in rows into RGBA pages
/// (white with coverage in alpha). A full page is followed by a new one; a page's <see cref="Texture2D.Version"/>
/// moves whenever glyphs are added, which tells the backend to upload it again.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    const int Padding = 1;

    readonly Dictionary<GlyphKey, Glyph> glyphs = [];
    readonly List<Texture2D> pages = [];
    byte[] scratch = new byte[64 * 64];
    int cursorX = Padding, cursorY = Padding, rowHeight;

    public IReadOnlyList<Texture2D> Pages => pages;

    public int GlyphCount => glyphs.Count;

    /// <summary>A glyph of a face, rasterised on first use.</summary>
    public Glyph Get(FontFace face, int glyphIndex, int pixelSize, bool bold)
    {
        var key = new GlyphKey(face.Id, glyphIndex, pixelSize, bold);
        if (glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(face, glyphIndex, pixelSize, bold);
        glyphs[key] = g;
        return g;
    }

    /// <summary>The replacement box drawn for characters no font has.</summary>
    public Glyph GetMissingBox(int pixelSize, bool bold)
    {
        var key = new GlyphKey(0, 0, pixelSize, bold);
        if (glyphs.TryGetValue(key, out var g)) return g;
        int w = Math.Max(3, (int)MathF.Round(pixelSize * 0.55f)), h = Math.Max(4, (int)MathF.Round(pixelSize * 0.7f));
        var stroke = Math.Max(1, pixelSize / (bold ? 8 : 14));
        var buffer = Scratch(w * h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                buffer[y * w + x] = x < stroke || y < stroke || x >= w - stroke || y >= h - stroke ? (byte)255 : (byte)0;
        var gap = Math.Max(1, pixelSize / 10);
        g = Place(buffer, w, h, gap, h, w + 2 * gap);
        glyphs[key] = g;
        return g;
    }

    Glyph Rasterise(FontFace face, int glyphIndex, int pixelSize, bool bold)
    {
        var scale = face.ScaleForSize(pixelSize);
        var advance = face.Advance(glyphIndex) * scale;
        face.GetBitmapBox(glyphIndex, scale, out var x0, out var y0, out var x1, out var y1);
        int w = x1 - x0, h = y1 - y0;
        // Synthetic bold smears the coverage to the right by a few pixels and widens the advance by as much.
        var embolden = bold ? Math.Max(1, (int)MathF.Round(pixelSize / 24f)) : 0;
        if (w <= 0 || h <= 0) return new Glyph(null, 0, 0, 0, 0, 0, 0, 0, 0, advance + embolden);
        var outW = w + embolden;
        var buffer = Scratch(outW * h);
        buffer.Clear();
        face.Rasterise(glyphIndex, scale, buffer, w, h, outW);
        if (embolden > 0)
        {
            for (var y = 0; y < h; y++)
            {
                var row = buffer.Slice(y * outW, outW);
                for (var x = outW - 1; x >= 0; x--)
                {
                    var v = row[x];
                    for (var k = 1; k <= embolden && x - k >= 0; k++) v = Math.Max(v, row[x - k]);
                    row[x] = v;
                }
            }
        }
        return Place(buffer, outW, h, x0, -y0, advance + embolden);
    }

    Glyph Place(ReadOnlySpan<byte> coverage, int w, int h, int offsetX, int offsetTop, float advance)
    {
        if (w + 2 * Padding > PageSize || h + 2 * Padding > PageSize) return new Glyph(null, 0, 0, 0, 0, 0, 0, 0, 0, advance);
        if (pages.Count == 0) AddPage();
        if (cursorX + w + Padding > PageSize)
        {
            cursorX = Padding;
            cursorY += rowHeight + Padding;
            rowHeight = 0;
        }
        if (cursorY + h + Padding > PageSize) AddPage();
        var page = pages[^1];
        var pixels = page.Pixels;
        for (var y = 0; y < h; y++)
        {
            var dst = ((cursorY + y) * PageSize + cursorX) * 4;
            for (var x = 0; x < w; x++, dst += 4)
            {
                pixels[dst] = 255; pixels[dst + 1] = 255; pixels[dst + 2] = 255;
                pixels[dst + 3] = coverage[y * w + x];
            }
        }
        page.Apply();
        // Rows are stored top first while texture coordinates start at the bottom.
        const float inv = 1f / PageSize;
        var g = new Glyph(page, cursorX * inv, 1f - (cursorY + h) * inv, (cursorX + w) * inv, 1f - cursorY * inv, offsetX, offsetTop, w, h, advance);
        cursorX += w + Padding;
        rowHeight = Math.Max(rowHeight, h);
        return g;
    }

    void AddPage()
    {
        var page = new Texture2D(PageSize, PageSize, $"Glyph atlas {pages.Count}");
        // Transparent white, so filtering at glyph edges never pulls in a dark fringe.
        var p = page.Pixels;
        for (var i = 0; i < p.Length; i += 4) { p[i] = 255; p[i + 1] = 255; p[i + 2] = 255; }
        pages.Add(page);
        cursorX = Padding;
        cursorY = Padding;
        rowHeight = 0;
    }

    Span<byte> Scratch(int size)
    {
        if (scratch.Length < size) scratch = new byte[Math.Max(size, scratch.Length * 2)];
        return scratch.AsSpan(0, size);
    }
}
