using Tarn.Engine.Logging;

namespace Tarn.Engine.Tweening;

/// <summary>
/// An animation over time, stepped by its world's <see cref="TweenRunner"/>. The object returned by a factory is the
/// handle: it is never recycled, so a handle to a finished tween stays harmless (its controls do nothing).
/// </summary>
/// <remarks>
/// Timing: a tween first waits its delay, then runs its passes (one unless looped) of <see cref="Duration"/> seconds
/// each. A tween made during a frame starts counting with the next frame. A tween can be yielded from an
/// engine sequence or awaited as a wait instruction: it keeps waiting while it is active.
/// A tween inside a <see cref="TweenSequence"/> is driven by the sequence; its own controls are ignored.
/// </remarks>
public abstract partial class Tween : CustomWaitInstruction
{
    /// <summary>Tolerance of time comparisons, so that float frame steps that add up to a duration reach it.</summary>
    internal const double TimeEpsilon = 1e-5;

    internal TweenRunner? Runner;
    internal TweenSequence? Parent;

    /// <summary>A frame whose time the tween does not count: the one it was made or resumed in.</summary>
    internal int HeldFrame;

    internal float duration;
    internal float delay;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool ignoreTimeScale;
    internal bool speedBased;
    internal object? id;
    internal object? target;
    internal TweenCallback? onStart, onUpdate, onStepComplete, onComplete, onKill;

    bool started;
    bool killed;
    bool completed;
    bool paused;
    double delayElapsed;
    int loopIndex;
    double loopTime;
    int completedPasses;

    // Position on a parent sequence's timeline (nested tweens only).
    double timelinePosition = -1;
    bool reachedTimelineEnd;

    private protected Tween(float duration, Ease defaultEase)
    {
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be zero or more seconds.");
        this.duration = duration;
        ease = defaultEase;
    }

    /// <summary>Seconds of one pass (for a speed-based tween: the speed until it starts, then the computed duration).</summary>
    public float Duration => duration;

    public float Delay => delay;

    /// <summary>Number of passes; -1 loops forever.</summary>
    public int Loops => loops;

    public LoopType LoopType => loopType;

    public Ease Ease => ease;

    public object? Id => id;

    /// <summary>The object the tween animates; a destroyed engine object stops it quietly.</summary>
    public object? Target => target;

    /// <summary>True until the tween completes or is killed (also while it waits out its delay or is paused).</summary>
    public bool IsActive => !killed;

    /// <summary>True while the tween is active and not paused.</summary>
    public bool IsPlaying => !killed && !(Parent?.paused ?? paused);

    /// <summary>True once the tween has run to its end (by time or by <see cref="Complete"/>).</summary>
    public bool IsComplete => completed;

    /// <summary>True once the delay is over and the tween has taken its start values.</summary>
    public bool HasStarted => started;

    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops => completedPasses;

    /// <summary>Seconds into the current pass.</summary>
    public float Elapsed => (float)loopTime;

    public override bool keepWaiting => !killed;

    /// <summary>Holds the tween where it is; <see cref="Play"/> continues it.</summary>
    public void Pause()
    {
        if (!killed && Parent is null) paused = true;
    }

    /// <summary>Continues a paused tween; resumed from a tween callback, it moves on from the next frame.</summary>
    public void Play()
    {
        if (killed || Parent is not null || !paused) return;
        paused = false;
        if (Runner is not null) HeldFrame = Runner.HoldFrame;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion
    /// (<see cref="Complete"/>); without, it stays where it is and only the kill callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (killed || Parent is not null) return;
        if (complete)
        {
            Complete();
            return;
        }
        End();
    }

    /// <summary>
    /// Jumps to the end of the last pass (of the current pass when looping forever), runs the completion and stops.
    /// A tween still waiting out its delay takes its start values first.
    /// </summary>
    public void Complete()
    {
        if (killed || Parent is not null) return;
        if (!started)
        {
            Begin();
            if (killed) return;
        }
        if (loops >= 0) loopIndex = loops - 1;
        loopTime = duration;
        Render();
        if (killed) return;
        Finish();
    }

    internal bool TargetGone => target is EngineObject engineObject && engineObject.IsDestroyed;

    internal bool IsNested => Parent is not null;

    /// <summary>Index of the pass under way (0 for the first).</summary>
    private protected int CurrentPass => loopIndex;

    internal bool IsPausedHere => paused;

    /// <summary>Seconds the tween takes on a parent's timeline: its delay plus all its passes.</summary>
    internal double TimelineSpan => delay + (double)duration * loops;

    /// <summary>Takes the start values (getters run here), before the first value is written.</summary>
    private protected virtual void OnBegin() { }

    /// <summary>Distance covered by one pass, for speed-based tweens.</summary>
    private protected virtual double MeasureDistance() =>
        throw new InvalidOperationException($"{GetType().Name} cannot be speed based.");

    /// <summary>Called when a new pass begins, before its first value is written.</summary>
    private protected virtual void OnPassStart() { }

    /// <summary>
    /// Writes the value for an eased progress of the current pass (0 at its start, 1 at its end);
    /// <paramref name="passTime"/> is the uneased time into the pass in the direction it plays.
    /// </summary>
    private protected abstract void Evaluate(float easedProgress, double passTime);

