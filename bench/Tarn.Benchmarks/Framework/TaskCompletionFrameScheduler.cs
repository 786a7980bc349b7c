namespace Tarn.Benchmarks.Framework;

/// <summary>The textbook frame scheduler: a new TaskCompletionSource per wait, continuations posted to the frame's context.</summary>
internal sealed class TaskCompletionFrameScheduler
{
    List<TaskCompletionSource> pending = [];
    List<TaskCompletionSource> current = [];

    public FrameSynchronizationContext Context { get; } = new();

    public Task NextFrame()
    {
        var source = new TaskCompletionSource();
        pending.Add(source);
        return source.Task;
    }

    public void RunFrame()
    {
        (current, pending) = (pending, current);
        foreach (var source in current) source.SetResult();
        current.Clear();
        Context.Drain();
    }
}
