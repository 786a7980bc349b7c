// Draws the title screen's release banners: the shipped release's (samples/content) and the winter-sale patch's
// (samples/patch). Shapes, gradients and text only, so the pictures are the project's own. Run from the repository
// root with `dotnet run samples/draw-banners.cs`; the PNGs are committed.
#:package StbTrueTypeSharp
#:package StbImageWriteSharp
#:property AllowUnsafeBlocks=true
#:property TreatWarningsAsErrors=false
#:property AnalysisLevel=none

using StbImageWriteSharp;
using StbTrueTypeSharp;

// Builds two banners in memory and writes them as PNGs, using paths relative to the working
// directory. Release and WinterSale paint back to front on a fresh Canvas, so the order of their
// calls decides what covers what. The Canvas shapes work out how much of a pixel they cover and
// pass that as alpha to Blend, which alone changes the pixel array. Text asks Font.Layout for
// placed coverage bitmaps and sends them through Glyph to the same Blend. Save then turns the
// floats into bytes.
const int Width = 840, Height = 200;
const string Fonts = "src/Tarn.Player/Data/Resources/Fonts/";
// Layout takes its glyphs from the one font it is given, with no fallback, so the Chinese lines
// are drawn with cjk and the Latin ones with bold.
var bold = Font.Load(Fonts + "DejaVuSans-Bold.ttf");
var cjk = Font.Load(Fonts + "DroidSansFallbackFull.ttf");

Release(bold, cjk).Save("samples/content/Textures/Release/Banner.png");
WinterSale(bold, cjk).Save("samples/patch/Textures/Release/Banner.png");

// The shipped release: a mountain lake at dusk under the game's name.
static Canvas Release(Font bold, Font cjk)
{
    var c = new Canvas(Width, Height);
    c.VerticalGradient(0, 130, (0x1B, 0x3A, 0x5C), (0xF0, 0xA0, 0x50));
    c.Disc(640, 118, 46, (0xFF, 0xE6, 0xA0), 1f);
    c.Disc(640, 118, 70, (0xFF, 0xD0, 0x80), 0.25f);
    c.Polygon([(0, 130), (90, 70), (170, 112), (280, 40), (390, 118), (470, 86), (560, 130)], (0x3A, 0x4E, 0x72), 1f);
    c.Polygon([(420, 130), (540, 64), (620, 104), (720, 52), (840, 112), (840, 130)], (0x2E, 0x40, 0x62), 1f);
    // The snow caps reuse the peaks' own points, (280, 40) here and (720, 52) below; a peak that
    // moves must take its cap along.
    c.Polygon([(262, 52), (280, 40), (298, 52), (288, 56), (280, 50), (272, 56)], (0xF4, 0xF0, 0xE8), 1f);
    c.Polygon([(704, 63), (720, 52), (736, 63), (727, 66), (720, 60), (713, 66)], (0xF4, 0xF0, 0xE8), 1f);
    // The lake mirrors the sky, darker, with the sun's glitter.
    c.VerticalGradient(130, Height, (0xC0, 0x78, 0x48), (0x14, 0x2A, 0x44));
    // The strips narrow, fade and drift left going down: the first is 80 wide at (600, 138) with
    // alpha 0.6, the last 26 wide at (582, 186) with alpha 0.18.
    for (var i = 0; i < 7; i++) c.Rect(600 + i % 3 * 14 - i * 3, 138 + i * 8, 80 - i * 9, 2, (0xFF, 0xE0, 0xA0), 0.6f - i * 0.07f);
    c.Text(bold, "TARN", 40, 28, 86, (0xFF, 0xF1, 0xC2), (0xE8, 0x91, 0x3A), shadow: true);
    c.Text(cjk, "首个版本", 44, 132, 30, (0xF2, 0xEE, 0xDD), (0xF2, 0xEE, 0xDD), shadow: true);
    c.Text(bold, "FIRST RELEASE", 172, 138, 22, (0xF2, 0xEE, 0xDD), (0xD8, 0xCC, 0xB0), shadow: true);
    c.Frame(4, (0xF2, 0xEE, 0xDD), 0.85f);
    return c;
}