    /// <summary>Advances a top-level tween by one frame's time.</summary>
    internal void Advance(double delta)
    {
        if (!started)
        {
            delayElapsed += delta;
            if (delayElapsed < delay - TimeEpsilon) return;
            delta = Math.Max(0, delayElapsed - delay);
            Begin();
            if (killed || paused) return;
        }

        loopTime += delta;
        while (loopTime >= duration - TimeEpsilon)
        {
            var leftover = Math.Max(0, loopTime - duration);
            loopTime = duration;
            Render();
            if (killed) return;
            completedPasses++;
            Invoke(onStepComplete);
            if (killed) return;
            if (loops >= 0 && loopIndex + 1 >= loops)
            {
                Finish();
                return;
            }
            StartNextPass();
            // A pass callback may pause or kill the tween: it then stays at the start of the next pass.
            if (killed || paused) return;
            // Passes of zero length advance one per frame, so an endless loop of them cannot hang the frame.
            if (duration <= TimeEpsilon) return;
            loopTime = leftover;
        }
        Render();
    }

    /// <summary>Moves a nested tween to a time on its parent's timeline (relative to where the parent placed it).</summary>
    internal void GotoTimeline(double local, bool forward)
    {
        if (killed || TargetGone) return;
        var t = local - delay;
        if (!started)
        {
            // A nested tween takes its start values only when the timeline first reaches it going forwards.
            if (!forward || t < -TimeEpsilon) return;
            Begin();
            if (killed) return;
        }
        var span = (double)duration * loops;
        t = Math.Clamp(t, 0, span);
        if (t == timelinePosition) return;
        timelinePosition = t;

        var oldLoop = loopIndex;
        int newLoop;
        double newTime;
        var atEnd = t >= span - TimeEpsilon;
        if (atEnd)
        {
            newLoop = loops - 1;
            newTime = duration;
        }
        else
        {
            newLoop = duration > 0 ? Math.Min((int)(t / duration), loops - 1) : 0;
            newTime = t - (double)newLoop * duration;
        }
        loopIndex = newLoop;
        loopTime = newTime;
        if (newLoop != oldLoop) OnPassStart();
        Render();

        if (!forward)
        {
            if (!atEnd) reachedTimelineEnd = false;
            return;
        }
        for (var k = oldLoop; k < newLoop; k++)
        {
            completedPasses++;
            Invoke(onStepComplete);
        }
        if (atEnd && !reachedTimelineEnd)
        {
            reachedTimelineEnd = true;
            completedPasses++;
            Invoke(onStepComplete);
            Invoke(onComplete);
        }
    }

    /// <summary>Ends a nested tween together with its sequence, without callbacks.</summary>
    internal void EndWithParent(bool completedToo)
    {
        if (killed) return;
        completed |= completedToo;
        killed = true;
        OnEnded();
    }

    /// <summary>Stops without completing or jumping: the kill callback only (target destroyed, runner disposed, failure).</summary>
    internal void End(bool runKillCallback = true)
    {
        if (killed) return;
        killed = true;
        OnEnded();
        if (runKillCallback) Invoke(onKill);
    }

    /// <summary>Called once when the tween ends for any reason.</summary>
    private protected virtual void OnEnded() { }

    internal string Describe() => target switch
    {
        EngineObject o => $"{GetType().Name} on '{(o.IsDestroyed ? "destroyed object" : o.name)}'",
        null => id is null ? GetType().Name : $"{GetType().Name} '{id}'",
        _ => $"{GetType().Name} on {target.GetType().Name}",
    };

    private protected void EnsureNotStarted(string what)
    {
        if (started) throw new InvalidOperationException($"{what} must be set before the tween starts ({Describe()}).");
        if (Parent is not null) throw new InvalidOperationException($"{what} must be set before the tween is added to a sequence ({Describe()}).");
    }

    internal void EnsureNotNested(string what)
    {
        if (Parent is not null) throw new InvalidOperationException($"{what} must be set before the tween is added to a sequence ({Describe()}).");
    }

    void Begin()
    {
        started = true;
        OnBegin();
        if (speedBased)
        {
            // Until now the duration held the speed in units per second.
            var speed = duration;
            var distance = MeasureDistance();
            duration = speed > 0 ? (float)(distance / speed) : 0f;
        }
        Invoke(onStart);
    }

    void StartNextPass()
    {
        loopIndex++;
        loopTime = 0;
        OnPassStart();
        // Restarting jumps back to the start; a yoyo pass starts where the last one ended.
        if (loopType == LoopType.Restart) Render();
    }

    void Render()
    {
        var backward = loopType == LoopType.Yoyo && (loopIndex & 1) == 1;
        var t = duration > 0 ? (float)(loopTime / duration) : 1f;
        if (backward) t = 1f - t;
        Evaluate(Easing.Evaluate(ease, t), backward ? duration - loopTime : loopTime);
        Invoke(onUpdate);
    }

    void Finish()
    {
        completed = true;
        Invoke(onComplete);
        End();
    }

    private protected static void Invoke(TweenCallback? callback) => callback?.Invoke();

    /// <summary>Logs a failure of a tween's setter or callback; the runner then stops the tween.</summary>
    internal static void LogFailure(Exception e, Tween tween) => EngineLog.Exception(e, tween.Describe());
}
