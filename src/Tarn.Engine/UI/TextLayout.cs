/*
 * Turns a string into positioned glyphs in three steps that must run in order: Prepare fills the
 * character buffer with styles, glyphs and advances, BreakLines gives each character its pen
 * position and records the lines, and then MeasurePreferred or Build reads both. The buffers, the
 * line list and the tag parser belong to the instance a world's texts share, so each call
 * overwrites the previous result and calls must not overlap. Glyph metrics come from the atlas in
 * pixels and are divided by the pixel scale, while everything else is in canvas units.
 */
using System.Numerics;
using Tarn.Engine.Text;

namespace Tarn.Engine.UI;

/// <summary>
/// Lays text out the engine's way: rich-text runs (colour, bold, italic, size), line breaks, word wrapping (and breaks
/// between CJK characters), alignment in the rectangle and vertical truncation; then writes one quad per visible
/// glyph. Characters missing from every font get a replacement box. Buffers are reused between calls.
/// </summary>
internal sealed class TextLayout
{
    const int NoFace = -1;
    /// <summary>
    /// Sideways shift per unit of height from the baseline: a glyph top 10 above it moves 2 to the
    /// right, a bottom 5 below it moves 1 to the left.
    /// </summary>
    const float ItalicSlant = 0.2f;

    readonly TextSystem system;
    /// <summary>
    /// Only the first charCount entries belong to the current text; later ones are left over from
    /// longer texts.
    /// </summary>
    LayoutChar[] chars = new LayoutChar[256];
    int charCount;
    readonly List<LineInfo> lines = [];
    readonly RichTextParser parser = new();

    TextLayout(TextSystem system) => this.system = system;

    /// <summary>The layout engine the texts of a world share, over the world's fonts and glyph atlas.</summary>
    public static TextLayout Of(World world) => world.GetService(static w => new TextLayout(TextSystem.Of(w)));

    /// <summary>The width and height the text needs: unwrapped width, and height when wrapped at the rectangle's width.</summary>
    public Vector2 MeasurePreferred(string text, in TextSettings settings, bool wrapForHeight)
    {
        var faces = system.FaceStack(settings.font);
        if (faces.Count == 0) return Vector2.Zero;
        Prepare(text, settings, faces);
        // A width query never wraps, so its answer does not depend on the rectangle's current
        // width.
        var wrap = wrapForHeight && settings.horizontalOverflow == HorizontalWrapMode.Wrap;
        BreakLines(wrap, settings.rect.width);
        var width = 0f;
        foreach (var l in lines) width = MathF.Max(width, l.Width);
        // BreakLines records at least one line, so an empty string still measures one line high at
        // the base size.
        return new Vector2(width, TotalHeight(faces[0], settings, lines.Count));
    }

    /// <summary>Writes the text's glyph quads into the mesh; returns false when no font could be used.</summary>
    public bool Build(string text, in TextSettings settings, UIMesh mesh)
    {
        // Clearing comes before the font check, so a false return also leaves the mesh empty.
        mesh.Clear();
        var faces = system.FaceStack(settings.font);
        if (faces.Count == 0) return false;
        Prepare(text, settings, faces);
        BreakLines(settings.horizontalOverflow == HorizontalWrapMode.Wrap, settings.rect.width);

        var primary = faces[0];
        var rect = settings.rect;
        var shown = lines.Count;
        // Whole lines are dropped from the end until the rest fits. If one, two and three lines
        // need 16, 34 and 52, a height of 40 shows two; a rectangle lower than the first line
        // shows none.
        if (settings.verticalOverflow == VerticalWrapMode.Truncate)
            while (shown > 0 && TotalHeight(primary, settings, shown) > rect.height + 0.001f) shown--;
        var total = TotalHeight(primary, settings, shown);
        // Relies on the numeric order of TextAnchor, three horizontal choices to each vertical
        // one: value 5 gives 1 here and 2 below, so centred vertically and aligned right.
        var vertical = (int)settings.alignment / 3;
        var top = vertical switch
        {
            0 => rect.yMax,
            1 => rect.center.Y + total * 0.5f,
            _ => rect.yMin + total,
        };
        var horizontal = (int)settings.alignment % 3;
        var scale = settings.pixelScale > 0 ? settings.pixelScale : 1f;

        var lineTop = top;
        for (var li = 0; li < shown; li++)
        {
            var line = lines[li];
            // The first font sets the ascent even for glyphs from fallback fonts, so mixed fonts
            // share one baseline, placed by the largest size on the line.
            var ascent = primary.Ascent * primary.ScaleForSize(line.MaxSize);
            var baseline = lineTop - ascent;
            var x0 = horizontal switch
            {
                0 => rect.xMin,
                1 => rect.center.X - line.Width * 0.5f,
                _ => rect.xMax - line.Width,
            };
            for (var i = line.Start; i < line.End; i++)
            {
                ref var c = ref chars[i];
                if (c.Kind != CharKind.Glyph || !c.Glyph.HasPixels) continue;
                var g = c.Glyph;
                var left = x0 + c.X + g.OffsetX / scale;
                var glyphTop = baseline + g.OffsetTop / scale;
                var right = left + g.Width / scale;
                var bottom = glyphTop - g.Height / scale;
                // Italic is a synthetic slant about the baseline.
                float topShift = 0, bottomShift = 0;
                if (c.Italic)
                {
                    topShift = (glyphTop - baseline) * ItalicSlant;
                    bottomShift = (bottom - baseline) * ItalicSlant;
                }
                mesh.MarkTexture(g.Page);
                mesh.AddQuad(
                    new UIVertex(left + topShift, glyphTop, c.Color, g.U0, g.V1),
                    new UIVertex(right + topShift, glyphTop, c.Color, g.U1, g.V1),
                    new UIVertex(right + bottomShift, bottom, c.Color, g.U1, g.V0),
                    new UIVertex(left + bottomShift, bottom, c.Color, g.U0, g.V0));
            }
            // Must advance by the same amount TotalHeight adds per line, or centred and
            // bottom-aligned text would drift from its place.
            lineTop -= LineHeight(primary, line.MaxSize) * settings.lineSpacing;
        }
        return true;
    }