// The patch: a snowy night, a price tag and the sale's name in both languages.
static Canvas WinterSale(Font bold, Font cjk)
{
    var c = new Canvas(Width, Height);
    c.VerticalGradient(0, Height, (0x24, 0x16, 0x5A), (0x5E, 0x8C, 0xD8));
    // The fixed seed repeats the same snow on a rerun. Each flake draws x, y, radius and alpha in
    // that order, so another call in between would shift the flakes after it.
    var random = new Random(2);
    for (var i = 0; i < 60; i++) c.Disc(random.Next(Width), random.Next(150), 1 + random.NextSingle() * 1.6f, (0xFF, 0xFF, 0xFF), 0.35f + random.NextSingle() * 0.5f);
    c.Polygon([(0, 200), (0, 150), (120, 128), (260, 146), (400, 122), (560, 150), (700, 126), (840, 142), (840, 200)], (0xC8, 0xDC, 0xF4), 1f);
    c.Polygon([(0, 200), (0, 172), (180, 158), (330, 176), (500, 160), (660, 178), (840, 164), (840, 200)], (0xF4, 0xF8, 0xFF), 1f);
    foreach (var (x, y, r) in new[] { (560f, 40f, 18f), (610f, 110f, 11f), (470f, 26f, 9f), (790f, 30f, 13f), (380f, 62f, 8f), (430f, 108f, 7f) })
        c.Snowflake(x, y, r, (0xFF, 0xFF, 0xFF), 0.9f);
    // The price tag, hung from a string.
    c.Line(720, 0, 720, 52, 2, (0xF4, 0xF0, 0xE8), 0.9f);
    c.Polygon([(660, 62), (700, 48), (740, 48), (780, 62), (780, 150), (660, 150)], (0xD8, 0x30, 0x48), 1f);
    // The tag's hole is a disc in the sky's top colour painted over the tag, not a cut-out, so it
    // has to change with that colour.
    c.Disc(720, 64, 7, (0x24, 0x16, 0x5A), 1f);
    c.Text(bold, "-20%", 674, 86, 40, (0xFF, 0xFF, 0xFF), (0xFF, 0xE0, 0xE8), shadow: false);
    c.Text(bold, "OFF", 698, 124, 20, (0xFF, 0xE0, 0xE8), (0xFF, 0xE0, 0xE8), shadow: false);
    c.Text(cjk, "冬季促销", 36, 18, 70, (0xFF, 0xFF, 0xFF), (0xC8, 0xE0, 0xFF), shadow: true);
    c.Text(bold, "WINTER SALE", 40, 100, 42, (0xFF, 0xF1, 0xC2), (0xE8, 0x91, 0x3A), shadow: true);
    c.Text(bold, "PATCH 2", 44, 158, 18, (0x3A, 0x40, 0x80), (0x3A, 0x40, 0x80), shadow: false);
    c.Frame(4, (0xF4, 0xF8, 0xFF), 0.9f);
    return c;
}

/// <summary>An RGBA picture drawn in floating point, blended over itself.</summary>
sealed class Canvas(int width, int height)
{
    /// <summary>
    /// Four floats a pixel (R, G, B, A) from 0 to 1, row by row from the top. All start at zero,
    /// transparent black, which would darken a translucent shape; both banners therefore first
    /// cover the whole canvas with opaque gradients.
    /// </summary>
    readonly float[] pixels = new float[width * height * 4];

    void Blend(int x, int y, (int R, int G, int B) colour, float alpha)
    {
        // Pixels off the canvas are dropped here, so shapes may run over the edges without
        // clipping themselves.
        if (x < 0 || y < 0 || x >= width || y >= height || alpha <= 0) return;
        alpha = Math.Min(alpha, 1f);
        var i = (y * width + x) * 4;
        pixels[i] += (colour.R / 255f - pixels[i]) * alpha;
        pixels[i + 1] += (colour.G / 255f - pixels[i + 1]) * alpha;
        pixels[i + 2] += (colour.B / 255f - pixels[i + 2]) * alpha;
        pixels[i + 3] += (1f - pixels[i + 3]) * alpha;
    }

    /// <summary>
    /// The bottom row is exclusive. Dividing by one less than the height gives the last row exactly
    /// the end colour: from 0 to 130, row 129 gets 129 / 129 = 1. The span must be at least two
    /// rows, or the division is by zero.
    /// </summary>
    public void VerticalGradient(int top, int bottom, (int, int, int) from, (int, int, int) to)
    {
        for (var y = top; y < bottom; y++)
            for (var x = 0; x < width; x++) Blend(x, y, Mix(from, to, (y - top) / (float)(bottom - top - 1)), 1f);
    }

    public void Rect(int x, int y, int w, int h, (int, int, int) colour, float alpha)
    {
        for (var py = y; py < y + h; py++)
            for (var px = x; px < x + w; px++) Blend(px, py, colour, alpha);
    }

