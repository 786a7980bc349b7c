/// <summary>A per-frame queue of actions for the hot-fix code; call <see cref="Invoke"/> on the main thread.</summary>
public class MainThreadMgr : BaseMgr<MainThreadMgr>
{
    readonly List<Action> delegates = [];

    internal int QueuedCount => delegates.Count;

    /// <summary>Drops the queued actions <paramref name="match"/> picks (those of hot-fix code being unloaded); returns how many.</summary>
    internal int Forget(Predicate<Action> match) => delegates.RemoveAll(match);

    public void Invoke(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        delegates.Add(action);
    }

    /// <summary>
    /// Runs the queue in order; actions queued meanwhile run in the same pass. When an action throws, it and the ones
    /// before it leave the queue (each runs once), the rest wait for the next frame, and the engine reports the failure.
    /// </summary>
    protected override void Update()
    {
        if (delegates.Count == 0) return;
        var index = 0;
        try
        {
            for (; index < delegates.Count; index++) delegates[index]();
            delegates.Clear();
        }
        catch
        {
            delegates.RemoveRange(0, index + 1);
            throw;
        }
    }
}
