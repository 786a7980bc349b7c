namespace Tarn.Engine;

/// <summary>
/// Components with one kind of frame callback, ordered by execution order, then creation. Additions made during
/// a pass wait until the next <see cref="Flush"/>; destroyed components are dropped by in-place compaction.
/// </summary>
internal sealed class CallbackList
{
    Component[] items = new Component[64];
    int count;
    readonly List<Component> pending = [];
    bool hasDestroyed;

    public int Count => count;

    public ReadOnlySpan<Component> Items => items.AsSpan(0, count);

    public void Add(Component component) => pending.Add(component);

    public void NoteDestroyed() => hasDestroyed = true;

    /// <summary>Removes components that have had their first-frame call (used by the start list only).</summary>
    public void DropStarted()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (!items[read].Started && !items[read].IsDestroyed) items[write++] = items[read];
        }
        Array.Clear(items, write, count - write);
        count = write;
    }

    public void Flush()
    {
        if (hasDestroyed) Compact();
        if (pending.Count == 0) return;
        if (count + pending.Count > items.Length)
        {
            var size = items.Length;
            while (size < count + pending.Count) size *= 2;
            Array.Resize(ref items, size);
        }
        foreach (var c in pending)
        {
            if (c.IsDestroyed) continue;
            var i = count;
            // Pending components come in the order they were created, after every listed one: the newest goes
            // last among those of its execution order, so walking back past the higher orders finds its place.
            while (i > 0 && items[i - 1].TypeInfo.ExecutionOrder > c.TypeInfo.ExecutionOrder) i--;
            if (i < count) Array.Copy(items, i, items, i + 1, count - i);
            items[i] = c;
            count++;
        }
        pending.Clear();
    }

    void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            if (!items[read].IsDestroyed) items[write++] = items[read];
        }
        Array.Clear(items, write, count - write);
        count = write;
        hasDestroyed = false;
    }
}