    /// <summary>
    /// Descent is subtracted, so it is expected to be negative below the baseline: 800, -200 and a
    /// gap of 100 make 1100 font units.
    /// </summary>
    static float LineHeight(FontFace face, float size) => (face.Ascent - face.Descent + face.LineGap) * face.ScaleForSize(size);

    /// <summary>
    /// The last line counts without gap or line spacing. With glyph height 10, gap 2 and spacing
    /// 1.5, three lines need 18 + 18 + 10 = 46.
    /// </summary>
    float TotalHeight(FontFace face, in TextSettings settings, int lineCount)
    {
        if (lineCount == 0) return 0;
        var h = 0f;
        for (var i = 0; i < lineCount - 1; i++) h += LineHeight(face, lines[i].MaxSize) * settings.lineSpacing;
        var last = lines[lineCount - 1].MaxSize;
        return h + (face.Ascent - face.Descent) * face.ScaleForSize(last);
    }

    /// <summary>Turns the string into styled characters with their glyphs and advances.</summary>
    void Prepare(string text, in TextSettings settings, List<FontFace> faces)
    {
        charCount = 0;
        var baseColor = settings.color.ToColor32();
        var baseBold = settings.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = settings.fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        var baseSize = Math.Max(1, settings.fontSize);
        var scale = settings.pixelScale > 0 ? settings.pixelScale : 1f;
        parser.Reset(baseColor, baseBold, baseItalic, baseSize);
        var atlas = system.Atlas;

        // The loop header does not advance i; each path through the body must do so itself.
        for (var i = 0; i < text.Length;)
        {
            // When the parser rejects the tag, the '<' falls through and is laid out as an
            // ordinary character.
            if (settings.richText && text[i] == '<' && parser.TryTag(text, i, out var tagEnd))
            {
                i = tagEnd;
                continue;
            }
            int cp;
            // A surrogate pair becomes one entry, so buffer indexes do not match string indexes;
            // an unpaired surrogate is looked up under its own value.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i += 2;
            }
            else cp = text[i++];
            // Control characters other than line breaks and tabs take no room and draw nothing.
            if (cp < 0x20 && cp != '\n' && cp != '\t' || cp == 0x7F) continue;

            ref var c = ref Append();
            c.Codepoint = cp;
            c.Color = parser.Color;
            c.Size = parser.Size;
            c.Bold = parser.Bold;
            c.Italic = parser.Italic;
            // Glyphs are fetched at their on-screen size: size 14 at scale 1.5 asks for 21 pixels,
            // and dividing the advance by 1.5 brings it back to canvas units.
            var pixelSize = Math.Max(1, (int)MathF.Round(c.Size * scale));
            if (cp == '\n')
            {
                c.Kind = CharKind.Break;
                c.Advance = 0;
                continue;
            }
            var faceIndex = NoFace;
            var glyphIndex = 0;
            // The first font in the stack that has the character wins; glyph index 0 means the
            // font lacks it. A tab borrows the space glyph.
            for (var f = 0; f < faces.Count; f++)
            {
                glyphIndex = faces[f].FindGlyph(cp == '\t' ? ' ' : cp);
                if (glyphIndex != 0) { faceIndex = f; break; }
            }
            var isSpace = cp is ' ' or '\t' or '\u3000' or '\u00A0';
            if (faceIndex == NoFace)
            {
                if (isSpace)
                {
                    c.Kind = CharKind.Space;
                    // Widths when no font has the space: at size 20 a space takes 5, and a tab or
                    // an ideographic space 20.
                    c.Advance = c.Size * (cp == '\u3000' ? 1f : 0.25f) * (cp == '\t' ? 4 : 1);
                    continue;
                }
                c.Kind = CharKind.Glyph;
                c.Glyph = atlas.GetMissingBox(pixelSize, c.Bold);
                c.Advance = c.Glyph.Advance / scale;
                continue;
            }
            var glyph = atlas.Get(faces[faceIndex], glyphIndex, pixelSize, c.Bold);
            c.Kind = isSpace ? CharKind.Space : CharKind.Glyph;
            c.Glyph = glyph;
            // A tab is a fixed four spaces wide, not a jump to a tab stop.
            c.Advance = glyph.Advance / scale * (cp == '\t' ? 4 : 1);
        }
    }

    /// <summary>
    /// The returned reference is good only until the next Append, which may move the buffer to a
    /// larger array. Resetting the entry removes values left by an earlier text.
    /// </summary>
    ref LayoutChar Append()
    {
        if (charCount == chars.Length) Array.Resize(ref chars, chars.Length * 2);
        ref var c = ref chars[charCount++];
        c = default;
        return ref c;
    }

    /// <summary>Splits the characters into lines, placing each character's pen position within its line.</summary>
    void BreakLines(bool wrap, float maxWidth)
    {
        lines.Clear();
        var lineStart = 0;
        var x = 0f;
        var candidate = -1;
        var i = 0;
        while (i < charCount)
        {
            ref var c = ref chars[i];
            if (c.Kind == CharKind.Break)
            {
                EndLine(lineStart, i);
                lineStart = i + 1;
                i = lineStart;
                x = 0;
                candidate = -1;
                continue;
            }
            // Remembers the latest place the line may break, for use once a later glyph overflows.
            if (i > lineStart && BreakAllowedBefore(i)) candidate = i;
            // Only a glyph can overflow, so spaces may run past the edge. Requiring an earlier
            // glyph on the line guarantees progress even when the width is 0 or one glyph is wider
            // than the line.
            if (c.Kind == CharKind.Glyph && wrap && i > lineStart && x + c.Advance > maxWidth + 0.001f && HasGlyphBefore(lineStart, i))
            {
                // With advances of 10 and a width of 50, "aaa bbb" overflows at the second b; the
                // line ends before the first b, and i steps back there to position the word again
                // from 0. Without a candidate the word is split before the overflowing glyph.
                var next = candidate > lineStart ? candidate : i;
                EndLine(lineStart, next);
                while (next < charCount && chars[next].Kind == CharKind.Space) next++;
                lineStart = next;
                i = next;
                x = 0;
                candidate = -1;
                continue;
            }
            c.X = x;
            x += c.Advance;
            i++;
        }
        // Runs even when nothing is left, so a text ending in a line break gets an empty last
        // line.
        EndLine(lineStart, charCount);
    }

    bool HasGlyphBefore(int start, int end)
    {
        for (var i = start; i < end; i++)
            if (chars[i].Kind == CharKind.Glyph) return true;
        return false;
    }

    /// <summary>
    /// Needs i to be past the line's start, since it reads the character before.
    /// </summary>
    bool BreakAllowedBefore(int i)
    {
        ref var prev = ref chars[i - 1];
        ref var c = ref chars[i];
        if (prev.Kind == CharKind.Space && c.Kind == CharKind.Glyph) return true;
        return c.Kind == CharKind.Glyph && (IsCjk(c.Codepoint) || IsCjk(prev.Codepoint));
    }

    /// <summary>
    /// The range above 0xFFFF can match because Prepare joins surrogate pairs into one codepoint.
    /// </summary>
    static bool IsCjk(int cp) => cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x3FFFF;

    /// <summary>
    /// Trailing spaces do not count towards the width, so they do not shift centred or
    /// right-aligned lines, but their size still counts towards the line's height.
    /// </summary>
    void EndLine(int start, int end)
    {
        var width = 0f;
        var maxSize = 0f;
        for (var i = start; i < end; i++)
        {
            ref var c = ref chars[i];
            maxSize = MathF.Max(maxSize, c.Size);
            if (c.Kind == CharKind.Glyph) width = MathF.Max(width, c.X + c.Advance);
        }
        // A blank line takes the size of the line break that ends it; an empty last line has no
        // character and takes the base size.
        if (maxSize == 0) maxSize = start < charCount ? chars[start].Size : parser.BaseSize;
        lines.Add(new LineInfo(start, end, width, maxSize));
    }

    enum CharKind : byte { Glyph, Space, Break }

    /// <summary>
    /// Prepare fills everything but X, which BreakLines sets relative to the line's start.
    /// </summary>
    struct LayoutChar
    {
        public int Codepoint;
        public CharKind Kind;
        public bool Bold;
        public bool Italic;
        public float Size;
        public float Advance;
        public float X;
        public Color32 Color;
        public Glyph Glyph;
    }

    /// <summary>
    /// Start is inclusive and End exclusive, both indexes into the character buffer; a line break
    /// character lies outside every line.
    /// </summary>
    readonly record struct LineInfo(int Start, int End, float Width, float MaxSize);
}
