namespace Tarn.Engine.Tweening;

/// <summary>The shape of a tween's progress over its duration. "In" curves start slowly, "Out" curves end slowly.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    /// <summary>The default ease of value and path tweens.</summary>
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Moves slightly away from the end value before heading for it.</summary>
    InBack,
    /// <summary>Overshoots the end value before settling on it.</summary>
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,
    InElastic,
    OutElastic,
}
