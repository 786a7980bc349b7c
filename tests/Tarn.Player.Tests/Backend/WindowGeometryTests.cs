using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Desktop.Windowing;

namespace Tarn.Player.Tests.Backend;

public sealed class WindowGeometryTests
{
    [Theory]
    [InlineData(1080, 2340, 1280, 1024, 425, 922)]   // taller than the display: scaled to 90 % of its height
    [InlineData(1080, 1920, 4000, 4000, 1080, 1920)] // fits: never scaled up
    [InlineData(1536, 2048, 1920, 1080, 729, 972)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]       // display size unknown: the device size
    public void InitialSize_FitsDisplayKeepingAspect(int screenW, int screenH, int displayW, int displayH, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), WindowFit.InitialSize(screenW, screenH, displayW, displayH));
    }

    [Theory]
    [InlineData(1000, 1000, 250, 0, 500, 1000)]   // wider window: bars left and right
    [InlineData(500, 2000, 0, 500, 500, 1000)]    // taller window: bars above and below
    [InlineData(540, 1200, 0, 60, 540, 1080)]
    [InlineData(500, 1000, 0, 0, 500, 1000)]      // same aspect: no bars
    public void Letterbox_CentresLargestPictureOfScreenAspect(int clientW, int clientH, int x, int y, int w, int h)
    {
        Assert.Equal(new PixelRect(x, y, w, h), WindowFit.Letterbox(1080, 2160, clientW, clientH));
    }

    [Fact]
    public void Letterbox_MinimisedWindow_IsEmpty() => Assert.True(WindowFit.Letterbox(1080, 1920, 0, 0).IsEmpty);

    [Fact]
    public void WindowToScreen_FlipsYAndUndoesLetterboxAndScale()
    {
        // A 1000x2000 screen shown at half size with a 100-pixel bar on the left.
        var mapping = new ScreenMapping(1000, 2000, new PixelRect(100, 0, 500, 1000));
        Assert.Equal(new Vector2(0, 2000), mapping.WindowToScreen(new Vector2(100, 0)));
        Assert.Equal(new Vector2(1000, 0), mapping.WindowToScreen(new Vector2(600, 1000)));
        Assert.Equal(new Vector2(500, 1500), mapping.WindowToScreen(new Vector2(350, 250)));
        // Outside the picture the position is off screen, not clamped: the UI must see the pointer leave.
        Assert.True(mapping.WindowToScreen(new Vector2(50, 0)).X < 0);
    }

    [Fact]
    public void ScreenRectToWindow_FlipsYAndCutsToPicture()
    {
        var mapping = new ScreenMapping(1000, 2000, new PixelRect(100, 0, 500, 1000));
        // The lower-left quarter of the screen is the lower-left quarter of the picture.
        Assert.Equal(new PixelRect(100, 500, 250, 500), mapping.ScreenRectToWindow(new Rect(0, 0, 500, 1000)));
        // Part outside the screen is cut away.
        Assert.Equal(new PixelRect(100, 0, 50, 1000), mapping.ScreenRectToWindow(new Rect(-500, -10, 600, 3000)));
        Assert.True(mapping.ScreenRectToWindow(new Rect(1200, 0, 100, 100)).IsEmpty);
    }
}
