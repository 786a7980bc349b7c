namespace Tarn.Engine.Tweening;

/// <summary>
/// Chained settings of tweens; each returns the tween itself with its own type. Timing settings (delay, loops,
/// speed) belong before a tween is added to a sequence; callbacks replace the one set before.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts (and takes its start values).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be zero or more seconds.");
        if (tween.HasStarted || tween.IsNested)
            throw new InvalidOperationException($"The delay must be set before the tween starts or joins a sequence ({tween.Describe()}).");
        tween.delay = seconds;
        return tween;
    }

    /// <summary>Number of passes (-1 forever, 0 or 1 a single pass) and how each new pass begins.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (loops < -1) throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be -1 (forever) or a count of passes.");
        tween.EnsureNotNested(nameof(SetLoops));
        tween.loops = loops == 0 ? 1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>An id to find the tween by (<see cref="Tween.KillTweensOf"/>); compared with Equals.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.id = id;
        return tween;
    }

    /// <summary>The object the tween animates; killing by target finds it, and destroying the object stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.target = target;
        return tween;
    }

    /// <summary>Runs in unscaled time, unaffected by the time scale (pauses of game time).</summary>
    public static T SetIgnoreTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.ignoreTimeScale = ignore;
        return tween;
    }

    /// <summary>Reads the duration given at creation as a speed in units per second (value and path tweens).</summary>
    public static T SetSpeedBased<T>(this T tween, bool speedBased = true) where T : Tween
    {
        if (tween.HasStarted || tween.IsNested)
            throw new InvalidOperationException($"Speed must be set before the tween starts or joins a sequence ({tween.Describe()}).");
        if (tween is TweenSequence or IntervalTween) throw new InvalidOperationException("Only value and path tweens can be speed based.");
        tween.speedBased = speedBased;
        return tween;
    }

    /// <summary>Runs when the delay is over and the tween takes its start values.</summary>
    public static T OnStart<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Runs after every value the tween writes.</summary>
    public static T OnUpdate<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Runs at the end of every pass, the last one included (before the completion).</summary>
    public static T OnStepComplete<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.onStepComplete = callback;
        return tween;
    }

    /// <summary>Runs once when the tween reaches its end, by time or by <see cref="Tween.Complete"/>.</summary>
    public static T OnComplete<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Runs once when a top-level tween ends for any reason (after the completion, if any).</summary>
    public static T OnKill<T>(this T tween, TweenCallback? callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
