using System.Collections;
using Tarn.Engine;

/// <summary>Await adapters: lets a routine body await engine operations, wait instructions, enumerators and resumers directly.</summary>
public static class RoutineExtensions
{
    public static CTask GetAwaiter(this AsyncOperation operation) => RoutineBase.WaitForAsyncOperation(operation).GetAwaiter();

    public static CTask GetAwaiter(this CustomWaitInstruction instruction) =>
        instruction is Sequence sequence
            ? RoutineBase.WaitForSequence(sequence).GetAwaiter()
            : RoutineBase.WaitForCustomYieldInstruction(instruction).GetAwaiter();

    /// <summary>Runs the enumerator as an engine sequence on the scheduler's host component and waits for its end.</summary>
    public static CTask GetAwaiter(this IEnumerator enumerator)
    {
        ArgumentNullException.ThrowIfNull(enumerator);
        var sequence = RoutineBase.SequenceHost().StartSequence(enumerator);
        return RoutineBase.WaitForSequence(sequence).GetAwaiter();
    }

    public static CTask GetAwaiter(this IResumer resumer) => RoutineBase.AwaitResumer(resumer);

    public static CTask<T> GetAwaiter<T>(this IResumer<T> resumer) => RoutineBase.AwaitResumer(resumer);
}
