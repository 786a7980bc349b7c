/*
 * Checks the geometry a Text component builds from a string: which characters get a quad, their
 * corners and colours, wrapping, truncation, alignment, fallback fonts and the glyph atlas.
 * NewText puts a label into a UiTestScene, and Rebuild fills its Mesh with six vertices per drawn
 * glyph; the helpers at the end cut that list into glyphs and read edges from fixed corners. Tests
 * about the atlas, draw list or logging run whole frames with scene.Step. The fonts are real files
 * shared through the class fixture, so sizes are checked against ranges.
 */
using System.Numerics;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.Text;
using Tarn.Engine.UI;
using TextComponent = Tarn.Engine.UI.Text;

namespace Tarn.Engine.Tests.Text;

public class TextMeshTests(SystemFonts fonts) : IClassFixture<SystemFonts>
{
    /// <summary>
    /// The rectangle is centred on the origin: the default 1000 by 400 spans x from -500 to 500 and
    /// y from -200 to 200, which the alignment ranges rely on.
    /// </summary>
    TextComponent NewText(UiTestScene scene, string value, float width = 1000, float height = 400)
    {
        var text = scene.Add<TextComponent>("Label", Vector2.Zero, new Vector2(width, height));
        text.font = fonts.Latin();
        text.fontSize = 20;
        text.text = value;
        return text;
    }

    /// <summary>
    /// Rebuilds first, so a caller can change a property and count at once. The remainder check
    /// catches a partly written glyph, which the division would hide.
    /// </summary>
    static int Quads(TextComponent t)
    {
        t.Rebuild();
        Assert.Equal(0, t.Mesh.currentVertCount % 6);
        return t.Mesh.currentVertCount / 6;
    }

    /// <summary>
    /// Tags that are understood add no quads: "Bold" and "big" give 4 + 3 = 7. An unknown tag
    /// counts in full: the 9 characters of "&lt;unknown&gt;" and the x make 10.
    /// </summary>
    [Theory]
    [InlineData("Hello", 5)]
    [InlineData("Hello world", 10)]          // spaces draw nothing
    [InlineData("a\nb\n\nc", 3)]             // line breaks draw nothing
    [InlineData("<b>Bold</b> <size=30>big</size>", 7)]
    [InlineData("<color=#FF0000>red</color>", 3)]
    [InlineData("<unknown>x", 10)]           // not a tag: drawn as text
    [InlineData("a<b", 3)]                   // a lone '<' is text
    public void OneQuadPerVisibleGlyph(string value, int quads)
    {
        using var scene = new UiTestScene();
        Assert.Equal(quads, Quads(NewText(scene, value)));
    }

    [Fact]
    public void ColourTags_SixAndEightDigits_Nested()
    {
        using var scene = new UiTestScene();
        // A closing tag returns to the enclosing colour, not to the label's: "d" is green again
        // after the blue "c", and "e" is white. Six digits leave alpha at 255, while the last two
        // of eight set it, here to 0x80.
        var text = NewText(scene, "a<color=#00FF00>b<color=#0000FF80>c</color>d</color>e");
        text.color = new Color(1, 1, 1, 1);
        text.Rebuild();
        var v = text.Mesh.Vertices.ToArray();
        Assert.Equal(5 * 6, v.Length);
        Color32[] expected =
        [
            new(255, 255, 255, 255), new(0, 255, 0, 255), new(0, 0, 255, 0x80), new(0, 255, 0, 255), new(255, 255, 255, 255),
        ];
        for (var g = 0; g < 5; g++)
            for (var k = 0; k < 6; k++)
                Assert.Equal(expected[g], v[g * 6 + k].color);
    }

