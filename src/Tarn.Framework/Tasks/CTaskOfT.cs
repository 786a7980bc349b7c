using System.Runtime.CompilerServices;

/// <summary>
/// An awaitable routine with a result of type <typeparamref name="T"/>; the counterpart of <see cref="CTask"/>.
/// The result stays readable after the routine has finished, until it is released.
/// </summary>
[AsyncMethodBuilder(typeof(CTask<>))]
public class CTask<T> : RoutineBase
{
    internal T result = default!;
    Action? stepAllCheck;
    Action? stepAnyCheck;

    public static CTask<T> Create() => Get<CTask<T>>(false);

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        SetBody(ref stateMachine);

    public void SetStateMachine(IAsyncStateMachine stateMachine)
    {
    }

    public CTask<T> Task => this;

    public void SetResult(T value)
    {
        result = value;
        state = State.Finished;
    }

    public void SetException(Exception exception) => OnException(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        AwaitWith(ref awaiter);

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion
        where TStateMachine : IAsyncStateMachine =>
        AwaitWith(ref awaiter);

    public CTask<T> GetAwaiter()
    {
        Start();
        return this;
    }

    public T GetResult() => result;

    public void SetManager(RoutineManager newManager, Action<Exception?>? stopHandler) => BecomeRoot(newManager, stopHandler);

    /// <summary>
    /// Completion check of <c>WaitForAll&lt;U&gt;</c> (this routine is a <c>CTask&lt;U[]&gt;</c>): once every child
    /// has finished, the result holds their results in child order.
    /// </summary>
    public void StepAll<U>()
    {
        if (!AllChildrenFinished) return;
        var values = new U[children.Count];
        for (var i = 0; i < values.Length; i++) values[i] = ((CTask<U>)children[i]).result;
        result = (T)(object)values;
        Step();
    }

    /// <summary>Completion of <c>WaitForAny&lt;T&gt;</c>: takes the first finished child's result and finishes.</summary>
    public void StepAny()
    {
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].state == State.Finished)
            {
                result = ((CTask<T>)children[i]).result;
                break;
            }
        }
        Step();
    }

    internal Action StepAllCheck<U>() => stepAllCheck ??= StepAll<U>;

    internal Action StepAnyCheck => stepAnyCheck ??= StepAny;

    protected override void Reset()
    {
        result = default!;
        base.Reset();
    }
}
