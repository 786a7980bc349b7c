using System.Numerics;

namespace Tarn.Engine.Desktop.Windowing;

/// <summary>
/// Converts between window pixels (origin top left, y down) and engine screen pixels (origin lower left, y up)
/// through the letterboxed picture. This is the one place the vertical axis is flipped.
/// </summary>
public readonly struct ScreenMapping(int screenWidth, int screenHeight, PixelRect picture)
{
    public int ScreenWidth { get; } = screenWidth;

    public int ScreenHeight { get; } = screenHeight;

    public PixelRect Picture { get; } = picture;

    float ScaleX => Picture.Width / (float)ScreenWidth;

    float ScaleY => Picture.Height / (float)ScreenHeight;

    public Vector2 WindowToScreen(Vector2 window) => new(
        (window.X - Picture.X) / ScaleX,
        ScreenHeight - (window.Y - Picture.Y) / ScaleY);

    /// <summary>An engine rectangle as whole window pixels, cut to the picture (empty when nothing is left).</summary>
    public PixelRect ScreenRectToWindow(Rect rect)
    {
        var left = Picture.X + (int)MathF.Floor(rect.xMin * ScaleX);
        var right = Picture.X + (int)MathF.Ceiling(rect.xMax * ScaleX);
        var top = Picture.Y + (int)MathF.Floor((ScreenHeight - rect.yMax) * ScaleY);
        var bottom = Picture.Y + (int)MathF.Ceiling((ScreenHeight - rect.yMin) * ScaleY);
        left = Math.Max(left, Picture.X);
        top = Math.Max(top, Picture.Y);
        right = Math.Min(right, Picture.X + Picture.Width);
        bottom = Math.Min(bottom, Picture.Y + Picture.Height);
        return right <= left || bottom <= top ? new PixelRect(left, top, 0, 0) : new PixelRect(left, top, right - left, bottom - top);
    }
}
