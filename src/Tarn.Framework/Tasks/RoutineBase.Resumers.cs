// Resumers: pooled signals that callback-style code (engine events, UI callbacks, SDK messages) uses to wake a routine.
public abstract partial class RoutineBase
{
    public static IResumer GetResumer() => runtime.resumerPool.Get<Resumer>();

    public static IResumer<T> GetResumer<T>() => runtime.resumerPool.Get<Resumer<T>>();

    public static void ReleaseResumer(IResumer resumer)
    {
        ArgumentNullException.ThrowIfNull(resumer);
        resumer.Reset();
        runtime.resumerPool.Release(resumer);
    }

    public static void ReleaseResumer<T>(IResumer<T> resumer)
    {
        ArgumentNullException.ThrowIfNull(resumer);
        resumer.Reset();
        runtime.resumerPool.Release(resumer);
    }

    /// <summary>A routine that finishes when the resumer is resumed; for handing a resumer to the combinators.</summary>
    public static async CTask WaitForResumer(IResumer resumer) => await resumer;

    /// <summary>A routine that finishes with the value the resumer is resumed with.</summary>
    public static async CTask<T> WaitForResumer<T>(IResumer<T> resumer) => await resumer;

    /// <summary>Binds a pooled resumer to a fresh signal routine; a resume that came first finishes it at once.</summary>
    internal static CTask AwaitResumer(IResumer resumer)
    {
        if (resumer is not Resumer pooled)
            throw new ArgumentException("Only resumers from RoutineBase.GetResumer() can be awaited.", nameof(resumer));
        var signal = Get<CTask>(true);
        pooled.routine = signal;
        pooled.id = signal.id;
        if (pooled.WasResumed)
        {
            signal.state = State.Finished;
            pooled.Reset();
        }
        return signal;
    }

    internal static CTask<T> AwaitResumer<T>(IResumer<T> resumer)
    {
        if (resumer is not Resumer<T> pooled)
            throw new ArgumentException("Only resumers from RoutineBase.GetResumer<T>() can be awaited.", nameof(resumer));
        var signal = Get<CTask<T>>(true);
        pooled.routine = signal;
        pooled.id = signal.id;
        if (pooled.WasResumed)
        {
            signal.SetResult(pooled.result);
            pooled.Reset();
        }
        return signal;
    }
}
