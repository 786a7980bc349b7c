using System.Runtime.InteropServices;
using Tarn.Engine;
using Tarn.Engine.Logging;

/// <summary>
/// The scheduler: owns the root routines, steps new roots at once, resumes next-frame waits once per frame and
/// recycles dead roots, keeping the live ones in one compact list.
/// </summary>
/// <remarks>
/// Next-frame waits registered at any time go to the pending list; <see cref="Flush"/> (after all of a frame's
/// updates) hands them to the next <see cref="Update"/>. The pass therefore never walks a list that its own steps
/// can grow, and a loop of next-frame waits advances exactly one step per frame.
/// </remarks>
public class RoutineManager
{
    List<LightResumer> nextFrameResumers = [];
    List<LightResumer> pendingNextFrameResumers = [];
    // Live roots first to last, without holes: a new root is appended, and each pass compacts the dead ones out.
    readonly List<CTask> roots = [];

    static readonly Action<Exception?> defaultOnStop = DefaultOnStop;

    /// <summary>The component that drives this scheduler; engine-stepped enumerators awaited by its routines run on it.</summary>
    internal Component? Host { get; set; }

    internal IReadOnlyList<CTask> Roots => roots;

    internal int PendingNextFrameCount => pendingNextFrameResumers.Count;

    /// <summary>Makes <paramref name="task"/> a root with the stop handler (null: log failures), steps it once and returns its handle.</summary>
    public CTaskHandle Run(CTask task, Action<Exception?>? onStop = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.SetManager(this, onStop ?? defaultOnStop);

        roots.Add(task);
        task.Step();
        return new CTaskHandle(task);
    }

    /// <summary>The per-frame pass: resumes the waits flushed last frame, then recycles dead roots.</summary>
    public void Update()
    {
        var resumers = nextFrameResumers;
        try
        {
            // Steps made here register into the pending list, so this one cannot change while it is walked.
            foreach (ref readonly var resumer in CollectionsMarshal.AsSpan(resumers)) resumer.Resume();
        }
        finally
        {
            // Even when a continuation throws, no wait of this list may be resumed a second time.
            resumers.Clear();
        }

        RecycleDeadRoots();
    }

    /// <summary>After all updates: the waits registered since the last flush become the next pass's list.</summary>
    public void Flush() => (nextFrameResumers, pendingNextFrameResumers) = (pendingNextFrameResumers, nextFrameResumers);

    /// <summary>Stops and recycles every root; their stop handlers get no exception.</summary>
    public void StopAll()
    {
        // A stop handler may start a root (stopped too when the walk reaches it) or stop everything itself.
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root is null) continue;
            roots[i] = null!;
            RoutineBase.Release(root);
        }
        roots.Clear();
    }

    /// <summary>
    /// Stops and recycles the roots whose tree holds a routine <paramref name="match"/> picks (the routines of a
    /// hot-fix assembly that is being unloaded); their stop handlers get no exception. Returns how many roots.
    /// </summary>
    internal int StopTreesWhere(Func<RoutineBase, bool> match)
    {
        var count = roots.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var root = roots[read];
            if (root.id != 0 && root.AnyInTree(match))
            {
                RoutineBase.Release(root);
                continue;
            }
            if (write != read) roots[write] = root;
            write++;
        }
        var stopped = count - write;
        CloseUp(count, write);
        // Waits of stopped routines stay listed until their pass, where their changed ids make them do nothing;
        // dropping them now lets the recycled routines be pooled without a reference from here.
        nextFrameResumers.RemoveAll(resumer => resumer.IsDead);
        pendingNextFrameResumers.RemoveAll(resumer => resumer.IsDead);
        return stopped;
    }

    internal void AddNextFrameResumer(LightResumer resumer) => pendingNextFrameResumers.Add(resumer);

    // Dead roots go back to the pool and the live ones move down in order, in one walk and without allocating.
    void RecycleDeadRoots()
    {
        var count = roots.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var root = roots[read];
            if (root.id == 0)
            {
                RoutineBase.Release(root);
                continue;
            }
            if (write != read) roots[write] = root;
            write++;
        }
        if (write != count) CloseUp(count, write);
    }

    // After a walk that kept the first `write` of `count` roots: roots a stop handler started meanwhile keep their
    // place after the survivors, and the list ends there.
    void CloseUp(int count, int write)
    {
        for (var read = count; read < roots.Count; read++) roots[write++] = roots[read];
        CollectionsMarshal.SetCount(roots, write);
    }

    static void DefaultOnStop(Exception? exception)
    {
        if (exception is not null) EngineLog.Exception(exception, "Routine failed");
    }
}
