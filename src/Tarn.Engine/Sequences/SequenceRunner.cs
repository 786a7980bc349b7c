using System.Collections;

namespace Tarn.Engine;

/// <summary>Steps the sequences of one world once per frame; sequences started during a pass first run at once.</summary>
internal sealed class SequenceRunner
{
    readonly World world;
    Sequence[] items = new Sequence[16];
    int count;

    public SequenceRunner(World world) => this.world = world;

    public int Count => count;

    public Sequence Start(Component owner, IEnumerator body)
    {
        var sequence = new Sequence(owner, body, world.Time.FrameCount);
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = sequence;
        // Like any engine-stepped enumerator, the body runs to its first yield at once.
        sequence.Step(world.Time);
        return sequence;
    }

    public void StopAll(Component owner)
    {
        for (var i = 0; i < count; i++)
            if (ReferenceEquals(items[i].Owner, owner)) items[i].Stop();
    }

    /// <summary>One pass: steps every running sequence whose owner is active, then compacts in place.</summary>
    public void StepAll()
    {
        var clock = world.Time;
        var end = count;
        for (var i = 0; i < end; i++)
        {
            var s = items[i];
            if (!s.IsRunning) continue;
            if (s.Owner.IsDestroyed || !s.Owner.gameObject.activeInHierarchy) { s.Stop(); continue; }
            if (s.StartFrame == clock.FrameCount) continue;
            s.Step(clock);
        }
        var write = 0;
        for (var i = 0; i < count; i++)
        {
            if (items[i].IsRunning) items[write++] = items[i];
        }
        Array.Clear(items, write, count - write);
        count = write;
    }
}
