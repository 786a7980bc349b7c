using Tarn.Engine.Logging;

namespace Tarn.Engine.UI;

/// <summary>
/// An event of a UI element with parameterless listeners (set in templates or by code). A listener that throws is
/// logged and the others still run; listeners added or removed during an invocation take effect from the next one.
/// </summary>
public class UIEvent : IListenerList
{
    readonly List<Action> listeners = [];
    Action[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    /// <summary>Whether <paramref name="listener"/> (the same method of the same object) is bound.</summary>
    public bool HasListener(Action listener) => listeners.Contains(listener);

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Removes the listeners <paramref name="match"/> picks (code that is being unloaded); returns how many.</summary>
    public int RemoveListeners(Predicate<Delegate> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var removed = listeners.RemoveAll(listener => match(listener));
        if (removed == 0) return 0;
        // The last invocation's copy still holds them; an invocation running now keeps its own reference.
        snapshot = [];
        changed = true;
        return removed;
    }

    public void Invoke()
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A UI event that passes one value to its listeners (a slider's value, a scroll position).</summary>
public class UIEvent<T> : IListenerList
{
    readonly List<Action<T>> listeners = [];
    Action<T>[] snapshot = [];
    bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Removes the listeners <paramref name="match"/> picks (code that is being unloaded); returns how many.</summary>
    public int RemoveListeners(Predicate<Delegate> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var removed = listeners.RemoveAll(listener => match(listener));
        if (removed == 0) return 0;
        // The last invocation's copy still holds them; an invocation running now keeps its own reference.
        snapshot = [];
        changed = true;
        return removed;
    }

    public void Invoke(T value)
    {
        if (changed) { snapshot = [.. listeners]; changed = false; }
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
