namespace Tarn.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Items are placed with <see cref="Append"/> (after
/// everything so far), <see cref="Join"/> (with the last appended or joined item), <see cref="Insert"/> (at a time),
/// intervals and callbacks. The sequence owns the tweens added to it: they are driven by its time and end with it.
/// Build it in the frame it is made; once it has started it cannot change.
/// </summary>
/// <remarks>
/// A tween in a sequence takes its start values when the timeline first reaches it, so two tweens of the same
/// value placed one after the other continue each other. Callbacks run when the timeline passes them forwards.
/// The default ease of a sequence is linear (its ease reshapes the whole timeline).
/// </remarks>
public sealed class TweenSequence : Tween
{
    readonly List<Item> items = [];
    double lastInsertTime;
    double lastPosition;

    internal TweenSequence() : base(0f, Ease.Linear) { }

    /// <summary>Number of tweens and callbacks on the timeline.</summary>
    public int Count => items.Count;

    /// <summary>Adds a tween at the end of the timeline.</summary>
    public TweenSequence Append(Tween tween) => Place(duration, tween);

    /// <summary>Adds a tween at the start time of the item appended or joined last.</summary>
    public TweenSequence Join(Tween tween) => Place(lastInsertTime, tween);

    /// <summary>Adds a tween at a time of the timeline (seconds from its start).</summary>
    public TweenSequence Insert(float atTime, Tween tween)
    {
        CheckTime(atTime);
        return Place(atTime, tween, updateInsertPoint: false);
    }

    /// <summary>Adds a pause at the end of the timeline.</summary>
    public TweenSequence AppendInterval(float seconds)
    {
        EnsureEditable();
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be zero or more seconds.");
        lastInsertTime = duration;
        duration += seconds;
        return this;
    }

    /// <summary>Adds a callback at the end of the timeline.</summary>
    public TweenSequence AppendCallback(TweenCallback callback) => InsertCallback(duration, callback);

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public TweenSequence InsertCallback(float atTime, TweenCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureEditable();
        CheckTime(atTime);
        AddSorted(new Item(atTime, null, callback));
        if (atTime > duration) duration = atTime;
        return this;
    }

    TweenSequence Place(double at, Tween tween, bool updateInsertPoint = true)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (ReferenceEquals(tween, this)) throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (tween.IsNested) throw new ArgumentException($"{tween.Describe()} is already in a sequence.", nameof(tween));
        if (!tween.IsActive || tween.HasStarted)
            throw new ArgumentException($"{tween.Describe()} has already started or ended; add tweens to a sequence in the frame they are made.", nameof(tween));
        if (tween.Loops < 0) throw new ArgumentException($"{tween.Describe()} loops forever and cannot be placed on a timeline.", nameof(tween));
        if (tween.speedBased) throw new ArgumentException($"{tween.Describe()} is speed based; its length on a timeline is not known yet.", nameof(tween));
        if (!ReferenceEquals(tween.Runner, Runner)) throw new ArgumentException($"{tween.Describe()} belongs to another world.", nameof(tween));

        tween.Parent = this;
        AddSorted(new Item(at, tween, null));
        if (updateInsertPoint) lastInsertTime = at;
        var end = at + tween.TimelineSpan;
        if (end > duration) duration = (float)end;
        return this;
    }

    void AddSorted(Item item)
    {
        // Items stay ordered by start time; items at the same time keep the order they were added in.
        var i = items.Count;
        while (i > 0 && items[i - 1].Start > item.Start) i--;
        items.Insert(i, item);
    }

    void EnsureEditable()
    {
        EnsureNotStarted("The items of a sequence");
        if (!IsActive) throw new InvalidOperationException("The sequence has ended.");
    }

    static void CheckTime(float atTime)
    {
        if (!float.IsFinite(atTime) || atTime < 0)
            throw new ArgumentOutOfRangeException(nameof(atTime), atTime, "A time on a sequence must be zero or more seconds.");
    }

    private protected override void OnPassStart()
    {
        // Callbacks run again on every pass that plays forwards.
        var forward = loopType == LoopType.Restart || (CurrentPass & 1) == 0;
        if (!forward) return;
        for (var i = 0; i < items.Count; i++) items[i].Fired = false;
    }

    private protected override void Evaluate(float easedProgress, double passTime)
    {
        // Linear timelines use the exact time, so items placed at a time start exactly there.
        var position = ease == Ease.Linear ? Math.Clamp(passTime, 0, duration) : Math.Clamp(easedProgress, 0f, 1f) * (double)duration;
        var forward = position >= lastPosition;
        lastPosition = position;
        if (forward)
        {
            for (var i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Callback is not null)
                {
                    if (item.Fired || position < item.Start - TimeEpsilon) continue;
                    item.Fired = true;
                    item.Callback();
                }
                else
                {
                    item.Tween!.GotoTimeline(position - item.Start, forward: true);
                }
                if (!IsActive) return;
            }
        }
        else
        {
            for (var i = items.Count - 1; i >= 0; i--)
            {
                items[i].Tween?.GotoTimeline(position - items[i].Start, forward: false);
                if (!IsActive) return;
            }
        }
    }

    private protected override void OnEnded()
    {
        for (var i = 0; i < items.Count; i++) items[i].Tween?.EndWithParent(IsComplete);
    }

    sealed class Item(double start, Tween? tween, TweenCallback? callback)
    {
        public readonly double Start = start;
        public readonly Tween? Tween = tween;
        public readonly TweenCallback? Callback = callback;
        public bool Fired;
    }
}
