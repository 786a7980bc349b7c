/*
 * Hands out instances of one type, reusing the most recently released before creating new ones,
 * and counts those still out.
 */
using System.Globalization;

/// <summary>A pool of one type on a single stack.</summary>
public class Pool<T> where T : class, new()
{
    readonly Stack<T> pool = new();
    int liveCount;

    public int LiveCount => liveCount;

    public int PooledCount => pool.Count;

    public T Get()
    {
        liveCount++;
        return pool.Count == 0 ? new T() : pool.Pop();
    }

    /// <summary>
    /// The object is pushed as it is, so its user must clear it before releasing it.
    /// </summary>
    public void Release(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        liveCount--;
        pool.Push(obj);
    }

    /// <summary>
    /// Drops only the pooled instances; the live count stays, since objects still out can be
    /// released later.
    /// </summary>
    public void Clear() => pool.Clear();

    /// <summary>"live/pooled".</summary>
    public string Report() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", liveCount, pool.Count);
}
