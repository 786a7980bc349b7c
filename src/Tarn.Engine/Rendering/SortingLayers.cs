using Tarn.Engine.Logging;

namespace Tarn.Engine.Rendering;

/// <summary>
/// The sorting layers of a world by name, in drawing order: "Default" first, then the order the player or the content
/// defines. Names of the UI root's nodes that begin with "UI" double as layer names, so they can be taken from a hierarchy.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    readonly List<string> names = [DefaultName];
    readonly Dictionary<string, int> values = new(StringComparer.Ordinal) { [DefaultName] = 0 };
    readonly HashSet<string> warned = new(StringComparer.Ordinal);

    /// <summary>The layers of a world.</summary>
    public static SortingLayers Of(World world) => world.GetService(static w => new SortingLayers(w));

    readonly World world;

    SortingLayers(World world) => this.world = world;

    /// <summary>The layers of the current world.</summary>
    public static SortingLayers Current => Of(World.RequireCurrent());

    public IReadOnlyList<string> Names => names;

    /// <summary>Moves whenever a layer is added or the order is defined again, so a cached layer value can tell it is stale.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The drawing rank of a renderer's layer, looked up by name only when its name or the layers changed since the
    /// renderer last asked.
    /// </summary>
    internal int GetLayerValue(Renderer renderer)
    {
        var name = renderer.sortingLayerName;
        if (!ReferenceEquals(name, renderer.CachedLayerName) || renderer.CachedLayersVersion != Version)
        {
            renderer.CachedLayerValue = GetLayerValue(name);
            renderer.CachedLayerName = name;
            renderer.CachedLayersVersion = Version;
        }
        return renderer.CachedLayerValue;
    }

    /// <summary>Replaces the order of the layers after "Default"; repeated names keep their first place.</summary>
    public void Define(IEnumerable<string> orderedNames)
    {
        ArgumentNullException.ThrowIfNull(orderedNames);
        names.RemoveRange(1, names.Count - 1);
        Version++;
        world.InvalidateDrawing();
        values.Clear();
        values[DefaultName] = 0;
        foreach (var n in orderedNames) Add(n);
    }

    /// <summary>Appends a layer after the existing ones unless it is already defined; returns its value.</summary>
    public int Add(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (values.TryGetValue(name, out var existing)) return existing;
        values[name] = names.Count;
        names.Add(name);
        Version++;
        world.InvalidateDrawing();
        return names.Count - 1;
    }

    /// <summary>Appends, in hierarchy order, the names of the active descendants of a root that begin with "UI".</summary>
    public void AddFromHierarchy(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        for (var i = 0; i < root.childCount; i++) AddNodes(root.GetChild(i));
    }

    void AddNodes(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return;
        if (t.gameObject.name.StartsWith("UI", StringComparison.Ordinal)) Add(t.gameObject.name);
        for (var i = 0; i < t.childCount; i++) AddNodes(t.GetChild(i));
    }

    public bool Contains(string? name) => name is not null && values.ContainsKey(name);

    /// <summary>The drawing rank of a layer; an unknown name draws as "Default" and is reported once.</summary>
    public int GetLayerValue(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        if (values.TryGetValue(name, out var v)) return v;
        if (warned.Add(name)) EngineLog.Warning($"Sorting layer '{name}' is not defined; drawing it as '{DefaultName}'.");
        return 0;
    }
}
