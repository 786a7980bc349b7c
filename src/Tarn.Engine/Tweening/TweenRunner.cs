namespace Tarn.Engine.Tweening;

/// <summary>
/// Steps the tweens of one world once per frame, after the engine-stepped sequences, in scaled game time (or
/// unscaled, per tween). A tween whose target engine object has been destroyed stops quietly; a tween whose setter
/// or callback throws is logged and stopped, and the frame goes on.
/// </summary>
public sealed class TweenRunner : IFrameHook, IDisposable
{
    readonly World world;
    Tween[] items = new Tween[64];
    int count;
    bool inPass;

    TweenRunner(World world) => this.world = world;

    /// <summary>The runner of a world, created and hooked into its frame on first use.</summary>
    public static TweenRunner For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.GetService(static w =>
        {
            var runner = new TweenRunner(w);
            w.AddFrameHook(FramePhase.Sequences, runner);
            return runner;
        });
    }

    /// <summary>The runner of the current world.</summary>
    public static TweenRunner Current => For(World.RequireCurrent());

    public World World => world;

    /// <summary>Tweens that are active and not inside a sequence.</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < count; i++)
                if (items[i].IsActive && !items[i].IsNested) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        tween.HeldFrame = HoldFrame;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = tween;
        return tween;
    }

    /// <summary>
    /// The frame a tween made or resumed now waits out: a tween from a component's update moves in this frame's
    /// pass, like the engine's own stepped work; one made by a tween callback during the pass waits for the next
    /// frame, so chained pauses last exactly their length.
    /// </summary>
    internal int HoldFrame => inPass ? world.Time.FrameCount : -1;

    void IFrameHook.OnFrame(World w)
    {
        var scaled = (double)w.Time.DeltaTime;
        var unscaled = (double)w.Time.UnscaledDeltaTime;
        var frame = w.Time.FrameCount;
        inPass = true;
        try
        {
            StepAll(frame, scaled, unscaled);
        }
        finally
        {
            inPass = false;
        }
        Compact();
    }

    void StepAll(int frame, double scaled, double unscaled)
    {
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var tween = items[i];
            if (!tween.IsActive || tween.IsNested || tween.IsPausedHere || tween.HeldFrame == frame) continue;
            try
            {
                if (tween.TargetGone) tween.End();
                else tween.Advance(tween.ignoreTimeScale ? unscaled : scaled);
            }
            catch (Exception e)
            {
                Tween.LogFailure(e, tween);
                tween.End(runKillCallback: false);
            }
        }
    }

    /// <summary>Kills the tweens whose target is, or whose id equals, the given object. Returns how many.</summary>
    public int KillTweensOf(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var tween = items[i];
            if (!Matches(tween, targetOrId)) continue;
            tween.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Stops, without callbacks, every tween <paramref name="match"/> picks (a tween of code being unloaded). Returns how many.</summary>
    public int KillWhere(Func<Tween, bool> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var n = 0;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var tween = items[i];
            if (!tween.IsActive || tween.IsNested || !match(tween)) continue;
            tween.End(runKillCallback: false);
            n++;
        }
        if (!inPass) Compact();
        return n;
    }

    /// <summary>Kills every tween of the world. Returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var n = 0;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var tween = items[i];
            if (!tween.IsActive || tween.IsNested) continue;
            tween.Kill(complete);
            n++;
        }
        return n;
    }

    public int PauseTweensOf(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (!Matches(items[i], targetOrId)) continue;
            items[i].Pause();
            n++;
        }
        return n;
    }

    public int PlayTweensOf(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (!Matches(items[i], targetOrId)) continue;
            items[i].Play();
            n++;
        }
        return n;
    }

    /// <summary>True when an active tween has this target or id.</summary>
    public bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        for (var i = 0; i < count; i++)
            if (Matches(items[i], targetOrId)) return true;
        return false;
    }

    /// <summary>Stops every tween without callbacks; the world calls this when it is disposed.</summary>
    public void Dispose()
    {
        for (var i = 0; i < count; i++) items[i].End(runKillCallback: false);
        Array.Clear(items, 0, count);
        count = 0;
    }

    static bool Matches(Tween tween, object targetOrId) =>
        tween.IsActive && !tween.IsNested && (ReferenceEquals(tween.target, targetOrId) || Equals(tween.id, targetOrId));

    void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var tween = items[read];
            if (tween.IsActive && !tween.IsNested) items[write++] = tween;
        }
        Array.Clear(items, write, count - write);
        count = write;
    }
}
