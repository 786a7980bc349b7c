namespace Tarn.Engine.UI;

/// <summary>
/// The listeners of one UI event and the copy an invocation walks, so that listeners added or removed during an
/// invocation take effect from the next one. The events keep their own public members (the hot-fix code binds them
/// on the event types themselves) and hand the list work to this.
/// </summary>
internal sealed class ListenerList<TListener> where TListener : Delegate
{
    readonly List<TListener> listeners = [];
    TListener[] snapshot = [];
    bool changed;

    public int Count => listeners.Count;

    public void Add(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void Remove(TListener listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public bool Contains(TListener listener) => listeners.Contains(listener);

    public void Clear()
    {
        listeners.Clear();
        changed = true;
    }

    public int RemoveWhere(Predicate<Delegate> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var removed = listeners.RemoveAll(listener => match(listener));
        if (removed == 0) return 0;
        // The last invocation's copy still holds them; an invocation running now keeps its own reference.
        snapshot = [];
        changed = true;
        return removed;
    }

    /// <summary>The listeners to call now; copied only when the list changed since the last invocation.</summary>
    public TListener[] ForInvoke()
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        return snapshot;
    }
}
