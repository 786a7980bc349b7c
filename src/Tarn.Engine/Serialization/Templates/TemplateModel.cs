namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// A parsed object tree: nodes in depth-first order, the roots (one for a template, any number for a scene), and
/// per node the slots of its transform and components in an instance.
/// </summary>
internal sealed class TemplateModel
{
    public TemplateModel(TemplateNode[] nodes, bool isScene)
    {
        Nodes = nodes;
        IsScene = isScene;
        var roots = new List<int>();
        var slot = 0;
        foreach (var node in nodes)
        {
            if (node.Parent < 0) roots.Add(node.Index);
            else nodes[node.Parent].Children.Add(node.Index);
            node.FirstSlot = slot;
            slot += 1 + node.Components.Length;
        }
        Roots = [.. roots];
        SlotCount = slot;
    }

    public TemplateNode[] Nodes { get; }

    public int[] Roots { get; }

    public int SlotCount { get; }

    /// <summary>In a scene, reference paths start with a root's name; in a template they are relative to the single root.</summary>
    public bool IsScene { get; }

    /// <summary>The path references use: relative to the root in a template ("" is the root), from the root's name in a scene.</summary>
    public string ReferencePath(int index)
    {
        var node = Nodes[index];
        if (node.Parent < 0) return IsScene ? node.Name : "";
        var parentPath = ReferencePath(node.Parent);
        return parentPath.Length == 0 ? node.Name : parentPath + "/" + node.Name;
    }

    /// <summary>Finds a node by reference path; the first child of a name wins, as in the engine's child lookup.</summary>
    public int FindByPath(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        int current;
        var start = 0;
        if (IsScene)
        {
            if (segments.Length == 0) return -1;
            current = -1;
            foreach (var r in Roots)
                if (Nodes[r].Name == segments[0]) { current = r; break; }
            if (current < 0) return -1;
            start = 1;
        }
        else current = Roots[0];
        for (var i = start; i < segments.Length; i++)
        {
            var next = -1;
            foreach (var child in Nodes[current].Children)
                if (Nodes[child].Name == segments[i]) { next = child; break; }
            if (next < 0) return -1;
            current = next;
        }
        return current;
    }
}
