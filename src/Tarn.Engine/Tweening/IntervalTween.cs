namespace Tarn.Engine.Tweening;

/// <summary>A tween that only takes time: delayed calls are intervals that run their completion.</summary>
internal sealed class IntervalTween(float duration) : Tween(duration, Ease.Linear)
{
    private protected override void Evaluate(float easedProgress, double passTime) { }
}
