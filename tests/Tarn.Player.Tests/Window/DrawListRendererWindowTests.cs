using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine;
using Tarn.Engine.Desktop.Rendering;
using Tarn.Engine.Desktop.Windowing;
using Tarn.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Tarn.Player.Tests.Window;

/// <summary>
/// The window backend's renderer in a hidden window of the test's own: a letterboxed picture cleared to the list's
/// background with black bars, a quad where the list puts it, and the GPU's copy of the list following each rebuild.
/// </summary>
public sealed class DrawListRendererWindowTests
{
    const int WindowWidth = 200, WindowHeight = 100;

    sealed class HiddenGame : Microsoft.Xna.Framework.Game
    {
        public HiddenGame() =>
            _ = new Microsoft.Xna.Framework.GraphicsDeviceManager(this) { PreferredBackBufferWidth = WindowWidth, PreferredBackBufferHeight = WindowHeight };
    }

    [Fact]
    public void Picture_IsClearedWithBlackBars_AndAQuadFollowsEveryRebuildOfTheList()
    {
        TestDisplay.Require();
        using var game = new HiddenGame();
        game.RunOneFrame();
        var device = game.GraphicsDevice;
        using var renderer = new DrawListRenderer(device);
        // A 100x100 screen in the middle of the 200x100 window: bars left and right.
        var mapping = new ScreenMapping(100, 100, new PixelRect(50, 0, 100, 100));
        var list = new DrawList { ClearColor = new Color(0.2f, 0.4f, 0.6f, 1f) };
        var background = new XnaColor(0.2f, 0.4f, 0.6f, 1f);

        // Screen pixels have their origin at the lower left, window pixels at the top left.
        (int X, int Y) lowerLeftQuad = (75, 75), upperRightQuad = (125, 25), leftBar = (10, 50), rightBar = (190, 50);
        Rebuild(list, x: 0, y: 0);
        renderer.Draw(list, mapping);
        Assert.Equal(
            [XnaColor.Black, XnaColor.White, background, XnaColor.Black],
            Read(device, leftBar, lowerLeftQuad, upperRightQuad, rightBar));

        Rebuild(list, x: 50, y: 50);
        for (var frame = 0; frame < 2; frame++) // the rebuilt list, then the same list again from the kept buffers
        {
            renderer.Draw(list, mapping);
            Assert.Equal([background, XnaColor.White], Read(device, lowerLeftQuad, upperRightQuad));
        }
    }

    static void Rebuild(DrawList list, float x, float y)
    {
        list.Clear();
        var white = new Color32(255, 255, 255, 255);
        list.AddQuad(null,
        [
            new DrawVertex(new Vector2(x, y + 50), Vector2.Zero, white), new DrawVertex(new Vector2(x + 50, y + 50), Vector2.Zero, white),
            new DrawVertex(new Vector2(x + 50, y), Vector2.Zero, white), new DrawVertex(new Vector2(x, y), Vector2.Zero, white),
        ], null, 0);
    }

    static XnaColor[] Read(GraphicsDevice device, params (int X, int Y)[] points)
    {
        var pixel = new XnaColor[1];
        return points.Select(p =>
        {
            device.GetBackBufferData(new XnaRectangle(p.X, p.Y, 1, 1), pixel, 0, 1);
            return new XnaColor(pixel[0].R, pixel[0].G, pixel[0].B);
        }).ToArray();
    }
}
