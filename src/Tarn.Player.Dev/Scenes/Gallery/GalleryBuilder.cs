/*
 * Turns slots measured from the top left, y down, into game objects with the matching anchors,
 * position and size. Empty does the placement, and the other methods go through it and add their
 * component: Image, then Panel on Image, and Button on Panel and Label. An element goes under the
 * given parent, or under the page root when none is given, so nested slots count from the parent's
 * corner.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>Creates UI objects at <see cref="GallerySlot"/>s: anchored to the parent's top-left corner, sized in canvas units.</summary>
internal sealed class GalleryBuilder(RectTransform root, Font font)
{
    public RectTransform Empty(string name, GallerySlot slot, RectTransform? parent = null)
    {
        // The cast below relies on this flag, which makes the object's transform a RectTransform.
        var go = new GameObject(name, withRectTransform: true);
        go.transform.SetParent(parent ?? root, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(0, 1);
        rt.pivot = new Vector2(0, 1);
        // UI coordinates grow upwards, hence the minus: a slot at y 170 lies 170 units below the
        // parent's top edge.
        rt.anchoredPosition = new Vector2(slot.X, -slot.Y);
        rt.sizeDelta = new Vector2(slot.Width, slot.Height);
        return rt;
    }

    public Image Image(string name, GallerySlot slot, Sprite? sprite, RectTransform? parent = null)
    {
        var image = Empty(name, slot, parent).gameObject.AddComponent<Image>();
        image.sprite = sprite;
        return image;
    }

    public Text Label(string name, GallerySlot slot, string text, int size, TextAnchor alignment, Color32 colour, RectTransform? parent = null)
    {
        var label = Empty(name, slot, parent).gameObject.AddComponent<Text>();
        label.font = font;
        label.fontSize = size;
        label.alignment = alignment;
        label.color = colour.ToColor();
        label.text = text;
        // Labels let the pointer through, so a caption lying on a button does not catch its
        // clicks.
        label.raycastTarget = false;
        return label;
    }

    public Font Font => font;

    /// <summary>The page everything is placed on.</summary>
    public RectTransform Root => root;

    /// <summary>A plain coloured panel.</summary>
    public Image Panel(string name, GallerySlot slot, Color32 colour, RectTransform? parent = null)
    {
        var image = Image(name, slot, null, parent);
        image.color = colour.ToColor();
        return image;
    }

    /// <summary>A coloured button with a centred label; the click runs <paramref name="onClick"/>.</summary>
    public Button Button(string name, GallerySlot slot, string text, Color32 colour, Action onClick, RectTransform? parent = null)
    {
        // The background is both the button's look and its click area; the label is its child with
        // the same size, so it moves along and stays centred.
        var background = Panel(name, slot, colour, parent);
        Label("Label", new GallerySlot(0, 0, slot.Width, slot.Height), text, 40, TextAnchor.MiddleCenter, GalleryLayout.TextColour, background.rectTransform);
        var button = background.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }
}
