using Tarn.Engine.Logging;

/// <summary>
/// A typed pool of plain objects that never creates elements: it hands out what its owner released into it.
/// </summary>
public class ObjectPool<T> where T : class
{
    readonly Stack<T> m_Stack = new();
    readonly Action<T>? m_ActionOnGet;
    readonly Action<T>? m_ActionOnRelease;

    public ObjectPool(Action<T>? actionOnGet, Action<T>? actionOnRelease)
    {
        m_ActionOnGet = actionOnGet;
        m_ActionOnRelease = actionOnRelease;
    }

    /// <summary>How many released elements wait in the pool.</summary>
    public int countInactive() => m_Stack.Count;

    /// <summary>The top free element; an empty pool fails.</summary>
    public T Get()
    {
        if (m_Stack.Count == 0) throw new InvalidOperationException($"The pool of {typeof(T).Name} is empty; it only hands out released elements.");
        var element = m_Stack.Pop();
        m_ActionOnGet?.Invoke(element);
        return element;
    }

    public void Release(T element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            EngineLog.Error("Internal error. Trying to destroy object that is already released to pool.");
        m_ActionOnRelease?.Invoke(element);
        m_Stack.Push(element);
    }
}
