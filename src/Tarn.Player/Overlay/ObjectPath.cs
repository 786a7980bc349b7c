using System.Text;
using Tarn.Engine;

namespace Tarn.Player.Overlay;

/// <summary>The path of an object from its scene's root, "UICanvas/UIRoot/…", as <c>GameObject.Find</c> and input scripts take it.</summary>
internal static class ObjectPath
{
    public static string Of(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var names = new Stack<string>();
        for (var t = go.transform; t is not null; t = t.parent) names.Push(t.gameObject.name);
        var path = new StringBuilder();
        foreach (var name in names) path.Append(path.Length == 0 ? "" : "/").Append(name);
        return path.ToString();
    }
}
