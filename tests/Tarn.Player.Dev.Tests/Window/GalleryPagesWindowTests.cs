/*
 * Checks the pixels that the gallery's pointer, text, effects and tree pages draw in a real
 * window. A fixture shared by the whole class captures a page when a test first asks for it and
 * hands out the same screenshot afterwards. Tests then sample single points for flat colours, and
 * count or average pixels over areas for text, whose exact shapes they do not rely on. Sample
 * points come from the pages' own layout constants, so moving a widget moves its checks too.
 */
using Tarn.Engine;
using Tarn.Player.Scenes;
using Tarn.Player.Scenes.Gallery;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// The gallery's widget pages in the player's real window on the notched phone, one run per page, each screenshot
/// read where the page's layout puts things. Canvas units are screen pixels on that screen.
/// </summary>
public sealed class GalleryPagesWindowTests : IClassFixture<GalleryPagesWindowTests.PageShots>
{
    /// <summary>
    /// The default allowance passed to Screenshot.Near and to the counting methods; tests widen or
    /// narrow it where a colour needs it.
    /// </summary>
    const int Tolerance = 24;

    public sealed class PageShots : IDisposable
    {
        readonly TemporaryFolder folder = new();
        readonly Dictionary<string, Screenshot> shots = [];

        /// <summary>
        /// The lock covers the capture as well, so two callers can neither run the window for one
        /// page twice nor use the folder at the same time. A capture that throws stores nothing,
        /// and the next request tries again.
        /// </summary>
        internal Screenshot Page(string page)
        {
            lock (shots)
            {
                if (!shots.TryGetValue(page, out var shot)) shots[page] = shot = WindowRun.Capture(folder, "phone-notch", 30, 1080, 2340, page);
                return shot;
            }
        }

        /// <summary>
        /// Runs once, after the last test of the class, since all of them share this folder.
        /// </summary>
        public void Dispose() => folder.Dispose();
    }

    readonly PageShots shots;

    public GalleryPagesWindowTests(PageShots fixture) => shots = fixture;

    static (byte, byte, byte) Rgb(Color32 c) => (c.r, c.g, c.b);

    static (byte, byte, byte) Background => Rgb(FirstScene.Background.ToColor32());

    static void AssertColour(Screenshot shot, Color32 expected, double x, double y, string what, int tolerance = Tolerance)
    {
        var actual = shot.AtScreen(x, y);
        Assert.True(Screenshot.Near(actual, Rgb(expected), tolerance), $"{what} at ({x}, {y}): expected {expected}, got {actual}.");
    }

    [Fact]
    public void PointerPage_ShowsItsPadsInTheirIdleColours_AndThePageBar()
    {
        var shot = shots.Page("pointer");
        // Sampled 20 units in from the corner, where the centred caption does not reach.
        AssertColour(shot, PointerPage.SwipeColour, PointerPage.SwipePad.X + 20, PointerPage.SwipePad.Y + 20, "swipe pad");
        AssertColour(shot, PointerPage.IdleColour, PointerPage.LongPressPad.X + 20, PointerPage.LongPressPad.Y + 20, "long-press pad");
        AssertColour(shot, PointerPage.KnobColour, PointerPage.ListenerPad.CenterX, PointerPage.ListenerPad.CenterY, "drag knob");
        var caption = PointerPage.SwipePad;
        // Counts the pixels that are not the pad's colour in a 600 by 80 strip around its middle
        // line; only the caption can make them differ.
        Assert.True(shot.CountDiffering(caption.X + 200, caption.CenterY - 40, 600, 80, Rgb(PointerPage.SwipeColour), Tolerance) > 200, "The swipe pad's caption does not show.");
        AssertColour(shot, GalleryLayout.ButtonColour, 60, 2340 - 20 - GalleryLayout.PagerHeight / 2, "the page bar's previous button");
    }

