/*
 * Keeps a scene's root objects in an ordered list, which Add extends without duplicates and Move
 * rearranges. SceneRootExtensions forwards to the same internal methods under root-specific names.
 */
namespace Tarn.Engine;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class Scene
{
    readonly List<GameObject> roots = [];

    internal Scene(string name, bool persistent = false)
    {
        this.name = name;
        IsPersistent = persistent;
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

    public int rootCount => roots.Count;

    internal void Add(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void Remove(GameObject go) => roots.Remove(go);

    internal int IndexOf(GameObject go) => roots.IndexOf(go);

    internal void Move(GameObject go, int index)
    {
        // Removing first means the index counts among the remaining roots: with three roots, index
        // 5 is clamped to 2, the end.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => name;
}

internal static class SceneRootExtensions
{
    public static int IndexOfRoot(this Scene scene, GameObject go) => scene.IndexOf(go);
    public static void MoveRoot(this Scene scene, GameObject go, int index) => scene.Move(go, index);
    public static void RemoveRoot(this Scene scene, GameObject go) => scene.Remove(go);
}
