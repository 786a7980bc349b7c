using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Ui;

/// <summary>Texts and buttons of a panel's parts, by path below the panel (a wrong path fails naming what is there).</summary>
internal static class Widgets
{
    public static void SetText(GameObject panel, string path, string text) => panel.FindChild<Text>(path).text = text;

    /// <summary>Calls <paramref name="action"/> when the button at <paramref name="path"/> is clicked; its label gets <paramref name="label"/>.</summary>
    public static void OnClick(GameObject panel, string path, string label, Action action)
    {
        OnClick(panel, path, action);
        SetText(panel, path + "/Label", label);
    }

    /// <summary>Calls <paramref name="action"/> when the button at <paramref name="path"/> is clicked (its label is a localised text of its own).</summary>
    public static void OnClick(GameObject panel, string path, Action action) =>
        panel.FindChild<Button>(path).onClick.AddListener(() => action());
}
