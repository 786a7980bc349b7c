namespace Tarn.Engine;

/// <summary>
/// Work the engine does over several frames (a transfer, an asset or scene load). Its done flag, progress and
/// completion event change only on the main thread, in the frame's delivery step.
/// </summary>
public class AsyncOperation
{
    Action<AsyncOperation>? completed;

    public bool isDone { get; private set; }

    /// <summary>From 0 to 1; 1 when done.</summary>
    public float progress { get; protected set; }

    /// <summary>Raised once on the main thread when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (isDone) { value(this); return; }
            completed += value;
        }
        remove => completed -= value;
    }

    /// <summary>Marks the operation done and raises the completion event. Call on the main thread only.</summary>
    protected void Complete()
    {
        if (isDone) return;
        progress = 1f;
        isDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    /// <summary>An operation that is already done, for work that finished synchronously.</summary>
    public static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
