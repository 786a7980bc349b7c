using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Sdk;

/// <summary>
/// The simulator's own canvas, drawn and hit above the game's UI as a system sheet on a phone is, with helpers that
/// build its panels, labels and buttons in canvas units of the 1080×1920 reference.
/// </summary>
internal sealed class SimulatorOverlay
{
    public const string ObjectName = "SdkSimulator";
    public const int SortingOrder = 30000;

    public static readonly Color Scrim = new(0f, 0f, 0f, 0.6f);
    public static readonly Color SheetColour = new(0.96f, 0.96f, 0.97f);
    public static readonly Color InkColour = new(0.13f, 0.13f, 0.16f);
    public static readonly Color PrimaryColour = new(0.10f, 0.45f, 0.91f);
    public static readonly Color SecondaryColour = new(0.82f, 0.83f, 0.86f);
    public static readonly Color NoteColour = new(0.45f, 0.46f, 0.50f);

    readonly Font font;

    public SimulatorOverlay(Font font, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        this.font = font;
        Root = Scenes.TopCanvas.Create(ObjectName, SortingOrder, referenceResolution, matchWidthOrHeight);
    }

    public RectTransform Root { get; }

    /// <summary>A full-screen panel (hidden until shown) that swallows the pointer so the game below gets no events.</summary>
    public RectTransform FullScreen(string name, Color colour)
    {
        var rt = Rect(name, Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.gameObject.AddComponent<Image>().color = colour;
        rt.gameObject.SetActive(false);
        return rt;
    }

    /// <summary>A box centred horizontally in its parent, its centre <paramref name="y"/> units above the parent's centre.</summary>
    public RectTransform Box(string name, RectTransform parent, float y, Vector2 size, Color? colour)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        if (colour is { } c) rt.gameObject.AddComponent<Image>().color = c;
        return rt;
    }

    public Text Label(string name, RectTransform parent, float y, Vector2 size, string text, int fontSize, Color colour)
    {
        var label = Box(name, parent, y, size, null).gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = fontSize;
        label.color = colour;
        label.alignment = TextAnchor.MiddleCenter;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.raycastTarget = false;
        label.text = text;
        return label;
    }

    public Button Button(string name, RectTransform parent, Vector2 position, Vector2 size, string text, Color colour, Color textColour, Action onClick)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        rt.gameObject.AddComponent<Image>().color = colour;
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        Label("Label", rt, 0, size, text, 48, textColour);
        return button;
    }

    static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }
}
