namespace Tarn.Engine;

/// <summary>
/// The game time of one world. It only moves when the frame loop steps it; nothing reads the wall clock.
/// </summary>
public sealed class GameClock
{
    float timeScale = 1f;

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; private set; }

    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Real seconds the backend spent on the last finished frame (stepping the world and drawing it), without any wait
    /// for the next one; 0 until a backend that measures it reports a frame.
    /// </summary>
    public double LastFrameWorkSeconds { get; private set; }

    /// <summary>Called by the backend once a frame's work is done.</summary>
    public void ReportFrameWork(double seconds) => LastFrameWorkSeconds = seconds;

    /// <summary>Number of frames started so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Scale applied to the elapsed time of each frame; 0 pauses game time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or more.");
            timeScale = value;
        }
    }

    internal void Advance(float unscaledDelta)
    {
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * timeScale;
        Time += DeltaTime;
    }
}

/// <summary>The game time of the current world.</summary>
public static class GameTime
{
    static GameClock Clock => World.RequireCurrent().Time;

    public static float time => (float)Clock.Time;
    public static float deltaTime => Clock.DeltaTime;
    public static float unscaledTime => (float)Clock.UnscaledTime;
    public static float unscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static int frameCount => Clock.FrameCount;

    /// <summary>Unscaled seconds since start, as the frame loop has counted them.</summary>
    public static float realtimeSinceStartup => (float)Clock.UnscaledTime;

    public static float timeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
