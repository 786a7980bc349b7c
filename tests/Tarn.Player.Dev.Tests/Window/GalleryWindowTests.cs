/*
 * Checks the gallery's first page by the pixels it draws in a real window. One screenshot, taken
 * by the class fixture, serves all the tests, which only read it and so can run in any order. Flat
 * shapes are sampled at points where a single colour is expected, texts are judged by how many
 * pixels differ from what lies behind them, and background checks show where drawing must stop.
 */
using Tarn.Engine;
using Tarn.Player.Scenes;
using Layout = Tarn.Player.Scenes.Gallery.GalleryLayout;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// The gallery in the player's real window: one run of 30 frames on the notched phone, then the screenshot is read
/// where the gallery layout puts each primitive. On that screen the canvas matches the reference width, so
/// canvas units are screen pixels.
/// </summary>
public sealed class GalleryWindowTests : IClassFixture<GalleryWindowTests.GalleryShot>
{
    const int Tolerance = 24;

    public sealed class GalleryShot : IDisposable
    {
        readonly TemporaryFolder folder = new();
        /// <summary>
        /// The window runs when Shot is first read, which happens in the test class's constructor.
        /// Lazy keeps the result, and an exception too, so a failed capture fails every test
        /// without starting the window again.
        /// </summary>
        readonly Lazy<Screenshot> shot;

        public GalleryShot() => shot = new Lazy<Screenshot>(() => WindowRun.Capture(folder, "phone-notch", 30, 1080, 2340));

        internal Screenshot Shot => shot.Value;

        public void Dispose() => folder.Dispose();
    }

    readonly Screenshot shot;

    public GalleryWindowTests(GalleryShot fixture) => shot = fixture.Shot;

    static (byte, byte, byte) Rgb(Color32 c) => (c.r, c.g, c.b);

    static (byte, byte, byte) Background => Rgb(FirstScene.Background.ToColor32());

    void AssertColour(Color32 expected, double x, double y, string what)
    {
        var actual = shot.AtScreen(x, y);
        Assert.True(Screenshot.Near(actual, Rgb(expected), Tolerance), $"{what} at ({x}, {y}): expected {expected}, got {actual}.");
    }

    /// <summary>
    /// Uses a tolerance of 8 instead of 24, so something drawn faintly does not pass for
    /// background.
    /// </summary>
    void AssertBackground(double x, double y, string what)
    {
        var actual = shot.AtScreen(x, y);
        Assert.True(Screenshot.Near(actual, Background, 8), $"{what} at ({x}, {y}) should show the background {Background}, got {actual}.");
    }

    [Fact]
    public void Images_DrawSimpleSlicedAndFilled()
    {
        // Upper half over lower half: the texture is drawn upright.
        var simple = Layout.SimpleImage;
        AssertColour(Layout.SimpleColour, simple.CenterX, simple.Y + simple.Height * 0.25, "simple image, upper half");
        AssertColour(Layout.SimpleLowerColour, simple.CenterX, simple.Y + simple.Height * 0.75, "simple image, lower half");

        var sliced = Layout.SlicedImage;
        AssertColour(Layout.SlicedCentreColour, sliced.CenterX, sliced.CenterY, "sliced image centre");
        // Six units in from the edge lies within the border, which slicing keeps at its own width
        // while the centre stretches.
        AssertColour(Layout.SlicedBorderColour, sliced.X + 6, sliced.CenterY, "sliced image left border");
        AssertColour(Layout.SlicedBorderColour, sliced.CenterX, sliced.Y + 6, "sliced image top border");

        var filled = Layout.FilledImage;
        // Half of the fill amount is the middle of the filled part, and the mean of the fill
        // amount and 1 is the middle of the rest. An amount of 0.6 would give 0.3 and 0.8 of the
        // width.
        AssertColour(Layout.FilledColour, filled.X + filled.Width * Layout.FillAmount * 0.5, filled.CenterY, "filled part");
        AssertBackground(filled.X + filled.Width * (Layout.FillAmount + 1) * 0.5, filled.CenterY, "unfilled part");

        // Three quarters clockwise from the top: everything but the upper-left quarter.
        var radial = Layout.RadialImage;
        AssertColour(Layout.RadialColour, radial.X + radial.Width * 0.75, radial.Y + radial.Height * 0.25, "radial upper right");
        AssertColour(Layout.RadialColour, radial.X + radial.Width * 0.25, radial.Y + radial.Height * 0.75, "radial lower left");
        // The only quarter that a clockwise fill from the top has not reached at three quarters.
        AssertBackground(radial.X + radial.Width * 0.25, radial.Y + radial.Height * 0.25, "radial upper left");
    }

