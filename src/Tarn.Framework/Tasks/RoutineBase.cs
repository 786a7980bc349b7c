using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// A pooled, awaitable routine: its own method builder and awaiter, advanced step by step on the main thread.
/// </summary>
/// <remarks>
/// Identity is the pair (object, <see cref="Id"/>): the object is recycled under a new id, so anyone who keeps a
/// routine beyond its life keeps the id too and treats a changed id as dead. Routines form trees; a routine created
/// while another is being stepped becomes its child. Stopping releases the subtree; a failure stops the tree from
/// its root, whose stop handler receives the exception.
/// </remarks>
public abstract partial class RoutineBase : INotifyCompletion
{
    public enum State
    {
        NotStarted = 0,
        Running = 1,
        Finished = 2,
    }

    // The bound framework runtime's routine state; a detached one until a runtime binds its own, so that a scheduler
    // made on its own (a tool, a benchmark) runs too.
    internal static RoutineRuntime runtime = new();

    internal ulong id;
    internal State state;
    internal IStateMachineRef? stateMachine;
    internal RoutineManager? manager;
    internal RoutineBase? parent;
    internal readonly List<RoutineBase> children = [];
    internal Action? onFinish;
    internal Action<Exception?>? onStop;
    // The engine operation this routine waits on, let go of when the routine is stopped before it finishes.
    internal OperationWait? pendingWait;

    // The continuation of an awaiting routine, kept as (routine, id) so that awaiting a routine allocates nothing.
    // Only one of this pair and onFinish is set at a time: each new continuation replaces the previous one.
    RoutineBase? continuationRoutine;
    ulong continuationId;

    public ulong Id => id;

    public bool IsDead => id == 0;

    /// <summary>The awaiter's completion test.</summary>
    public bool IsCompleted => state == State.Finished;

    public static bool TracingEnabled
    {
        get => runtime.tracingEnabled;
        set => runtime.tracingEnabled = value;
    }

    /// <summary>The routine whose body is being advanced, or null outside any step.</summary>
    protected static RoutineBase? Current
    {
        get
        {
            var stack = runtime.steppingStack;
            return stack.Count == 0 ? null : stack.Peek();
        }
    }

    internal static int SteppingDepth => runtime.steppingStack.Count;

    /// <summary>Starts the routine if it has not started yet; it then runs up to its first incomplete wait.</summary>
    public void Start()
    {
        if (manager is null) throw new InvalidOperationException("Routine is not associated with a manager!");
        if (state != State.NotStarted) return;
        Step();
    }

