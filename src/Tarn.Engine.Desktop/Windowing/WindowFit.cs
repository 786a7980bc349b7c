namespace Tarn.Engine.Desktop.Windowing;

/// <summary>Sizes the window after the device screen and places the letterboxed picture inside it.</summary>
public static class WindowFit
{
    /// <summary>Share of the display the first window may take, leaving room for title bars and panels.</summary>
    public const double DisplayShare = 0.9;

    /// <summary>The device screen scaled down (never up) to fit the display, keeping its aspect.</summary>
    public static (int Width, int Height) InitialSize(int screenWidth, int screenHeight, int displayWidth, int displayHeight)
    {
        CheckSize(screenWidth, screenHeight, "screen");
        if (displayWidth <= 0 || displayHeight <= 0) return (screenWidth, screenHeight);
        var scale = Math.Min(1, Math.Min(displayWidth * DisplayShare / screenWidth, displayHeight * DisplayShare / screenHeight));
        return (Math.Max(1, (int)Math.Round(screenWidth * scale)), Math.Max(1, (int)Math.Round(screenHeight * scale)));
    }

    /// <summary>
    /// The largest rectangle of the screen's aspect centred in the window's client area (bars fill the rest),
    /// in client pixels with the origin at the top left.
    /// </summary>
    public static PixelRect Letterbox(int screenWidth, int screenHeight, int clientWidth, int clientHeight)
    {
        CheckSize(screenWidth, screenHeight, "screen");
        if (clientWidth <= 0 || clientHeight <= 0) return new PixelRect(0, 0, 0, 0);
        var scale = Math.Min((double)clientWidth / screenWidth, (double)clientHeight / screenHeight);
        var width = Math.Clamp((int)Math.Round(screenWidth * scale), 1, clientWidth);
        var height = Math.Clamp((int)Math.Round(screenHeight * scale), 1, clientHeight);
        return new PixelRect((clientWidth - width) / 2, (clientHeight - height) / 2, width, height);
    }

    static void CheckSize(int width, int height, string what)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"The {what} size {width}x{height} must be positive.");
    }
}
