using StbImageSharp;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// A decoded screenshot of the player's picture (no letterbox bars), read in the engine's screen pixels: the PNG is
/// the device screen scaled to the window, so engine coordinates are scaled before reading.
/// </summary>
internal sealed class Screenshot
{
    readonly ImageResult image;

    Screenshot(ImageResult image, int screenWidth, int screenHeight)
    {
        this.image = image;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int Width => image.Width;

    public int Height => image.Height;

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    double Scale => image.Width / (double)ScreenWidth;

    public static Screenshot Load(string path, int screenWidth, int screenHeight)
    {
        using var stream = File.OpenRead(path);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Screenshot(image, screenWidth, screenHeight);
    }

    /// <summary>The pixel at a point given in screen pixels from the top left of the device screen.</summary>
    public (byte R, byte G, byte B) AtScreen(double x, double yFromTop)
    {
        var px = Math.Clamp((int)(x * Scale), 0, image.Width - 1);
        var py = Math.Clamp((int)(yFromTop * Scale), 0, image.Height - 1);
        return At(px, py);
    }

    public (byte R, byte G, byte B) At(int px, int py)
    {
        var i = (py * image.Width + px) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many pixels of a rectangle (screen pixels, from the top left) differ from a colour by more than the tolerance.</summary>
    public int CountDiffering(double x, double yFromTop, double width, double height, (byte R, byte G, byte B) colour, int tolerance = 40) =>
        Count(x, yFromTop, width, height, p => !Near(p, colour, tolerance));

    /// <summary>How many pixels of a rectangle (screen pixels, from the top left) are within the tolerance of a colour.</summary>
    public int CountNear(double x, double yFromTop, double width, double height, (byte R, byte G, byte B) colour, int tolerance = 40) =>
        Count(x, yFromTop, width, height, p => Near(p, colour, tolerance));

    /// <summary>The mean colour of the pixels of a rectangle that differ from a colour (the ink on a background), and how many there are.</summary>
    public (double R, double G, double B, int Count) MeanDiffering(double x, double yFromTop, double width, double height, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        Count(x, yFromTop, width, height, p =>
        {
            if (Near(p, colour, tolerance)) return false;
            r += p.R;
            g += p.G;
            b += p.B;
            n++;
            return true;
        });
        return n == 0 ? (0, 0, 0, 0) : (r / n, g / n, b / n, n);
    }

    /// <summary>The number of screenshot pixels a rectangle of screen pixels covers.</summary>
    public double PixelArea(double width, double height) => width * Scale * height * Scale;

    int Count(double x, double yFromTop, double width, double height, Func<(byte R, byte G, byte B), bool> match)
    {
        var x0 = Math.Max(0, (int)(x * Scale));
        var y0 = Math.Max(0, (int)(yFromTop * Scale));
        var x1 = Math.Min(image.Width, (int)Math.Ceiling((x + width) * Scale));
        var y1 = Math.Min(image.Height, (int)Math.Ceiling((yFromTop + height) * Scale));
        var count = 0;
        for (var py = y0; py < y1; py++)
            for (var px = x0; px < x1; px++)
                if (match(At(px, py))) count++;
        return count;
    }

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}
