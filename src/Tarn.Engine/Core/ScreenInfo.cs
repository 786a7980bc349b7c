namespace Tarn.Engine;

/// <summary>
/// The screen of one world, in pixels: its size, the display cut-outs (notches) and the safe area outside them.
/// The window backend or the chosen device profile sets it.
/// </summary>
public sealed class ScreenInfo
{
    Rect[] cutouts = [];
    int sleepTimeout = Tarn.Engine.SleepTimeout.SystemSetting;

    public int Width { get; private set; } = 1080;

    public int Height { get; private set; } = 1920;

    public float Dpi { get; set; } = 160f;

    /// <summary>Display cut-out rectangles in screen pixels (origin lower left).</summary>
    public IReadOnlyList<Rect> Cutouts => cutouts;

    /// <summary>The part of the screen below top cut-outs and above bottom ones.</summary>
    public Rect SafeArea { get; private set; } = new(0, 0, 1080, 1920);

    /// <summary>Raised after the size or the cut-outs change.</summary>
    public event Action<ScreenInfo>? Changed;

    /// <summary>
    /// Seconds without input before the display may sleep: <see cref="Tarn.Engine.SleepTimeout.NeverSleep"/> keeps it
    /// awake while the game runs (the window inhibits the screen saver), <see cref="Tarn.Engine.SleepTimeout.SystemSetting"/>
    /// leaves it to the system.
    /// </summary>
    public int SleepTimeout
    {
        get => sleepTimeout;
        set
        {
            if (value < Tarn.Engine.SleepTimeout.SystemSetting)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A sleep timeout is a number of seconds, SleepTimeout.NeverSleep (-1) or SleepTimeout.SystemSetting (-2).");
            if (value == sleepTimeout) return;
            sleepTimeout = value;
            SleepTimeoutChanged?.Invoke(this);
        }
    }

    /// <summary>Raised after <see cref="SleepTimeout"/> changes, on the thread that changed it (the main thread).</summary>
    public event Action<ScreenInfo>? SleepTimeoutChanged;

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

    /// <summary>See <see cref="ScreenInfo.SleepTimeout"/>.</summary>
    public static int sleepTimeout
    {
        get => Info.SleepTimeout;
        set => Info.SleepTimeout = value;
    }
}

/// <summary>The special values of <see cref="Screen.sleepTimeout"/>.</summary>
public static class SleepTimeout
{
    /// <summary>The display never sleeps while the game runs.</summary>
    public const int NeverSleep = -1;

    /// <summary>The system's own setting decides.</summary>
    public const int SystemSetting = -2;
}
