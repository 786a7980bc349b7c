using System.Text;
using Tarn.Engine;

/// <summary>
/// Parts of a panel or template by their path below it ("Window/List/Content"), failing with an error that says how
/// far the path led and what was there instead, so a changed template is found at once.
/// </summary>
public static class ChildPath
{
    /// <summary>The object at <paramref name="path"/> below <paramref name="root"/> (inactive ones too); an empty path is the root.</summary>
    /// <exception cref="InvalidOperationException">The path leads nowhere: the message names the path, the last object it reached and that object's children.</exception>
    public static GameObject FindChild(this GameObject root, string path)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(path);
        var at = root.transform;
        var start = 0;
        while (start < path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var next = ChildNamed(at, path.AsSpan(start, end - start));
            if (next is null) throw new InvalidOperationException(Missing(root, path, at, start, end));
            at = next;
            start = end + 1;
        }
        return at.gameObject;
    }

    /// <summary>The component of type <typeparamref name="T"/> on the object at <paramref name="path"/> below <paramref name="root"/>.</summary>
    /// <exception cref="InvalidOperationException">The path leads nowhere, or the object there has no such component (the message lists the ones it has).</exception>
    public static T FindChild<T>(this GameObject root, string path) where T : class
    {
        var found = FindChild(root, path);
        if (found.GetComponent<T>() is { } component) return component;
        var names = string.Join(", ", found.Components.Select(c => c.GetType().Name));
        throw new InvalidOperationException($"'{PathOf(root, path)}' has no {typeof(T).Name}; its components: {names}.");
    }

    static Transform? ChildNamed(Transform parent, ReadOnlySpan<char> name)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (name.SequenceEqual(child.gameObject.name)) return child;
        }
        return null;
    }

    static string Missing(GameObject root, string path, Transform reached, int segmentStart, int segmentEnd)
    {
        var text = new StringBuilder();
        text.Append("No object '").Append(path).Append("' below '").Append(root.name).Append("': ");
        text.Append(segmentStart == 0 ? "it" : "'" + PathOf(root, path[..(segmentStart - 1)]) + "'");
        text.Append(" has no child '").Append(path, segmentStart, segmentEnd - segmentStart).Append('\'');
        if (reached.childCount == 0) return text.Append(" (it has no children).").ToString();
        text.Append("; its children: ");
        for (var i = 0; i < reached.childCount; i++)
        {
            if (i > 0) text.Append(", ");
            text.Append(reached.GetChild(i).gameObject.name);
        }
        return text.Append('.').ToString();
    }

    static string PathOf(GameObject root, string path) => path.Length == 0 ? root.name : root.name + "/" + path;
}
