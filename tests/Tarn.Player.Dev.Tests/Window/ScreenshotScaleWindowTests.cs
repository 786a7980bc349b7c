namespace Tarn.Player.Dev.Tests.Window;

/// <summary>A --frames screenshot is the device's screen in its own pixels unless the window's size is asked for.</summary>
public sealed class ScreenshotScaleWindowTests
{
    [Theory]
    [InlineData("phone-notch", 1080, 2340)]
    [InlineData("tablet", 1536, 2048)]
    public void TheShot_IsDeviceSizedByDefault_WindowSizedOnRequest_AndShowsTheSamePicture(string device, int width, int height)
    {
        using var folder = new TemporaryFolder();

        var deviceShot = WindowRun.Capture(folder, device, 30, width, height);
        var windowShot = WindowRun.Capture(folder, device, 30, width, height, screenshotScale: "window");

        Assert.Equal((width, height), (deviceShot.Width, deviceShot.Height));
        Assert.True(windowShot.Width < width, $"the window's shot is {windowShot.Width}x{windowShot.Height}, not smaller than the device's screen");
        // Drawn at another size, the picture is the same one, the same way up: a grid of points mostly agrees.
        var points = 0;
        var agreeing = 0;
        for (var x = width / 20.0; x < width; x += width / 10.0)
            for (var y = height / 40.0; y < height; y += height / 20.0)
            {
                points++;
                if (Screenshot.Near(deviceShot.AtScreen(x, y), windowShot.AtScreen(x, y), 40)) agreeing++;
            }
        Assert.True(agreeing >= points * 9 / 10, $"only {agreeing} of {points} points agree between the device-sized and the window-sized shot");
    }
}
