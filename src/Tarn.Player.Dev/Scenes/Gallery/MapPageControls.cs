/*
 * Lays fixed controls over the map: a translucent bar near the top with title, hint and status
 * rows, and buttons near the bottom. Title creates the bar and stores it, so it must run before
 * Status, which adds its row there; buttons hang from the canvas and don't need it. Text goes
 * through Label for a common font, centring and colour.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>The map page's title bar, status line and buttons, drawn on the canvas above the map.</summary>
internal sealed class MapPageControls(SceneRoots roots, RectTransform canvas)
{
    static readonly Color Bar = new(0.08f, 0.10f, 0.14f, 0.8f);
    static readonly Color ButtonColour = new(0.88f, 0.66f, 0.23f);
    static readonly Color Ink = new(0.95f, 0.94f, 0.90f);

    RectTransform? bar;

    public void Title(string text)
    {
        bar = MapGalleryPage.Rect("Title bar", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 220));
        // With the pivot on the top edge, the offset below puts the bar 90 to 310 units down.
        bar.pivot = new Vector2(0.5f, 1);
        bar.anchoredPosition = new Vector2(0, -90);
        var image = bar.gameObject.AddComponent<Image>();
        image.color = Bar;
        image.raycastTarget = false;
        Label("Title", bar, new Vector2(0, 60), "Map view", 44).font = roots.Fonts.Bold;
        Label("Hint", bar, new Vector2(0, 0), text, 32);
    }

    public Text Status() => Label("Scale", bar!, new Vector2(0, -60), MapGalleryPage.ScaleText(1, 0), 32);

    public Button Button(string name, Vector2 fromBottom, string text, Action onClick)
    {
        var rt = MapGalleryPage.Rect(name, canvas, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(480, 120));
        // Runs from the canvas's bottom centre to the button's centre, so a y of 120 covers 60 to
        // 180 units up.
        rt.anchoredPosition = fromBottom;
        rt.gameObject.AddComponent<Image>().color = ButtonColour;
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label("Label", rt, Vector2.Zero, text, 40).color = new Color(0.1f, 0.12f, 0.16f);
        return button;
    }

    Text Label(string name, RectTransform parent, Vector2 position, string text, int size)
    {
        // The anchors span the parent's width, so -40 leaves 20 units free on each side.
        var rt = MapGalleryPage.Rect(name, parent, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, size * 1.6f));
        rt.anchoredPosition = position;
        var label = rt.gameObject.AddComponent<Text>();
        label.font = roots.Fonts.Regular;
        label.fontSize = size;
        label.color = Ink;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.text = text;
        return label;
    }
}
