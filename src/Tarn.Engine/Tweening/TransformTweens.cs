using System.Numerics;

namespace Tarn.Engine.Tweening;

/// <summary>Tweens of a transform's position, scale and rotation; the transform is each tween's target.</summary>
public static class TransformTweens
{
    /// <summary>Moves the world position.</summary>
    public static Tweener<Vector3> TweenMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.position, v => transform.position = v, end, duration).SetTarget(transform);
    }

    public static Tweener<Vector3> TweenLocalMove(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.localPosition, v => transform.localPosition = v, end, duration).SetTarget(transform);
    }

    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rectTransform, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return Tween.To(() => rectTransform.anchoredPosition, v => rectTransform.anchoredPosition = v, end, duration).SetTarget(rectTransform);
    }

    /// <summary>Tweens the local scale.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.localScale, v => transform.localScale = v, end, duration).SetTarget(transform);
    }

    /// <summary>Tweens the local scale to the same value on all axes.</summary>
    public static Tweener<Vector3> TweenScale(this Transform transform, float end, float duration) =>
        TweenScale(transform, new Vector3(end), duration);

    /// <summary>
    /// Turns about the Z axis to a local Euler angle in degrees. The angle is tweened as a plain number from the
    /// current one (0 to 360), so an end of current + 360 is one full turn.
    /// </summary>
    public static Tweener<float> TweenLocalRotateZ(this Transform transform, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.localEulerAngles.Z, z =>
        {
            var e = transform.localEulerAngles;
            e.Z = z;
            transform.localEulerAngles = e;
        }, endDegrees, duration).SetTarget(transform);
    }

    /// <summary>Turns about the Z axis to a world Euler angle in degrees (see <see cref="TweenLocalRotateZ"/>).</summary>
    public static Tweener<float> TweenRotateZ(this Transform transform, float endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Tween.To(() => transform.eulerAngles.Z, z =>
        {
            var e = transform.eulerAngles;
            e.Z = z;
            transform.eulerAngles = e;
        }, endDegrees, duration).SetTarget(transform);
    }

    /// <summary>Moves the local position through waypoints in the parent's space, starting at the first one.</summary>
    public static PathTween TweenLocalPath(this Transform transform, Vector3[] waypoints, float duration,
        PathType pathType = PathType.Linear) =>
        Tween.Path(transform, waypoints, duration, pathType, local: true);

    /// <summary>Moves the world position through waypoints, starting at the first one.</summary>
    public static PathTween TweenPath(this Transform transform, Vector3[] waypoints, float duration,
        PathType pathType = PathType.Linear) =>
        Tween.Path(transform, waypoints, duration, pathType, local: false);
}
