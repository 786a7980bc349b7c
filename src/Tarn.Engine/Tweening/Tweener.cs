namespace Tarn.Engine.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter: from the value the getter gives when the tween starts
/// (after its delay), or from <see cref="From"/>, to the end value.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    static readonly ITweenValueOps<T> Ops = TweenValueOps.For<T>();

    readonly TweenGetter<T> getter;
    readonly TweenSetter<T> setter;
    readonly T endSetting;
    T start;
    T end;
    bool hasFrom;
    bool relative;

    internal Tweener(TweenGetter<T> getter, TweenSetter<T> setter, T end, float duration) : base(duration, Ease.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        this.getter = getter;
        this.setter = setter;
        endSetting = end;
        this.end = end;
    }

    /// <summary>The value the tween starts from (known once it has started, or after <see cref="From"/>).</summary>
    public T StartValue => start;

    /// <summary>The value the tween ends at (for a relative tween: known once it has started).</summary>
    public T EndValue => end;

    /// <summary>Starts from this value instead of the current one, and writes it at once.</summary>
    public Tweener<T> From(T value)
    {
        EnsureNotStarted(nameof(From));
        start = value;
        hasFrom = true;
        setter(value);
        return this;
    }

    /// <summary>Treats the end value as an offset from the start value.</summary>
    public Tweener<T> SetRelative(bool isRelative = true)
    {
        EnsureNotStarted(nameof(SetRelative));
        relative = isRelative;
        return this;
    }

    private protected override void OnBegin()
    {
        if (!hasFrom) start = getter();
        end = relative ? Ops.Add(start, endSetting) : endSetting;
    }

    private protected override double MeasureDistance() => Ops.Distance(start, end);

    private protected override void Evaluate(float easedProgress, double passTime) =>
        setter(easedProgress == 0f ? start : easedProgress == 1f ? end : Ops.Lerp(start, end, easedProgress));
}
