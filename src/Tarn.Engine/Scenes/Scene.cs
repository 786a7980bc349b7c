using System.Collections;

namespace Tarn.Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
/// <remarks>
/// Each root knows its slot, so adding and removing a root costs the same however many there are: a removal leaves
/// a hole, and the holes are closed up (keeping the order) the next time the list is read by position.
/// </remarks>
public sealed class Scene
{
    readonly List<GameObject?> slots = [];
    readonly RootList roots;
    int holes;

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        IsPersistent = persistent;
        roots = new RootList(this);
    }

    public string name { get; }

    /// <summary>True for the hidden scene that holds objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public bool isLoaded { get; internal set; } = true;

    /// <summary>
    /// A live view of the list, so code that adds, moves or removes roots while looping must loop
    /// over a copy.
    /// </summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    public int rootCount => slots.Count - holes;

    internal void Add(GameObject go)
    {
        if (Holds(go)) return;
        go.RootSlot = slots.Count;
        slots.Add(go);
    }

    internal void Remove(GameObject go)
    {
        if (!Holds(go)) return;
        var slot = go.RootSlot;
        go.RootSlot = -1;
        if (slot == slots.Count - 1)
        {
            slots.RemoveAt(slot);
            return;
        }
        slots[slot] = null;
        // Close up once holes are half the list, so a long run of removals without reads stays linear in memory too.
        if (++holes > slots.Count / 2) Compact();
    }

    internal int IndexOf(GameObject go)
    {
        Compact();
        return Holds(go) ? go.RootSlot : -1;
    }

    internal void Move(GameObject go, int index)
    {
        Compact();
        if (Holds(go)) slots.RemoveAt(go.RootSlot);
        slots.Insert(Math.Clamp(index, 0, slots.Count), go);
        Renumber(0);
        go.transform.InvalidateDrawing();
    }

    bool Holds(GameObject go) => (uint)go.RootSlot < (uint)slots.Count && ReferenceEquals(slots[go.RootSlot], go);

    void Compact()
    {
        if (holes == 0) return;
        var write = 0;
        for (var read = 0; read < slots.Count; read++)
        {
            if (slots[read] is { } go) slots[write++] = go;
        }
        slots.RemoveRange(write, slots.Count - write);
        holes = 0;
        Renumber(0);
    }

    void Renumber(int from)
    {
        for (var i = from; i < slots.Count; i++) slots[i]!.RootSlot = i;
    }

    public override string ToString() => name;

    /// <summary>The roots in order, read through the scene so that holes are closed first.</summary>
    sealed class RootList(Scene scene) : IReadOnlyList<GameObject>
    {
        public GameObject this[int index]
        {
            get
            {
                scene.Compact();
                return scene.slots[index]!;
            }
        }

        public int Count => scene.rootCount;

        public IEnumerator<GameObject> GetEnumerator()
        {
            scene.Compact();
            foreach (var go in scene.slots) yield return go!;
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

internal static class SceneRootExtensions
{
    public static int IndexOfRoot(this Scene scene, GameObject go) => scene.IndexOf(go);
    public static void MoveRoot(this Scene scene, GameObject go, int index) => scene.Move(go, index);
    public static void RemoveRoot(this Scene scene, GameObject go) => scene.Remove(go);
}
