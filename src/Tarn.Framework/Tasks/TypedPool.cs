using System.Globalization;

/// <summary>A pool with one stack per concrete type; objects go back onto the stack of their runtime type.</summary>
public class TypedPool<T> where T : class
{
    readonly Dictionary<Type, Stack<T>> pools = [];
    int liveCount;
    Type? lastType;
    Stack<T>? lastStack;

    /// <summary>Objects handed out and not yet returned.</summary>
    public int LiveCount => liveCount;

    /// <summary>Objects waiting on all stacks.</summary>
    public int PooledCount
    {
        get
        {
            var total = 0;
            foreach (var stack in pools.Values) total += stack.Count;
            return total;
        }
    }

    public U Get<U>() where U : class, T, new()
    {
        liveCount++;
        var stack = StackFor(typeof(U));
        return stack.Count == 0 ? new U() : (U)stack.Pop();
    }

    public void Release(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        liveCount--;
        StackFor(obj.GetType()).Push(obj);
    }

    /// <summary>Forgets every pooled object; the live count stays as it is.</summary>
    public void Clear()
    {
        pools.Clear();
        lastType = null;
        lastStack = null;
    }

    /// <summary>Forgets the pooled objects of the types <paramref name="isGoingAway"/> picks (types of code being unloaded).</summary>
    public void Forget(Func<Type, bool> isGoingAway)
    {
        ArgumentNullException.ThrowIfNull(isGoingAway);
        foreach (var type in pools.Keys.Where(isGoingAway).ToList()) pools.Remove(type);
        lastType = null;
        lastStack = null;
    }

    /// <summary>"live/pooled".</summary>
    public string Report() => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", liveCount, PooledCount);

    Stack<T> StackFor(Type type)
    {
        // Gets and releases mostly come in runs of one type (a routine per wait), so the last stack is kept at hand.
        if (ReferenceEquals(type, lastType)) return lastStack!;
        if (!pools.TryGetValue(type, out var stack))
        {
            stack = new Stack<T>();
            pools.Add(type, stack);
        }
        lastType = type;
        lastStack = stack;
        return stack;
    }
}
