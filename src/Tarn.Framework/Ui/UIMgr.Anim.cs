using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

// The canvas and the four standard show/hide animations.
public partial class UIMgr
{
    const float FadeSeconds = 0.5f;
    const float ScaleInSeconds = 0.5f;
    const float ScaleOutSeconds = 0.3f;

#pragma warning disable CA1051 // read and written by the hot-fix code
    /// <summary>The canvas of the scene object "UICanvas".</summary>
    public Canvas canvas = null!;
#pragma warning restore CA1051

    [ThreadStatic] static List<Graphic>? graphicsScratch;

    /// <summary>
    /// Plays one animation on <paramref name="target"/> and completes when its fixed duration has passed. The tweens
    /// are not tracked: completion follows the wait, not the tweens. <c>ScaleOut</c> leaves the target at scale 0.
    /// </summary>
    /// <remarks>
    /// A new animation first stops the running ones of the same objects where they stand; otherwise a longer opening
    /// animation would carry on after a closing one and bring a closed object back.
    /// </remarks>
    public async CTask UIAnim(GameObject target, EUIAnim anim)
    {
        ArgumentNullException.ThrowIfNull(target);
        switch (anim)
        {
            case EUIAnim.FadeIn:
            case EUIAnim.FadeOut:
                Fade(target, anim == EUIAnim.FadeIn);
                await RoutineBase.WaitForSeconds(FadeSeconds);
                break;
            case EUIAnim.ScaleIn:
                target.transform.KillTweens();
                var shown = target.transform.localScale;
                target.transform.localScale = Vector3.Zero;
                _ = target.transform.TweenScale(shown, ScaleInSeconds).SetEase(Ease.OutBack);
                await RoutineBase.WaitForSeconds(ScaleInSeconds);
                break;
            case EUIAnim.ScaleOut:
                target.transform.KillTweens();
                _ = target.transform.TweenScale(Vector3.Zero, ScaleOutSeconds).SetEase(Ease.InBack);
                await RoutineBase.WaitForSeconds(ScaleOutSeconds);
                break;
        }
    }

    static void Fade(GameObject target, bool fadeIn)
    {
        var graphics = graphicsScratch ??= [];
        graphics.Clear();
        target.GetComponentsInChildren(graphics);
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var graphic = graphics[i];
            graphic.KillTweens();
            var alpha = graphic.color.a;
            if (fadeIn)
            {
                var transparent = graphic.color;
                transparent.a = 0f;
                graphic.color = transparent;
            }
            _ = Tween.ToAlpha(() => graphic.color, c => graphic.color = c, fadeIn ? alpha : 0f, FadeSeconds).SetTarget(graphic);
        }
        graphics.Clear();
    }
}