    [Fact]
    public void TextPage_GradientRowsDiffer_AndTheFadedRichTextFadesItsColouredRun()
    {
        var shot = shots.Page("texts");
        // Bands across the glyphs' upper and lower parts (the glyphs fill the middle of their 200-unit slot).
        (double R, double G, double B, int Count) Band(GallerySlot slot, double from, double to) =>
            shot.MeanDiffering(slot.X, slot.Y + from, slot.Width, to - from, Background, Tolerance);
        // The slot's middle is at 100, so this band lies in the upper half of the glyphs and the
        // next, from 120 to 150, in the lower half. Band averages only pixels that differ from the
        // background, leaving the empty space out.
        var gradientTop = Band(TextPage.Gradient, 55, 85);
        var gradientBottom = Band(TextPage.Gradient, 120, 150);
        // The counts come first, because a mean over a handful of pixels would prove nothing.
        Assert.True(gradientTop.Count > 500 && gradientBottom.Count > 500, $"The gradient text drew {gradientTop.Count} and {gradientBottom.Count} pixels in its bands.");
        // Yellow is full of green and red has none, so a falling green mean shows the direction of
        // the gradient.
        Assert.True(gradientTop.G > gradientBottom.G + 60, $"Gradient: upper green {gradientTop.G:0}, lower green {gradientBottom.G:0}; yellow should turn red downward.");

        var twoTop = Band(TextPage.TwoColour, 55, 85);
        var twoBottom = Band(TextPage.TwoColour, 120, 150);
        // Green tells these two apart as well: cyan has it and blue does not.
        Assert.True(twoTop.G > twoBottom.G + 60, $"Two colours: upper green {twoTop.G:0}, lower green {twoBottom.G:0}; cyan should turn blue downward.");

        var threeTop = Band(TextPage.ThreeColour, 50, 70);
        var threeMiddle = Band(TextPage.ThreeColour, 92, 108);
        var threeBottom = Band(TextPage.ThreeColour, 130, 150);
        // White has more green than either red or blue, so the middle band must lead in green,
        // while red against blue tells the top from the bottom.
        Assert.True(threeTop.R > threeTop.B + 40 && threeBottom.B > threeBottom.R + 40 && threeMiddle.G > threeTop.G + 40 && threeMiddle.G > threeBottom.G + 40,
            $"Three colours: top {threeTop}, middle {threeMiddle}, bottom {threeBottom}; red over white over blue expected.");

        var run = Rgb(TextPage.RunColour);
        var full = TextPage.RichFull;
        var faded = TextPage.RichFaded;
        Assert.True(shot.CountNear(full.X, full.Y, full.Width, full.Height, run, 40) > 40, "The full rich text's red run does not show.");
        // A few stray pixels are allowed; the next check asks for the dimmed colour, so a run that
        // is missing altogether does not pass.
        Assert.True(shot.CountNear(faded.X, faded.Y, faded.Width, faded.Height, run, 40) < 5, "The faded rich text's red run shows at full strength: its tag kept its alpha.");
        var bg = FirstScene.Background.ToColor32();
        var a = TextPage.FadedAlpha;
        (byte, byte, byte) Blend(byte c, byte b, byte g2, byte b2, byte c3, byte b3) => ((byte)(c * a + b * (1 - a)), (byte)(g2 * a + b2 * (1 - a)), (byte)(c3 * a + b3 * (1 - a)));
        // The arguments go in pairs, text channel then background channel, for red, green and
        // blue. Each pair is mixed by the text's alpha: at 0.5, 200 over 100 gives 150.
        var dimRun = Blend(TextPage.RunColour.r, bg.r, TextPage.RunColour.g, bg.g, TextPage.RunColour.b, bg.b);
        Assert.True(shot.CountNear(faded.X, faded.Y, faded.Width, faded.Height, dimRun, 30) > 40, $"The faded run's colour {dimRun} does not show.");

        var greeting = TextPage.Greeting;
        Assert.True(shot.CountDiffering(greeting.X, greeting.Y, greeting.Width, greeting.Height, Background, Tolerance) > 300, "The localised greeting shows no text.");
    }

