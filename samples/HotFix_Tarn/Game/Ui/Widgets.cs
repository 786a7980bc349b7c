using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Ui;

/// <summary>Reaching into a panel: its parts by path below the panel, their texts and buttons.</summary>
internal static class Widgets
{
    /// <summary>The object at <paramref name="path"/> below <paramref name="panel"/>.</summary>
    /// <exception cref="InvalidOperationException">The panel has no such object (its template changed).</exception>
    public static GameObject Part(GameObject panel, string path) =>
        panel.transform.Find(path)?.gameObject
        ?? throw new InvalidOperationException($"Panel '{panel.name}' has no object '{path}'.");

    public static T Component<T>(GameObject panel, string path) where T : Component =>
        Part(panel, path).GetComponent<T>()
        ?? throw new InvalidOperationException($"Panel '{panel.name}': '{path}' has no {typeof(T).Name}.");

    public static void SetText(GameObject panel, string path, string text) => Component<Text>(panel, path).text = text;

    /// <summary>Calls <paramref name="action"/> when the button at <paramref name="path"/> is clicked; its label gets <paramref name="label"/>.</summary>
    public static void OnClick(GameObject panel, string path, string label, Action action)
    {
        OnClick(panel, path, action);
        SetText(panel, path + "/Label", label);
    }

    /// <summary>Calls <paramref name="action"/> when the button at <paramref name="path"/> is clicked (its label is a localised text of its own).</summary>
    public static void OnClick(GameObject panel, string path, Action action) =>
        Component<Button>(panel, path).onClick.AddListener(() => action());
}