    public void Frame(int thickness, (int, int, int) colour, float alpha)
    {
        Rect(0, 0, width, thickness, colour, alpha);
        Rect(0, height - thickness, width, thickness, colour, alpha);
        // The side bars leave out the rows of the top and bottom bars; otherwise the corners would
        // be blended twice, and alpha 0.85 would become about 0.98 there.
        Rect(0, thickness, thickness, height - 2 * thickness, colour, alpha);
        Rect(width - thickness, thickness, thickness, height - 2 * thickness, colour, alpha);
    }

    /// <summary>A disc with a one-pixel soft edge.</summary>
    public void Disc(float cx, float cy, float r, (int, int, int) colour, float alpha)
    {
        for (var y = (int)(cy - r - 1); y <= cy + r + 1; y++)
            for (var x = (int)(cx - r - 1); x <= cx + r + 1; x++)
            {
                // Distance is measured from the pixel's centre, hence the half added to x and y.
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                // Coverage falls from 1 at half a pixel inside the radius to 0 at half a pixel
                // outside; a centre exactly on the edge gets 0.5.
                Blend(x, y, colour, alpha * Math.Clamp(r - d + 0.5f, 0, 1));
            }
    }

    /// <summary>A filled polygon (even-odd rule), 4 × 4 samples a pixel.</summary>
    public void Polygon((float X, float Y)[] points, (int, int, int) colour, float alpha)
    {
        var minY = (int)points.Min(p => p.Y);
        var maxY = (int)MathF.Ceiling(points.Max(p => p.Y));
        var minX = (int)points.Min(p => p.X);
        var maxX = (int)MathF.Ceiling(points.Max(p => p.X));
        for (var y = minY; y < maxY; y++)
            for (var x = minX; x < maxX; x++)
            {
                var inside = 0;
                // The samples sit at 0.125, 0.375, 0.625 and 0.875 of the pixel both ways; 8 of 16
                // inside gives half the alpha.
                for (var s = 0; s < 16; s++)
                    if (Contains(points, x + (s % 4 + 0.5f) / 4, y + (s / 4 + 0.5f) / 4)) inside++;
                Blend(x, y, colour, alpha * inside / 16f);
            }
    }

    static bool Contains((float X, float Y)[] points, float x, float y)
    {
        var inside = false;
        // Counts the edges crossed by a ray going right from the point; an odd count is inside.
        // The strict comparison on both ends counts a shared corner once and skips level edges, so
        // the division never meets a zero height.
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            if ((points[i].Y > y) != (points[j].Y > y) && x < (points[j].X - points[i].X) * (y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                inside = !inside;
        return inside;
    }

    /// <summary>A line of a given width with round ends.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, (int, int, int) colour, float alpha)
    {
        var half = thickness / 2;
        for (var y = (int)(Math.Min(y0, y1) - half - 1); y <= Math.Max(y0, y1) + half + 1; y++)
            for (var x = (int)(Math.Min(x0, x1) - half - 1); x <= Math.Max(x0, x1) + half + 1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f, dx = x1 - x0, dy = y1 - y0;
                // The nearest point of the segment, as a share of its length; clamping it to the
                // ends makes them round. The two ends must differ, or this divides zero by zero.
                var t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / (dx * dx + dy * dy), 0, 1);
                var d = MathF.Sqrt((px - x0 - t * dx) * (px - x0 - t * dx) + (py - y0 - t * dy) * (py - y0 - t * dy));
                Blend(x, y, colour, alpha * Math.Clamp(half - d + 0.5f, 0, 1));
            }
    }

    /// <summary>Six arms, each with two short branches.</summary>
    public void Snowflake(float cx, float cy, float r, (int, int, int) colour, float alpha)
    {
        // Small flakes keep a visible stroke: radius 18 gives about 2.6, while radius 7 would give
        // 1 and is raised to 1.4.
        var thickness = Math.Max(1.4f, r / 7);
        for (var arm = 0; arm < 6; arm++)
        {
            var a = arm * MathF.PI / 3;
            var (ex, ey) = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            Line(cx, cy, ex, ey, thickness, colour, alpha);
            var (bx, by) = (cx + r * 0.6f * MathF.Cos(a), cy + r * 0.6f * MathF.Sin(a));
            foreach (var side in new[] { -1f, 1f })
                Line(bx, by, bx + r * 0.35f * MathF.Cos(a + side * 0.8f), by + r * 0.35f * MathF.Sin(a + side * 0.8f), thickness, colour, alpha);
        }
    }

    /// <summary>One line of text with its top at <paramref name="top"/>, coloured top to bottom, with a soft drop shadow.</summary>
    public void Text(Font font, string text, float left, float top, float pixelHeight, (int, int, int) topColour, (int, int, int) bottomColour, bool shadow)
    {
        var glyphs = font.Layout(text, pixelHeight);
        // The shadows of the whole line go down before any letter, so none falls on a neighbouring
        // letter.
        if (shadow)
            foreach (var g in glyphs) Glyph(g, left + 3, top + 3, pixelHeight, _ => (0x10, 0x10, 0x28), 0.45f);
        foreach (var g in glyphs) Glyph(g, left, top, pixelHeight, t => Mix(topColour, bottomColour, t), 1f);
    }

    void Glyph(Font.Placed g, float left, float top, float pixelHeight, Func<float, (int, int, int)> colourAt, float alpha)
    {
        for (var y = 0; y < g.Height; y++)
            for (var x = 0; x < g.Width; x++)
            {
                var coverage = g.Coverage[y * g.Width + x] / 255f;
                // The colour follows the row's place in the line, not in the glyph, so tall and
                // short letters share one gradient.
                var py = (int)top + g.Y + y;
                Blend((int)left + g.X + x, py, colourAt(Math.Clamp((py - top) / pixelHeight, 0, 1)), alpha * coverage);
            }
    }

    /// <summary>
    /// Channels are truncated to whole numbers: halfway from 27 to 240 is 133. Callers keep t
    /// between 0 and 1, which keeps the result between the two colours.
    /// </summary>
    static (int, int, int) Mix((int R, int G, int B) a, (int R, int G, int B) b, float t) =>
        ((int)(a.R + (b.R - a.R) * t), (int)(a.G + (b.G - a.G) * t), (int)(a.B + (b.B - a.B) * t));

    public void Save(string path)
    {
        var bytes = new byte[pixels.Length];
        for (var i = 0; i < bytes.Length; i++) bytes[i] = (byte)Math.Round(Math.Clamp(pixels[i], 0, 1) * 255);
        // Creates missing folders first, since File.Create makes only the file; an existing
        // picture is overwritten.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, file);
        Console.WriteLine($"{path}: {width} × {height}");
    }
}

/// <summary>A TrueType font rasterised glyph by glyph.</summary>
sealed class Font
{
    readonly StbTrueType.stbtt_fontinfo info;

