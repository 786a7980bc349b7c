using Tarn.Engine;
using Tarn.Engine.Net;

/// <summary>
/// A routine's wait on an engine operation: the completion subscription and the resumer it wakes. When the waiting
/// routine is stopped first, the wait lets go of both and aborts a web request it was waiting on, so a stopped tree
/// leaves no subscription, no live resumer and no transfer behind.
/// </summary>
internal sealed class OperationWait : IResumerBase
{
    readonly Action<AsyncOperation> onCompleted;
    AsyncOperation? operation;
    IResumer<AsyncOperation>? resumer;

    public OperationWait() => onCompleted = OnCompleted;

    /// <summary>The resumer the operation's completion resumes; await it.</summary>
    public IResumer<AsyncOperation> Resumer => resumer!;

    public static OperationWait Begin(AsyncOperation operation)
    {
        var wait = RoutineBase.ResumerPool.Get<OperationWait>();
        wait.operation = operation;
        wait.resumer = RoutineBase.GetResumer<AsyncOperation>();
        operation.Completed += wait.onCompleted;
        return wait;
    }

    /// <summary>The operation completed and the routine went on: back to the pool.</summary>
    public void End()
    {
        if (operation is null) return;
        operation.Completed -= onCompleted;
        operation = null;
        RoutineBase.ReleaseResumer(resumer!);
        resumer = null;
        RoutineBase.ResumerPool.Release(this);
    }

    /// <summary>The waiting routine was stopped: unsubscribe, release, and abort the transfer nobody waits for any more.</summary>
    public void Abandon()
    {
        var abandoned = operation;
        End();
        if (abandoned is WebRequestOperation transfer) transfer.webRequest.Dispose();
    }

    void OnCompleted(AsyncOperation completed) => resumer?.Resume(completed);
}
