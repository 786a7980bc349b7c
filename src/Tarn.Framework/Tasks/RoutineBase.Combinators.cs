// The combinators: wait for all or the first of several routines. The given routines become children of one signal
// routine, which finishes through its completion check and so releases them all at once.
public abstract partial class RoutineBase
{
    public static CTask WaitForAll(params RoutineBase[] routines) => WaitForAll((IEnumerable<RoutineBase>)routines);

    /// <summary>
    /// Attaches and starts the routines in sequence order. With three routines of which the second
    /// finishes while starting, the check is registered on the first and third only; whichever of
    /// those ends first finds the other unfinished and does nothing, and the last one steps the
    /// signal.
    /// </summary>
    public static CTask WaitForAll(IEnumerable<RoutineBase> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var signal = Get<CTask>(true);
        // Starting a routine can stop the whole tree and so change the signal's id; the copy taken
        // here is how the loop notices and stops touching a dead signal.
        var signalId = signal.id;
        var all = true;
        foreach (var routine in routines)
        {
            routine.SetParent(signal);
            routine.Start();
            if (signal.id != signalId) return signal; // a failure in a started routine has stopped the tree
            if (!routine.IsCompleted)
            {
                routine.OnCompleted(signal.StepAllCheck);
                all = false;
            }
        }
        // When no routine is left pending, no check was registered, so nothing else would finish
        // the signal.
        if (all) signal.StepAll();
        return signal;
    }

    public static CTask<T[]> WaitForAll<T>(params CTask<T>[] routines) => WaitForAll((IEnumerable<CTask<T>>)routines);

    /// <summary>
    /// The signal's result is an array in child order, not in order of completion; it is filled
    /// only once all children have finished.
    /// </summary>
    public static CTask<T[]> WaitForAll<T>(IEnumerable<CTask<T>> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var signal = Get<CTask<T[]>>(true);
        var signalId = signal.id;
        var all = true;
        foreach (var routine in routines)
        {
            routine.SetParent(signal);
            routine.Start();
            if (signal.id != signalId) return signal;
            if (!routine.IsCompleted)
            {
                routine.OnCompleted(signal.StepAllCheck<T>());
                all = false;
            }
        }
        if (all) signal.StepAll<T>();
        return signal;
    }

    public static CTask WaitForAny(params RoutineBase[] routines) => WaitForAny((IEnumerable<RoutineBase>)routines);

    /// <summary>
    /// The first routine to finish steps the signal, which carries no result, so a pending routine
    /// takes the signal itself as its continuation.
    /// </summary>
    public static CTask WaitForAny(IEnumerable<RoutineBase> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var signal = Get<CTask>(true);
        var signalId = signal.id;
        var done = false;
        foreach (var routine in routines)
        {
            routine.SetParent(signal);
            if (done) continue; // attached only, never started
            routine.Start();
            if (signal.id != signalId) return signal;
            if (routine.IsCompleted) done = true;
            else routine.SetContinuation(signal);
        }
        // An empty sequence has no child to wake the signal, so it finishes here instead of
        // waiting forever.
        if (done || signal.children.Count == 0) signal.Step();
        return signal;
    }

    public static CTask<T> WaitForAny<T>(params CTask<T>[] routines) => WaitForAny((IEnumerable<CTask<T>>)routines);

    /// <summary>
    /// Pending routines get a check instead of a plain continuation, because the winner's result
    /// must be copied into the signal before it is stepped.
    /// </summary>
    public static CTask<T> WaitForAny<T>(IEnumerable<CTask<T>> routines)
    {
        ArgumentNullException.ThrowIfNull(routines);
        var signal = Get<CTask<T>>(true);
        var signalId = signal.id;
        var done = false;
        foreach (var routine in routines)
        {
            routine.SetParent(signal);
            if (done) continue;
            routine.Start();
            if (signal.id != signalId) return signal;
            if (routine.IsCompleted) done = true;
            else routine.OnCompleted(signal.StepAnyCheck);
        }
        // For an empty sequence StepAny finds no finished child, so the awaiter gets the default
        // value of T.
        if (done || signal.children.Count == 0) signal.StepAny();
        return signal;
    }
}
