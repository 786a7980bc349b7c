using StbImageSharp;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// A decoded screenshot of the player's picture, read in the device's screen pixels (the PNG is the device screen
/// scaled to the window, so coordinates are scaled before reading).
/// </summary>
internal sealed class Screenshot
{
    readonly ImageResult image;
    readonly double scale;

    Screenshot(ImageResult image, int screenWidth)
    {
        this.image = image;
        scale = image.Width / (double)screenWidth;
    }

    public static Screenshot Load(string path, int screenWidth)
    {
        using var stream = File.OpenRead(path);
        return new Screenshot(ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha), screenWidth);
    }

    /// <summary>The pixel at a point in screen pixels from the top left of the device screen.</summary>
    public (byte R, byte G, byte B) At(double x, double yFromTop)
    {
        var px = Math.Clamp((int)(x * scale), 0, image.Width - 1);
        var py = Math.Clamp((int)(yFromTop * scale), 0, image.Height - 1);
        var i = (py * image.Width + px) * 4;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>How many picture pixels of a rectangle (screen pixels from the top left) differ from a colour by more than the tolerance.</summary>
    public int CountDiffering(double x, double yFromTop, double width, double height, (byte R, byte G, byte B) colour, int tolerance = 40)
    {
        var count = 0;
        for (var py = (int)(yFromTop * scale); py < (int)((yFromTop + height) * scale); py++)
            for (var px = (int)(x * scale); px < (int)((x + width) * scale); px++)
                if (!Near(At(px / scale, py / scale), colour, tolerance)) count++;
        return count;
    }

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>How many pixels of a rectangle (screen pixels from the top left) differ between two pictures by more than the tolerance.</summary>
    public int CountDiffering(Screenshot other, double x, double yFromTop, double width, double height, int tolerance = 24)
    {
        var count = 0;
        for (var y = yFromTop; y < yFromTop + height; y += 1 / scale)
            for (var px = x; px < x + width; px += 1 / scale)
                if (!Near(At(px, y), other.At(px, y), tolerance)) count++;
        return count;
    }
}