    /// <summary>
    /// Each quad is two triangles, 0-1-2 and 3-4-5, that share the diagonal from top left to bottom
    /// right, so corners 0 and 5 coincide, as do 2 and 3. Y grows upwards. The glyph helpers below
    /// depend on this order.
    /// </summary>
    [Fact]
    public void GlyphQuads_AreTopLeftTopRightBottomRight_BottomRightBottomLeftTopLeft()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "H");
        text.Rebuild();
        var v = text.Mesh.Vertices.ToArray();
        Assert.Equal(v[0].position, v[5].position);
        Assert.Equal(v[2].position, v[3].position);
        Assert.True(v[0].position.Y > v[2].position.Y && v[0].position.Y == v[1].position.Y);
        Assert.True(v[1].position.X > v[0].position.X && v[4].position.X == v[0].position.X);
    }

    [Fact]
    public void Italic_SlantsGlyphsAboutTheBaseline()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "l<i>l</i>");
        text.Rebuild();
        var g = Glyphs(text);
        Assert.Equal(g[0][0].position.X, g[0][4].position.X, 3); // upright: top-left above bottom-left
        Assert.True(g[1][0].position.X > g[1][4].position.X + 2);  // slanted to the right at the top
    }

    [Fact]
    public void Wrapping_BreaksAtSpaces_AndOverflowKeepsOneLine()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "xxxx xxxx xxxx", width: 70);
        text.alignment = TextAnchor.UpperLeft;
        text.Rebuild();
        // Every glyph is the same letter, so all tops on a line are equal and the number of
        // distinct tops is the number of lines.
        var tops = GlyphTops(text);
        Assert.Equal(3, tops.Distinct().Count());
        Assert.Equal(12, tops.Length);
        // Each word starts its line at the left edge.
        var lefts = GlyphLefts(text);
        // Spaces have no quad, so the three words start at glyphs 0, 4 and 8.
        Assert.Equal(lefts[0], lefts[4], 2);
        Assert.Equal(lefts[0], lefts[8], 2);

        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.Rebuild();
        Assert.Single(GlyphTops(text).Distinct());
        // In overflow mode the preferred width is that of the whole unbroken line, wider than the
        // 70 units of the rectangle.
        Assert.True(text.preferredWidth > 70);
    }

    [Fact]
    public void Wrapping_BreaksBetweenCjkCharacters_AndLongWordsBreakAnywhere()
    {
        using var scene = new UiTestScene();
        // The fallback font is added before the text is first built, so that the glyphs measured
        // for wrapping are the real ones and not replacement boxes.
        TextSystem.Of(scene.World).FallbackFonts.Add(fonts.Cjk());
        var text = NewText(scene, "你好世界你好世界", width: 70);
        text.Rebuild();
        Assert.Equal(8, text.Mesh.currentVertCount / 6);
        Assert.True(GlyphTops(text).Distinct().Count() >= 2);

        text.text = "abcdefghijklmnopqrstuvwxyz";
        text.Rebuild();
        Assert.Equal(26, text.Mesh.currentVertCount / 6);
        Assert.True(GlyphTops(text).Distinct().Count() >= 3);
        // The right edge of a centred rectangle 70 wide is at 35; the other 1.5 units allow for
        // quads that reach slightly past it.
        Assert.All(GlyphRights(text), r => Assert.True(r <= 36.5f));
    }

    [Fact]
    public void VerticalTruncate_DropsLinesBelowTheRectangle()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "one\ntwo\nthree", height: 50);
        // "one" and "two" make 6 quads; with overflow allowed, the 5 of "three" join them to make
        // 11.
        Assert.Equal(6, Quads(text)); // two lines of about 23 units fit in 50
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(11, Quads(text));
        Assert.True(text.preferredHeight > 50);
    }

    /// <summary>
    /// A null edge is not checked for that anchor; the centred case is checked by its midpoint
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -500f, null)]
    [InlineData(TextAnchor.MiddleCenter, null, null)]
    [InlineData(TextAnchor.LowerRight, null, 500f)]
    public void Alignment_PlacesTheLineInTheRectangle(TextAnchor anchor, float? left, float? right)
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "Hi");
        text.alignment = anchor;
        text.Rebuild();
        var lefts = GlyphLefts(text);
        var rights = GlyphRights(text);
        // Four units of slack, inwards only: a glyph's ink starts a little after the pen position,
        // but must not cross the edge.
        if (left is { } l) Assert.InRange(lefts.Min(), l, l + 4);
        if (right is { } r) Assert.InRange(rights.Max(), r - 4, r);
        if (anchor == TextAnchor.MiddleCenter) Assert.InRange((lefts.Min() + rights.Max()) / 2, -3, 3);
        var tops = text.Mesh.Vertices.ToArray().Select(v => v.position.Y).ToArray();
        // The rectangle's top is at 200 and its bottom at -200. The ink stops short of both,
        // because a line also reserves room above and below its letters.
        if (anchor == TextAnchor.UpperLeft) Assert.InRange(tops.Max(), 170, 200);
        if (anchor == TextAnchor.LowerRight) Assert.InRange(tops.Min(), -200, -180);
    }

    [Fact]
    public void MissingGlyph_DrawsAReplacementBox_WithoutFailing()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "a\U0010FFFDb"); // a private-use character no font has
        Assert.Equal(3, Quads(text));
        // Vertices 6 to 11 are the second glyph, the box between "a" and "b". The two checks below
        // take its width from corners 0 and 1 and its height from corners 0 and 2.
        var box = text.Mesh.Vertices.ToArray()[6..12];
        Assert.True(box[1].position.X - box[0].position.X > 5);
        Assert.True(box[0].position.Y - box[2].position.Y > 8);
    }

    [Fact]
    public void UnreadableFont_DrawsNothing_AndIsReportedOnce()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "abc");
        text.font = new Font(new byte[200], "broken");
        // Three frames give a repeated report the chance to show up; Assert.Single below then
        // demands one error in all.
        scene.Step(3);
        Assert.Equal(0, scene.DrawList.VertexCount);
        var error = Assert.Single(scene.Log.Messages(Logging.LogSeverity.Error));
        Assert.Contains("'broken' is not a readable TrueType font", error);
        Assert.Equal(0f, text.preferredWidth);
    }

    [Fact]
    public void CjkCharacters_ComeFromTheFallbackFont_AndBoldIsWider()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "中文");
        text.Rebuild();
        // With no fallback font yet, this measures the replacement box, which the real glyph's
        // width must differ from.
        var boxWidthWithout = text.Mesh.Vertices[1].position.X - text.Mesh.Vertices[0].position.X;
        TextSystem.Of(scene.World).FallbackFonts.Add(fonts.Cjk());
        // Adding a fallback font changes the text system and no property of the label, so the
        // label is marked dirty by hand before it is rebuilt.
        text.SetVerticesDirty();
        text.Rebuild();
        var glyphWidth = text.Mesh.Vertices[1].position.X - text.Mesh.Vertices[0].position.X;
        Assert.NotEqual(boxWidthWithout, glyphWidth);
        Assert.True(glyphWidth > 14);

        text.text = "Wm";
        // Read with no Rebuild after the text changed, so preferredWidth must measure the current
        // text and style itself and not report the last mesh.
        var plain = text.preferredWidth;
        text.fontStyle = FontStyle.Bold;
        Assert.True(text.preferredWidth > plain);
    }

    [Fact]
    public void Glyphs_GoIntoAtlasPages_WhoseVersionMovesWhenGlyphsAreAdded()
    {
        using var scene = new UiTestScene();
        var text = NewText(scene, "abc");
        scene.Step();
        var system = TextSystem.Of(scene.World);
        var page = Assert.Single(system.AtlasPages);
        Assert.Same(page, scene.DrawList.Batches[0].Texture);
        // Version tells whether the page's pixels have changed. A frame with the same text must
        // leave it alone, while "xyz", which shares no letter with "abc", must move it.
        var version = page.Version;
        scene.Step();
        Assert.Equal(version, page.Version);
        text.text = "xyz";
        scene.Step();
        Assert.True(page.Version > version);
        // Glyph pixels are white with coverage in alpha.
        var hasInk = false;
        // Pixels take four bytes each with alpha last, so i steps through the alpha bytes (3, 7,
        // 11 and so on) and i - 1 is the colour byte before it.
        for (var i = 3; i < page.Pixels.Length; i += 4) hasInk |= page.Pixels[i] == 255 && page.Pixels[i - 1] == 255;
        Assert.True(hasInk);
    }

    [Fact]
    public void Glyphs_RasteriseForTheCanvasScale_NotForTheElementsOwnScale()
    {
        using var scene = new UiTestScene(scale: 2f);
        var text = NewText(scene, "M");
        scene.Step();
        var system = TextSystem.Of(scene.World);
        var glyphs = system.Atlas.GlyphCount;
        var quad = scene.DrawList.Vertices.ToArray();
        var heightOnScreen = quad[0].Position.Y - quad[2].Position.Y;
        // At canvas scale 2 the expected height is 2 * 14.6 = 29.2 pixels, near the middle of the
        // range.
        Assert.InRange(heightOnScreen, 26f, 32f); // a 20-unit 'M' is about 14.6 units tall, drawn at twice the size
        // UVs run from 0 to 1 over a page, so their difference times the page size gives the
        // glyph's height in atlas pixels.
        var atlasPixels = (quad[0].UV.Y - quad[2].UV.Y) * GlyphAtlasPageSize;
        Assert.Equal(heightOnScreen, atlasPixels, 0); // rasterised at the size it is shown: one atlas pixel per screen pixel

        // Steps the label through ten scales from 0.1 to 1.0, like a grow-in animation. If the
        // raster size followed localScale, new sizes of "M" would pile up in the atlas and raise
        // GlyphCount.
        for (var i = 1; i <= 10; i++)
        {
            text.transform.localScale = new Vector3(i / 10f, i / 10f, 1);
            scene.Step();
        }
        Assert.Equal(glyphs, system.Atlas.GlyphCount);
    }

    /// <summary>
    /// Side of an atlas page in pixels. It has to agree with the atlas's real page size, or the
    /// conversion from UVs to pixels above is wrong.
    /// </summary>
    const int GlyphAtlasPageSize = 1024;

    /// <summary>
    /// These helpers read the mesh as it stands and do not rebuild it, so call Rebuild first.
    /// Corner 0 is the top left and corner 1 the top right; results are in glyph order, without the
    /// characters that draw nothing.
    /// </summary>
    static float[] GlyphTops(TextComponent t) => Glyphs(t).Select(g => g[0].position.Y).ToArray();
    static float[] GlyphLefts(TextComponent t) => Glyphs(t).Select(g => g[0].position.X).ToArray();
    static float[] GlyphRights(TextComponent t) => Glyphs(t).Select(g => g[1].position.X).ToArray();
    static UIVertex[][] Glyphs(TextComponent t) => t.Mesh.Vertices.ToArray().Chunk(6).ToArray();
}
