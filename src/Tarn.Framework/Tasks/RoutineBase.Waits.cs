using Tarn.Engine;

// The waits: everything a routine awaits is built from signal routines (created running, without a body, finishing
// on their first step) and resumers bound to (routine, id).
public abstract partial class RoutineBase
{
    /// <summary>Finishes in the next frame's pass of the scheduler of the routine being stepped.</summary>
    public static CTask WaitForNextFrame()
    {
        var signal = Get<CTask>(true);
        var scheduler = signal.manager;
        if (scheduler is null)
        {
            Release(signal);
            throw new InvalidOperationException("WaitForNextFrame must be called inside a routine step: Routine is not associated with a manager!");
        }
        scheduler.AddNextFrameResumer(new LightResumer(signal));
        return signal;
    }

    /// <summary>Finishes at the first test (at start, then once per frame) at which scaled game time has reached start + seconds.</summary>
    public static async CTask WaitForSeconds(float seconds)
    {
        var end = GameTime.time + seconds;
        while (GameTime.time < end) await WaitForNextFrame();
    }

    /// <summary>Tests the condition at once, then once per frame, and finishes when it is true.</summary>
    public static async CTask WaitUntil(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        while (!condition()) await WaitForNextFrame();
    }

    /// <summary>Tests the keep-waiting flag at once, then once per frame, and finishes when it is false.</summary>
    public static async CTask WaitForCustomYieldInstruction(CustomWaitInstruction instruction)
    {
        ArgumentNullException.ThrowIfNull(instruction);
        while (instruction.keepWaiting) await WaitForNextFrame();
    }

    /// <summary>
    /// Finishes when the operation is done; the engine's completion event resumes it, nothing polls. Stopped before
    /// that, it unsubscribes, releases its resumer and aborts the web request it waited on.
    /// </summary>
    public static async CTask WaitForAsyncOperation(AsyncOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        if (operation.isDone) return;
        var wait = OperationWait.Begin(operation);
        var waiting = Current!;
        waiting.pendingWait = wait;
        await wait.Resumer;
        waiting.pendingWait = null;
        wait.End();
    }

    /// <summary>Finishes when the engine-stepped enumerator has ended (finished, or stopped with its component).</summary>
    public static async CTask WaitForSequence(Tarn.Engine.Sequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        if (!sequence.IsRunning) return;
        var resumer = GetResumer<Tarn.Engine.Sequence>();
        sequence.Finished += resumer.Resume;
        await resumer;
        ReleaseResumer(resumer);
    }

    /// <summary>A routine that has already finished.</summary>
    public static CTask Continue()
    {
        var routine = Get<CTask>(false);
        routine.state = State.Finished;
        return routine;
    }

    /// <summary>A routine that has already finished with <paramref name="value"/>.</summary>
    public static CTask<T> Continue<T>(T value)
    {
        var routine = Get<CTask<T>>(false);
        routine.SetResult(value);
        return routine;
    }

    /// <summary>The host component of the scheduler of the routine being stepped, for engine-stepped enumerators.</summary>
    internal static Component SequenceHost()
    {
        var current = Current ?? throw new InvalidOperationException("An engine-stepped enumerator can only be awaited inside a routine step.");
        var host = current.manager?.Host;
        if (!host.Exists() || !host!.gameObject.activeInHierarchy)
            throw new InvalidOperationException("The routine's scheduler is not driven by an active component, so it cannot run an engine-stepped enumerator.");
        return host;
    }
}
