namespace Tarn.Engine.Tweening;

/// <summary>Control of the tweens that have an engine object as their target.</summary>
public static class TweenTargets
{
    /// <summary>Kills the tweens whose target is exactly this object. Returns how many.</summary>
    public static int KillTweens(this EngineObject target, bool complete = false) => Tween.KillTweensOf(target, complete);

    public static int PauseTweens(this EngineObject target) => Tween.PauseTweensOf(target);

    public static int PlayTweens(this EngineObject target) => Tween.PlayTweensOf(target);

    public static bool IsTweening(this EngineObject target) => Tween.IsTweening(target);
}
