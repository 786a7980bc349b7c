/*
 * Creates the UI objects that the overlay's screen and pages are made of, and holds their shared
 * colours and sizes. Box, Label and Button all start from Rect, which turns top-left coordinates
 * into anchors, pivot and offset. Only Label needs the font, and Button needs it through its
 * caption, so those two are instance methods.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>Builds the overlay's boxes, labels and buttons, placed by their top-left corner in canvas units.</summary>
internal sealed class OverlayWidgets(Font font)
{
    public static readonly Color PanelColour = new(0.06f, 0.07f, 0.09f);
    public static readonly Color ButtonColour = new(0.22f, 0.25f, 0.31f);
    public static readonly Color ActiveColour = new(0.10f, 0.45f, 0.91f);
    public static readonly Color InkColour = new(0.92f, 0.93f, 0.95f);
    public static readonly Color DimColour = new(0.55f, 0.57f, 0.62f);
    public static readonly Color SelectedColour = new(1f, 0.78f, 0.25f);
    public static readonly Color ErrorColour = new(0.95f, 0.30f, 0.28f);
    public static readonly Color WarningColour = new(0.98f, 0.75f, 0.25f);

    public const int FontSize = 26;
    /// <summary>
    /// The log and tree pages multiply this by their row counts: 22 tree rows take 792 units, and
    /// the paging buttons below them end at 862 of the page's 905. A larger value can push them off
    /// the page.
    /// </summary>
    public const float RowHeight = 36;

    public static RectTransform Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, withRectTransform: true).transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        // Callers count Y downwards but the UI counts it upwards, so (10, 62) becomes (10, -62)
        // from the parent's top-left corner.
        rt.anchoredPosition = new Vector2(position.X, -position.Y);
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Box(string name, Transform parent, Vector2 position, Vector2 size, Color colour, bool takesHits = false)
    {
        var image = Rect(name, parent, position, size).gameObject.AddComponent<Image>();
        image.color = colour;
        image.raycastTarget = takesHits;
        return image;
    }

    public Text Label(string name, Transform parent, Vector2 position, Vector2 size, Color colour, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Rect(name, parent, position, size).gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = FontSize;
        label.color = colour;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Log messages and object names are shown literally, even when they contain markup.
        label.supportRichText = false;
        // Lets a press on a caption reach the button image behind it.
        label.raycastTarget = false;
        return label;
    }

    public Button Button(string name, Transform parent, Vector2 position, Vector2 size, string caption, Action onClick)
    {
        var rt = Rect(name, parent, position, size);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = ButtonColour;
        var button = rt.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        // A child of the button and equal to it in size; the tree page finds it there to write its
        // row text.
        Label("Label", rt, Vector2.Zero, size, InkColour, TextAnchor.MiddleCenter).text = caption;
        return button;
    }
}
