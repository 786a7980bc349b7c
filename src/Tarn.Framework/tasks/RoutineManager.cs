using System.Runtime.InteropServices;
using Tarn.Engine;
using Tarn.Engine.Logging;

/// <summary>
/// The scheduler: owns the root routines, steps new roots at once, resumes next-frame waits once per frame and
/// recycles dead roots.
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
    readonly List<CTask?> roots = [];
    int maxRoot = -1;

    static readonly Action<Exception?> defaultOnStop = DefaultOnStop;

    /// <summary>The component that drives this scheduler; engine-stepped enumerators awaited by its routines run on it.</summary>
    internal Component? Host { get; set; }

    internal int MaxRoot => maxRoot;

    internal IReadOnlyList<CTask?> Roots => roots;

    internal int PendingNextFrameCount => pendingNextFrameResumers.Count;

    /// <summary>Makes <paramref name="task"/> a root with the stop handler (null: log failures), steps it once and returns its handle.</summary>
    public CTaskHandle Run(CTask task, Action<Exception?>? onStop = null)
    {
        ArgumentNullException.ThrowIfNull(task);
        task.SetManager(this, onStop ?? defaultOnStop);

        var slot = roots.IndexOf(null);
        if (slot >= 0)
        {
            maxRoot = Math.Max(maxRoot, slot);
            roots[slot] = task;
        }
        else
        {
            maxRoot = roots.Count;
            roots.Add(task);
        }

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

        var last = maxRoot;
        maxRoot = -1;
        for (var i = 0; i <= last && i < roots.Count; i++)
        {
            var root = roots[i];
            if (root is null) continue;
            if (root.id != 0)
            {
                maxRoot = Math.Max(maxRoot, i);
                continue;
            }
            roots[i] = null;
            RoutineBase.Release(root);
        }
    }

    /// <summary>After all updates: the waits registered since the last flush become the next pass's list.</summary>
    public void Flush() => (nextFrameResumers, pendingNextFrameResumers) = (pendingNextFrameResumers, nextFrameResumers);

    /// <summary>Stops and recycles every root; their stop handlers get no exception.</summary>
    public void StopAll()
    {
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root is null) continue;
            roots[i] = null;
            RoutineBase.Release(root);
        }
    }

    /// <summary>
    /// Stops and recycles the roots whose tree holds a routine <paramref name="match"/> picks (the routines of a
    /// hot-fix assembly that is being unloaded); their stop handlers get no exception. Returns how many roots.
    /// </summary>
    internal int StopTreesWhere(Func<RoutineBase, bool> match)
    {
        var stopped = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root is null || root.id == 0 || !root.AnyInTree(match)) continue;
            roots[i] = null;
            RoutineBase.Release(root);
            stopped++;
        }
        // Waits of stopped routines stay listed until their pass, where their changed ids make them do nothing;
        // dropping them now lets the recycled routines be pooled without a reference from here.
        nextFrameResumers.RemoveAll(resumer => resumer.IsDead);
        pendingNextFrameResumers.RemoveAll(resumer => resumer.IsDead);
        return stopped;
    }

    internal void AddNextFrameResumer(LightResumer resumer) => pendingNextFrameResumers.Add(resumer);

    static void DefaultOnStop(Exception? exception)
    {
        if (exception is not null) EngineLog.Exception(exception, "Routine failed");
    }
}
