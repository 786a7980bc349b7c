using Xunit;

namespace Tarn.Player.Tests.Window;

public sealed class DrawListWindowTests
{
    [Fact]
    public void Window_DrawsTrianglesTexturesAndClipsFromTheDrawList()
    {
        using var folder = new TemporaryFolder();
        var shot = WindowRun.Capture(folder, "phone-notch", 30, 1080, 2340);

        Assert.True(Screenshot.Near(shot.AtScreen(250, 250), (220, 40, 40), 12), $"plain quad {shot.AtScreen(250, 250)}");
        // The 2x2 texture: lower left red, upper left blue, so v is not upside down.
        Assert.True(Screenshot.Near(shot.AtScreen(575, 175), (0, 0, 255), 12), $"texture upper left {shot.AtScreen(575, 175)}");
        Assert.True(Screenshot.Near(shot.AtScreen(575, 325), (255, 0, 0), 12), $"texture lower left {shot.AtScreen(575, 325)}");
        Assert.True(Screenshot.Near(shot.AtScreen(725, 175), (255, 255, 255), 12), $"texture upper right {shot.AtScreen(725, 175)}");
        // The translucent band is clipped to the middle half of the screen.
        var background = shot.AtScreen(540, 1800);
        var band = shot.AtScreen(540, 1170);
        Assert.False(Screenshot.Near(band, background, 20), $"band {band} vs background {background}");
        Assert.True(Screenshot.Near(shot.AtScreen(100, 1170), background, 6), $"clipped band {shot.AtScreen(100, 1170)}");
    }
}
