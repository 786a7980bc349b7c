namespace Tarn.Benchmarks.Framework;

/// <summary>A single-threaded synchronisation context whose posted continuations run when the frame drains them.</summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    readonly Queue<(SendOrPostCallback Callback, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => d(state);

    public void Drain()
    {
        while (queue.TryDequeue(out var item)) item.Callback(item.State);
    }
}
