/*
 * Lets callers await the next frame without allocating once the pool is filled. NextFrame takes a
 * FrameWait from the pool and queues it, RunFrame signals the queued waits, and each wait returns
 * to the pool when its awaiter collects the result.
 */
using System.Threading.Tasks.Sources;

namespace Tarn.Benchmarks.Framework;

/// <summary>A frame scheduler over pooled <see cref="IValueTaskSource"/> waits, resumed inline: the allocation-free baseline.</summary>
internal sealed class ValueTaskSourceFrameScheduler
{
    readonly Stack<FrameWait> pool = new();
    List<FrameWait> pending = [];
    List<FrameWait> current = [];

    public ValueTask NextFrame()
    {
        var wait = pool.Count > 0 ? pool.Pop() : new FrameWait(this);
        pending.Add(wait);
        return new ValueTask(wait, wait.Version);
    }

    public void RunFrame()
    {
        (current, pending) = (pending, current);
        // Resumed loops call NextFrame from inside Signal. The swap above sends those waits to
        // pending, so the list being enumerated does not change and they run next frame.
        foreach (var wait in current) wait.Signal();
        current.Clear();
    }

    sealed class FrameWait(ValueTaskSourceFrameScheduler owner) : IValueTaskSource
    {
        ManualResetValueTaskSourceCore<bool> core;

        public short Version => core.Version;

        public void Signal() => core.SetResult(true);

        public void GetResult(short token)
        {
            core.GetResult(token);
            // Reset changes the version, so an old token no longer matches. It comes before the
            // push because the wait can be reused immediately.
            core.Reset();
            owner.pool.Push(this);
        }

        public ValueTaskSourceStatus GetStatus(short token) => core.GetStatus(token);

        /// <summary>
        /// Removing this flag makes the core ignore any captured synchronisation context, so Signal
        /// can resume the loop inline.
        /// </summary>
        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            core.OnCompleted(continuation, state, token, flags & ~ValueTaskSourceOnCompletedFlags.UseSchedulingContext);
    }
}
