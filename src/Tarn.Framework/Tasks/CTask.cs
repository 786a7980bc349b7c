using System.Runtime.CompilerServices;

/// <summary>
/// An awaitable routine without a result. It is its own method builder and awaiter: <c>async CTask</c> bodies are
/// held in pooled holders and advanced by the routine. Creating one does not run it; awaiting it starts it.
/// </summary>
/// <remarks>
/// The builder and awaiter members are declared here and on <see cref="CTask{T}"/> alike, because the compiler's
/// builder pattern and the hot-fix bindings name them on each type; their workings are <see cref="RoutineBase"/>'s.
/// </remarks>
[AsyncMethodBuilder(typeof(CTask))]
public class CTask : RoutineBase
{
    Action? stepAllCheck;

    /// <summary>A not-started routine, a child of the routine being stepped if there is one.</summary>
    public static CTask Create() => Get<CTask>(false);

    /// <summary>Copies the body into a pooled holder; the body is not advanced.</summary>
    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        SetBody(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public CTask Task => this;

    public void SetResult() => state = State.Finished;

    public void SetException(Exception exception) => OnException(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        AwaitWith(ref awaiter);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        AwaitWith(ref awaiter);

    /// <summary>Starts the routine if needed and serves as its own awaiter.</summary>
    public CTask GetAwaiter()
    {
        Start();
        return this;
    }

    public void GetResult()
    {
    }

    /// <summary>Makes this a root of <paramref name="newManager"/> with the given stop handler.</summary>
    public void SetManager(RoutineManager newManager, Action<Exception?>? stopHandler) => BecomeRoot(newManager, stopHandler);

    /// <summary>Completion check of <see cref="RoutineBase.WaitForAll(IEnumerable{RoutineBase})"/>: finishes once every child has.</summary>
    public void StepAll()
    {
        if (AllChildrenFinished) Step();
    }

    internal Action StepAllCheck => stepAllCheck ??= StepAll;
}