    [Fact]
    public void Texts_DrawLatinWithColourTagsAndChineseGlyphs()
    {
        foreach (var (slot, what) in new[] { (Layout.LatinText, "Latin text"), (Layout.ChineseText, "Chinese text") })
        {
            var inked = shot.CountDiffering(slot.X, slot.Y, slot.Width, slot.Height, Background, Tolerance);
            // The slot's size in screenshot pixels, so that the limits below are shares of the box
            // and not fixed counts.
            var area = shot.PixelArea(slot.Width, slot.Height);
            // Glyphs cover a part of their line, never nothing and never the whole box.
            Assert.True(inked > area * 0.02 && inked < area * 0.6, $"{what}: {inked} of {area:0} pixels differ from the background.");
        }
        var latin = Layout.LatinText;
        // The tolerance of 50 also takes in pixels a little off the pure tag colour; thin glyphs
        // have few that match it closely.
        var red = shot.CountNear(latin.X, latin.Y, latin.Width, latin.Height, Rgb(Layout.TagColour), 50);
        Assert.True(red > 20, $"The colour tag's red shows in only {red} pixels of the Latin line.");
        // The colour tag does not leak into the next text.
        var chinese = Layout.ChineseText;
        var redInChinese = shot.CountNear(chinese.X, chinese.Y, chinese.Width, chinese.Height, Rgb(Layout.TagColour), 50);
        Assert.True(redInChinese < 5, $"{redInChinese} red pixels appear in the Chinese line.");
    }

    [Fact]
    public void Slider_FillsToItsValue()
    {
        var s = Layout.Slider;
        // The same midpoints as for the filled image: halfway along the fill, then halfway between
        // the value and the right end.
        AssertColour(Layout.SliderFillColour, s.X + s.Width * Layout.SliderValue * 0.5, s.CenterY, "slider fill");
        AssertColour(Layout.SliderTrackColour, s.X + s.Width * (Layout.SliderValue + 1) * 0.5, s.CenterY, "slider track");
    }

    [Fact]
    public void Button_DrawsWithItsLabel()
    {
        var b = Layout.Button;
        // Twelve units in from the corner misses the label, which sits in the middle.
        AssertColour(Layout.ButtonColour, b.X + 12, b.Y + 12, "button");
        // Looks only at the middle 60 by 50 per cent of the button, so its edges and the
        // background around it cannot be mistaken for a label.
        var label = shot.CountDiffering(b.X + b.Width * 0.2, b.Y + b.Height * 0.25, b.Width * 0.6, b.Height * 0.5, Rgb(Layout.ButtonColour), Tolerance);
        Assert.True(label > 30, $"The button's label drew only {label} pixels.");
    }

    [Fact]
    public void ScrollView_IsMaskedToItsRectangle()
    {
        var v = Layout.ScrollView;
        // Sampled near the right end of the top row, 20 units in from both edges.
        AssertColour(Layout.ScrollRowColours[0], v.X + v.Width - 20, v.Y + 20, "first row");
        // Rows go on below the view's bottom edge, but the mask hides them.
        AssertBackground(v.CenterX, v.Y + v.Height + 10, "below the scroll view");
    }

    [Fact]
    public void AnimatedSprite_ShowsAFrameColour()
    {
        var s = Layout.AnimatedSprite;
        var actual = shot.AtScreen(s.X + s.Width * 0.2, s.Y + s.Height * 0.2);
        // Which animation frame the screenshot catches is not fixed, so any of the frame colours
        // will do.
        Assert.True(Layout.SpriteFrameColours.Any(c => Screenshot.Near(actual, Rgb(c), Tolerance)),
            $"The sprite shows {actual}, which is none of its frame colours.");
        // Thirty units left of the slot, to show that the sprite stays within it.
        AssertBackground(s.X - 30, s.CenterY, "beside the sprite");
    }
}
