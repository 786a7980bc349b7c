/*
 * Compares the cost of one frame for three schedulers, each holding 10,000 endless loops that wait
 * for the next frame. Setup starts the loops, and each runs to its first wait. A benchmark call
 * then advances one scheduler by a frame, which resumes its loops and lets them register their
 * next wait. The benchmarks therefore depend on state carried from call to call.
 */
using BenchmarkDotNet.Attributes;

namespace Tarn.Benchmarks.Framework;

/// <summary>
/// One frame of 10,000 root loops that each wait for the next frame: the routine scheduler's pass against a
/// TaskCompletionSource-per-wait scheduler on a single-threaded context and a pooled IValueTaskSource scheduler.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RoutineFrameBenchmarks
{
    const int Loops = 10_000;

    RoutineManager routines = null!;
    TaskCompletionFrameScheduler taskCompletion = null!;
    ValueTaskSourceFrameScheduler valueTaskSource = null!;
    /// <summary>
    /// Shared by all the loops, which read it before each new wait; it must be true before they
    /// start or they would end at once.
    /// </summary>
    bool running;

    [GlobalSetup]
    public void Setup()
    {
        running = true;

        routines = new RoutineManager();
        for (var i = 0; i < Loops; i++) routines.Run(RoutineLoop());

        taskCompletion = new TaskCompletionFrameScheduler();
        var previous = SynchronizationContext.Current;
        // An await captures the context that is current at that moment, so the scheduler's context
        // must be installed before the loops reach their first wait.
        SynchronizationContext.SetSynchronizationContext(taskCompletion.Context);
        for (var i = 0; i < Loops; i++) _ = TaskLoop();
        SynchronizationContext.SetSynchronizationContext(previous);

        valueTaskSource = new ValueTaskSourceFrameScheduler();
        for (var i = 0; i < Loops; i++) _ = ValueTaskLoop();

        // Reach steady state: pools and lists at their working size.
        for (var i = 0; i < 3; i++)
        {
            RoutineFrame();
            TaskCompletionSourceFrame();
            ValueTaskSourceFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running = false;
        routines.StopAll();
    }

    [Benchmark(Baseline = true, Description = "TaskCompletionSource per wait")]
    public void TaskCompletionSourceFrame()
    {
        var previous = SynchronizationContext.Current;
        // Resumed loops await again during this frame and must capture the same context. The
        // caller's context is put back afterwards.
        SynchronizationContext.SetSynchronizationContext(taskCompletion.Context);
        taskCompletion.RunFrame();
        SynchronizationContext.SetSynchronizationContext(previous);
    }

    [Benchmark(Description = "pooled IValueTaskSource")]
    public void ValueTaskSourceFrame() => valueTaskSource.RunFrame();

    [Benchmark(Description = "CTask scheduler pass")]
    public void RoutineFrame()
    {
        // Update and Flush together make one frame here; Setup uses the same pair to warm up.
        routines.Update();
        routines.Flush();
    }

    async CTask RoutineLoop()
    {
        while (running) await RoutineBase.WaitForNextFrame();
    }

    async Task TaskLoop()
    {
        while (running) await taskCompletion.NextFrame();
    }

    async ValueTask ValueTaskLoop()
    {
        while (running) await valueTaskSource.NextFrame();
    }
}