    /// <summary>Advances the routine once: every resumption of every routine comes here.</summary>
    public void Step()
    {
        if (id == 0) return;
        if (state == State.NotStarted) state = State.Running;

        if (stateMachine is null)
        {
            // A signal routine: it finishes on its first step.
            ReleaseChildren();
            state = State.Finished;
            Finish();
            return;
        }

        // A routine awaits one child at a time; whatever it still holds is stopped before it goes on. The children
        // stay listed until the sweep below, so the body can still read the result of the one it waited for.
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.id != 0) child.Stop(); // a dead child has been stopped already
        }

        var stepId = id;
        var steppingStack = runtime.steppingStack;
        steppingStack.Push(this);
        try
        {
            stateMachine.MoveNext();
        }
        finally
        {
            steppingStack.Pop();
        }
        if (id != stepId) return; // stopped or recycled while the body ran; nothing of it may be touched

        SweepChildren();

        if (state == State.Finished) Finish();
    }

    /// <summary>Stops the routine without an exception. A stopped or finished routine stays as it is.</summary>
    public void Stop() => Stop(null);

    /// <summary>Stores the continuation to run once when the routine finishes, replacing any earlier one.</summary>
    public virtual void OnCompleted(Action continuation)
    {
        continuationRoutine = null;
        continuationId = 0;
        onFinish = continuation;
    }

    /// <summary>Tracing hook; routines keep no trace.</summary>
    public void Trace(int frame)
    {
    }

    protected void Stop(Exception? exception)
    {
        id = 0;
        if (pendingWait is { } wait)
        {
            pendingWait = null;
            wait.Abandon();
        }
        ReleaseChildren();
        onFinish = null;
        continuationRoutine = null;
        continuationId = 0;
        var handler = onStop;
        if (handler is not null)
        {
            onStop = null;
            handler(exception);
        }
    }

    /// <summary>Back to the pooled shape: stopped, not started, without body, scheduler or parent.</summary>
    protected virtual void Reset()
    {
        Stop(null);
        state = State.NotStarted;
        if (stateMachine is not null)
        {
            stateMachine.Clear();
            runtime.stateMachinePool.Release(stateMachine);
            stateMachine = null;
        }
        manager = null;
        parent = null;
    }

    /// <summary>A failure stops the whole tree from its root; the root's stop handler gets the exception.</summary>
    protected void OnException(Exception exception)
    {
        var root = this;
        while (root.parent is not null) root = root.parent;
        root.Stop(exception);
    }

    protected void SetParent(RoutineBase? newParent)
    {
        if (ReferenceEquals(newParent, parent)) return;
        parent?.children.Remove(this);
        parent = newParent;
        if (newParent is not null)
        {
            manager = newParent.manager;
            newParent.children.Add(this);
        }
        else
        {
            manager = null;
        }
    }

    /// <summary>Makes this a root of <paramref name="newManager"/> with the given stop handler.</summary>
    internal void BecomeRoot(RoutineManager newManager, Action<Exception?>? stopHandler)
    {
        SetParent(null);
        manager = newManager;
        onStop = stopHandler;
    }

    /// <summary>Whether every child has finished (the completion test of the wait-for-all routines).</summary>
    internal bool AllChildrenFinished
    {
        get
        {
            for (var i = 0; i < children.Count; i++)
                if (children[i].state != State.Finished) return false;
            return true;
        }
    }

    /// <summary>Lets an awaiting routine continue when this one finishes, without allocating a delegate.</summary>
    internal void SetContinuation(RoutineBase awaiting)
    {
        onFinish = null;
        continuationRoutine = awaiting;
        continuationId = awaiting.id;
    }

    /// <summary>The builder's await: routines are told whom to step; any other awaiter gets a delegate that carries the id.</summary>
    internal void AwaitWith<TAwaiter>(ref TAwaiter awaiter) where TAwaiter : INotifyCompletion
    {
        if (awaiter is RoutineBase routine)
        {
            routine.SetContinuation(this);
            return;
        }
        awaiter.OnCompleted(ContinuationFor(id));
    }

    // Kept out of AwaitWith: the closure's allocation would otherwise be hoisted to the entry of the routine path too.
    Action ContinuationFor(ulong awaitingId) => () =>
    {
        if (id == awaitingId) Step();
    };

    internal void SetBody<TStateMachine>(ref TStateMachine body) where TStateMachine : IAsyncStateMachine
    {
        var holder = runtime.stateMachinePool.Get<StateMachineRef<TStateMachine>>();
        holder.value = body;
        stateMachine = holder;
    }

    void Finish()
    {
        var action = onFinish;
        var awaiting = continuationRoutine;
        var awaitingId = continuationId;
        Stop(null);
        if (awaiting is not null)
        {
            if (awaiting.id == awaitingId) awaiting.Step();
        }
        else
        {
            action?.Invoke();
        }
    }

    void Setup(ulong newId, bool yield, RoutineBase? newParent)
    {
        id = newId;
        onFinish = null;
        onStop = null;
        continuationRoutine = null;
        continuationId = 0;
        SetParent(newParent);
        state = yield ? State.Running : State.NotStarted;
    }

    // Dead children go back to the pool; the live ones keep their order. Compacting in place keeps a step's
    // usual shape (one finished child, one new) free of array shifts.
    void SweepChildren()
    {
        var count = children.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var child = children[read];
            if (child.id == 0)
            {
                Release(child);
                continue;
            }
            if (write != read) children[write] = child;
            write++;
        }
        if (write != count) CollectionsMarshal.SetCount(children, write);
    }

    void ReleaseChildren()
    {
        if (children.Count == 0) return;
        for (var i = 0; i < children.Count; i++) Release(children[i]);
        children.Clear();
    }

    /// <summary>A fresh routine from the pool, a child of the routine being stepped; <paramref name="yield"/> creates it running.</summary>
    public static T Get<T>(bool yield) where T : RoutineBase, new()
    {
        var routines = runtime;
        var stepping = routines.steppingStack;
        var newParent = stepping.Count == 0 ? null : stepping.Peek();
        if (newParent is not null && newParent.id == 0) throw new InvalidOperationException("Routine is dead!");
        var routine = routines.pool.Get<T>();
        routine.Setup(routines.nextId++, yield, newParent);
        return routine;
    }

    /// <summary>Resets a routine and returns it to the pool.</summary>
    public static void Release(RoutineBase routine)
    {
        routine.Reset();
        runtime.pool.Release(routine);
    }

    public static void ClearPools()
    {
        var routines = runtime;
        routines.stateMachinePool.Clear();
        routines.pool.Clear();
        routines.resumerPool.Clear();
    }

    /// <summary>Drops the pooled routines, bodies and resumers of the types <paramref name="isGoingAway"/> picks (an unloading hot-fix assembly's).</summary>
    public static void ForgetPooled(Func<Type, bool> isGoingAway)
    {
        var routines = runtime;
        routines.pool.Forget(isGoingAway);
        routines.stateMachinePool.Forget(isGoingAway);
        routines.resumerPool.Forget(isGoingAway);
    }

    /// <summary>Whether this routine or any routine below it is picked by <paramref name="match"/>.</summary>
    internal bool AnyInTree(Func<RoutineBase, bool> match)
    {
        if (match(this)) return true;
        foreach (var child in children)
        {
            if (child.AnyInTree(match)) return true;
        }
        return false;
    }

    /// <summary>Writes the live and pooled counts of the three pools to the engine log.</summary>
    public static void Report()
    {
        var (stateMachinePool, pool, resumerPool) = (runtime.stateMachinePool, runtime.pool, runtime.resumerPool);
        Tarn.Engine.Logging.EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "stateMachinePool = {0}", stateMachinePool.Report()));
        Tarn.Engine.Logging.EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "pool = {0}", pool.Report()));
        Tarn.Engine.Logging.EngineLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "resumerPool = {0}", resumerPool.Report()));
    }

    internal static TypedPool<RoutineBase> RoutinePool => runtime.pool;

    internal static TypedPool<IStateMachineRef> StateMachinePool => runtime.stateMachinePool;

    internal static TypedPool<IResumerBase> ResumerPool => runtime.resumerPool;
}