    [Fact]
    public void EffectsPage_DiamondStripesIcons_AndParticlesBetweenThePanels()
    {
        var shot = shots.Page("effects");
        var d = EffectsPage.Diamond;
        AssertColour(shot, EffectsPage.DiamondColour, d.CenterX, d.CenterY, "diamond centre");
        // This point is inside the diamond's bounding box but outside its shape. The tolerance is
        // only 8, so even a faint tint fails.
        Assert.True(Screenshot.Near(shot.AtScreen(d.X + 20, d.Y + 20), Background, 8), "The diamond's corner should show the background.");

        // The texture repeats across the strip: each tile shows both stripes.
        var s = EffectsPage.ScrollingTexture;
        var tile = s.Width / EffectsPage.TextureRepeats;
        for (var i = 0; i < EffectsPage.TextureRepeats; i++)
        {
            // Each stripe fills half a tile, so a quarter and three quarters of the way across are
            // the stripes' middles, far from their edges.
            AssertColour(shot, EffectsPage.StripeA, s.X + i * tile + tile * 0.25, s.CenterY, $"stripe A of tile {i + 1}");
            AssertColour(shot, EffectsPage.StripeB, s.X + i * tile + tile * 0.75, s.CenterY, $"stripe B of tile {i + 1}");
        }

        var icons = EffectsPage.Icons;
        // Icons are as wide as the strip is high, with 30 units between them: at a height of 100,
        // the third icon's centre lies 2 * 130 + 50 = 310 from the left.
        for (var i = 0; i < EffectsPage.IconSets[0].Length; i++)
            AssertColour(shot, EffectsPage.IconSets[0][i], icons.X + i * (icons.Height + 30) + icons.Height / 2, icons.CenterY, $"icon {i + 1} of the first set");

        // In the cloud: over the lower panel the particles show; where the upper panel covers the cloud, the panel shows.
        var c = EffectsPage.CloudCentre;
        // The allowance is wider here, as particles do not give one flat colour. This point and
        // the next share a height and differ only in which side of the cloud they are on, so
        // together they prove the order: lower panel, particles, upper panel.
        AssertColour(shot, EffectsPage.ParticleColour, c.X - 80, c.Y + 90, "particles above the lower panel", 40);
        AssertColour(shot, EffectsPage.UpperPanelColour, c.X + 120, c.Y + 90, "the upper panel over the particles");
        AssertColour(shot, EffectsPage.LowerPanelColour, EffectsPage.LowerPanel.X + 30, EffectsPage.LowerPanel.Y + EffectsPage.LowerPanel.Height - 30, "the lower panel");
    }

    [Fact]
    public void TreePage_ShowsTheOpenRows_AndDrawsNoRowOfTheClosedNode()
    {
        var shot = shots.Page("tree");
        var list = TreePage.List;
        // The row's centre, counted from 1: the end of its slot less half of its drawn height.
        double RowCentre(int row) => list.Y + TreePage.RowHeight * row - (TreePage.RowHeight - TreePage.RowGap) / 2;
        for (var row = 1; row <= TreePage.ShownRows; row++)
            AssertColour(shot, TreePage.RowColour, list.X + 700, RowCentre(row), $"row {row}");
        // The two slots after the last open row must show the bare list.
        for (var row = TreePage.ShownRows + 1; row <= TreePage.ShownRows + 2; row++)
            AssertColour(shot, TreePage.ListColour, list.X + 700, RowCentre(row), $"the slot of hidden row {row}");
        // Nothing of a row shows in the list below the last open row: the hidden rows are parked off the list.
        var below = list.Y + TreePage.RowHeight * TreePage.ShownRows + 2;
        // Starts 2 units below the last row to skip its edge. No pixel at all may match, and the
        // narrow tolerance of 10 keeps the list's own colour from being counted.
        Assert.Equal(0, shot.CountNear(list.X, below, list.Width, list.Y + list.Height - below, Rgb(TreePage.RowColour), 10));
    }
}
