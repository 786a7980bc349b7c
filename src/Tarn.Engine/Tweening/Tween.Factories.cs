using System.Numerics;

namespace Tarn.Engine.Tweening;

// The ways to make tweens in the current world, and to control them by target or id.
public abstract partial class Tween
{
    public static Tweener<float> To(TweenGetter<float> getter, TweenSetter<float> setter, float end, float duration) =>
        TweenRunner.Current.Add(new Tweener<float>(getter, setter, end, duration));

    public static Tweener<int> To(TweenGetter<int> getter, TweenSetter<int> setter, int end, float duration) =>
        TweenRunner.Current.Add(new Tweener<int>(getter, setter, end, duration));

    public static Tweener<Vector2> To(TweenGetter<Vector2> getter, TweenSetter<Vector2> setter, Vector2 end, float duration) =>
        TweenRunner.Current.Add(new Tweener<Vector2>(getter, setter, end, duration));

    public static Tweener<Vector3> To(TweenGetter<Vector3> getter, TweenSetter<Vector3> setter, Vector3 end, float duration) =>
        TweenRunner.Current.Add(new Tweener<Vector3>(getter, setter, end, duration));

    public static Tweener<Color> To(TweenGetter<Color> getter, TweenSetter<Color> setter, Color end, float duration) =>
        TweenRunner.Current.Add(new Tweener<Color>(getter, setter, end, duration));

    /// <summary>Tweens only the alpha of a colour, leaving its other channels to whoever else changes them.</summary>
    public static Tweener<float> ToAlpha(TweenGetter<Color> getter, TweenSetter<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => getter().a, a =>
        {
            var c = getter();
            c.a = a;
            setter(c);
        }, endAlpha, duration);
    }

    /// <summary>Runs a callback after some seconds of game time (unscaled time when asked).</summary>
    public static Tween DelayedCall(float seconds, TweenCallback callback, bool ignoreTimeScale = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = TweenRunner.Current.Add(new IntervalTween(seconds));
        tween.onComplete = callback;
        tween.ignoreTimeScale = ignoreTimeScale;
        return tween;
    }

    /// <summary>An empty sequence to fill with <see cref="TweenSequence.Append"/> and friends in this frame.</summary>
    public static TweenSequence Sequence() => TweenRunner.Current.Add(new TweenSequence());

    /// <summary>Moves a transform's local (or world) position through waypoints, starting at the first one.</summary>
    public static PathTween Path(Transform transform, Vector3[] waypoints, float duration,
        PathType pathType = PathType.Linear, bool local = true) =>
        TweenRunner.Current.Add(new PathTween(transform, waypoints, duration, pathType, local));

    /// <summary>Kills the tweens whose target is, or whose id equals, the given object. Returns how many.</summary>
    public static int KillTweensOf(object targetOrId, bool complete = false) =>
        World.Current?.FindService<TweenRunner>()?.KillTweensOf(targetOrId, complete) ?? 0;

    public static int KillAll(bool complete = false) =>
        World.Current?.FindService<TweenRunner>()?.KillAll(complete) ?? 0;

    public static int PauseTweensOf(object targetOrId) =>
        World.Current?.FindService<TweenRunner>()?.PauseTweensOf(targetOrId) ?? 0;

    public static int PlayTweensOf(object targetOrId) =>
        World.Current?.FindService<TweenRunner>()?.PlayTweensOf(targetOrId) ?? 0;

    public static bool IsTweening(object targetOrId) =>
        World.Current?.FindService<TweenRunner>()?.IsTweening(targetOrId) ?? false;
}
