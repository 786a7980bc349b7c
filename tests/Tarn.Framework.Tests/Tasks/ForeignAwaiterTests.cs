/*
 * Checks that a routine can await an awaiter from outside the routine library, and that a late
 * callback cannot touch a recycled routine. Two routines wait on hand-driven awaitables; one is
 * stopped and its pooled object is taken over by a loop before both awaitables complete.
 */
using System.Runtime.CompilerServices;

namespace Tarn.Framework.Tests.Tasks;

public class ForeignAwaiterTests : FrameworkTest
{
    [Fact]
    public void ForeignAwaiter_ResumesTheRoutineWhenItCallsBack_UnlessTheRoutineDiedMeanwhile()
    {
        CreateTaskManager();
        var live = new ManualAwaitable();
        var stale = new ManualAwaitable();
        var resumed = new List<string>();
        async CTask Wait(ManualAwaitable awaitable, string name)
        {
            await awaitable;
            resumed.Add(name);
        }
        CTaskExtension.Run(Wait(live, "live"));
        var staleHandle = CTaskExtension.Run(Wait(stale, "stale"));
        staleHandle.Stop();
        Step(); // recycles the stopped root
        var loops = 0;
        async CTask Loop()
        {
            while (true)
            {
                loops++;
                await RoutineBase.WaitForNextFrame();
            }
        }
        // Must come after the Step above, since the stopped object has to be back in the pool to
        // be reused here.
        var reused = CTaskExtension.Run(Loop());
        Assert.Same(staleHandle.routine, reused.routine); // its object came back under a new id

        live.Complete();
        stale.Complete();

        Assert.Equal(["live"], resumed);
        Assert.Equal(1, loops); // the stale callback did not step the new incarnation
        Assert.Empty(Exceptions);
    }

    /// <summary>
    /// Serves as its own awaiter. IsCompleted starts false, so the await hands its continuation to
    /// OnCompleted, and Complete later runs it synchronously. It holds one continuation, so each
    /// instance suits a single await.
    /// </summary>
    sealed class ManualAwaitable : INotifyCompletion
    {
        Action? continuation;

        public bool IsCompleted { get; private set; }

        public ManualAwaitable GetAwaiter() => this;

        public void GetResult()
        {
        }

        public void OnCompleted(Action next) => continuation = next;

        public void Complete()
        {
            IsCompleted = true;
            continuation?.Invoke();
        }
    }
}
