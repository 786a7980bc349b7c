using Tarn.Engine.Logging;

namespace Tarn.Engine.UI;

/// <summary>
/// An event of a UI element with parameterless listeners (set in templates or by code). A listener that throws is
/// logged and the others still run; listeners added or removed during an invocation take effect from the next one.
/// </summary>
public class UIEvent : IListenerList
{
    readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    /// <summary>Whether <paramref name="listener"/> (the same method of the same object) is bound.</summary>
    public bool HasListener(Action listener) => listeners.Contains(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Removes the listeners <paramref name="match"/> picks (code that is being unloaded); returns how many.</summary>
    public int RemoveListeners(Predicate<Delegate> match) => listeners.RemoveWhere(match);

    public void Invoke()
    {
        foreach (var l in listeners.ForInvoke())
        {
            try { l(); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}

/// <summary>A UI event that passes one value to its listeners (a slider's value, a scroll position).</summary>
public class UIEvent<T> : IListenerList
{
    readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Removes the listeners <paramref name="match"/> picks (code that is being unloaded); returns how many.</summary>
    public int RemoveListeners(Predicate<Delegate> match) => listeners.RemoveWhere(match);

    public void Invoke(T value)
    {
        foreach (var l in listeners.ForInvoke())
        {
            try { l(value); }
            catch (Exception e) { EngineLog.Exception(e, "UI event listener"); }
        }
    }
}
