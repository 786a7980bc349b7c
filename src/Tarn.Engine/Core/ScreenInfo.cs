namespace Tarn.Engine;

/// <summary>
/// The screen of one world, in pixels: its size, the display cut-outs (notches) and the safe area outside them.
/// The window backend or the chosen device profile sets it.
/// </summary>
public sealed class ScreenInfo
{
    Rect[] cutouts = [];

    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public float Dpi { get; set; } = 160f;

    /// <summary>Display cut-out rectangles in screen pixels (origin lower left).</summary>
    public IReadOnlyList<Rect> Cutouts => cutouts;

    /// <summary>The part of the screen below top cut-outs and above bottom ones.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    /// <summary>Raised after the size or the cut-outs change.</summary>
    public event Action<ScreenInfo>? Changed;

    public void Set(int width, int height, IReadOnlyList<Rect>? cutoutRects = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size {width}x{height} must be positive.");
        Width = width;
        Height = height;
        cutouts = cutoutRects is null ? [] : [.. cutoutRects];
        SafeArea = ComputeSafeArea(width, height, cutouts);
        Changed?.Invoke(this);
    }

    static Rect ComputeSafeArea(int width, int height, Rect[] cutouts)
    {
        float bottom = 0, top = height;
        foreach (var c in cutouts)
        {
            if (c.center.Y >= height * 0.5f) top = MathF.Min(top, c.yMin);
            else bottom = MathF.Max(bottom, c.yMax);
        }
        return new Rect(0, bottom, width, MathF.Max(0, top - bottom));
    }
}

/// <summary>The screen of the current world.</summary>
public static class Screen
{
    static ScreenInfo Info => World.RequireCurrent().Screen;

    public static int width => Info.Width;
    public static int height => Info.Height;
    public static float dpi => Info.Dpi;
    public static Rect safeArea => Info.SafeArea;
    public static IReadOnlyList<Rect> cutouts => Info.Cutouts;
}
