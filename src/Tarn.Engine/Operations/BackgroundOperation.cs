namespace Tarn.Engine;

/// <summary>
/// Work run on a thread-pool thread (hashing, writing a file) whose outcome is handed to the main thread: the
/// operation is done, with its result or its failure, in the delivery step of the frame after the work ended.
/// </summary>
/// <remarks>The work must not touch engine or framework state; it gets its inputs and returns its result.</remarks>
public sealed class BackgroundOperation<T> : AsyncOperation
{
    T? value;
    Exception? failure;

    BackgroundOperation() { }

    /// <summary>Starts <paramref name="work"/> on the thread pool; its completion is delivered through the current world's frame loop.</summary>
    public static BackgroundOperation<T> Run(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var world = World.RequireCurrent();
        var operation = new BackgroundOperation<T>();
        ThreadPool.UnsafeQueueUserWorkItem(static state =>
        {
            var (op, w, job) = state;
            try { op.value = job(); }
            catch (Exception e) { op.failure = e; }
            w.Post(op.Complete);
        }, (operation, world, work), preferLocal: false);
        return operation;
    }

    /// <summary>What the work returned; throws what the work threw. Read once done.</summary>
    public T Result
    {
        get
        {
            if (!isDone) throw new InvalidOperationException("The background work has not been delivered yet.");
            if (failure is not null) throw new InvalidOperationException($"The background work failed: {failure.Message}", failure);
            return value!;
        }
    }

    /// <summary>What the work threw, or null; set when done.</summary>
    public Exception? Failure => isDone ? failure : null;
}