    Font(StbTrueType.stbtt_fontinfo info) => this.info = info;

    /// <summary>
    /// Data the library cannot read as a font comes back as null and is turned into an exception
    /// naming the path.
    /// </summary>
    public static Font Load(string path) => new(StbTrueType.CreateFont(File.ReadAllBytes(path), 0) ?? throw new InvalidDataException(path + " is not a font."));

    /// <summary>
    /// X and Y are whole pixels from the line's top left; Coverage holds one byte a pixel, row by
    /// row, Width bytes to a row.
    /// </summary>
    public sealed record Placed(int X, int Y, int Width, int Height, byte[] Coverage);

    /// <summary>The glyphs of one line, placed from the line's top left.</summary>
    public unsafe List<Placed> Layout(string text, float pixelHeight)
    {
        var scale = StbTrueType.stbtt_ScaleForPixelHeight(info, pixelHeight);
        int ascent, descent, gap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        // Glyph boxes are measured from the baseline, so the scaled ascent moves them down to
        // count from the line's top.
        var baseline = (int)(ascent * scale);
        var placed = new List<Placed>();
        var pen = 0f;
        // Zero stands for no glyph before this one, so the first gets no kerning.
        var previous = 0;
        // Runes rather than chars, so a character stored as a surrogate pair is looked up as one
        // code point.
        foreach (var rune in text.EnumerateRunes())
        {
            var glyph = StbTrueType.stbtt_FindGlyphIndex(info, rune.Value);
            if (previous != 0) pen += StbTrueType.stbtt_GetGlyphKernAdvance(info, previous, glyph) * scale;
            int advance, bearing, x0, y0, x1, y1;
            StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
            StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
            int w = x1 - x0, h = y1 - y0;
            // A space has an empty box: it gets no bitmap but still moves the pen below.
            if (w > 0 && h > 0)
            {
                var coverage = new byte[w * h];
                fixed (byte* p = coverage) StbTrueType.stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
                // Only the placed position is truncated; the pen keeps its fraction, so errors do
                // not add up. With advances of 10.6 the glyphs start at 0, 10 and 21.
                placed.Add(new Placed((int)pen + x0, baseline + y0, w, h, coverage));
            }
            pen += advance * scale;
            previous = glyph;
        }
        return placed;
    }
}
