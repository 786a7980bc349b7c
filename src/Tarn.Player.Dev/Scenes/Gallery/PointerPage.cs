/*
 * Builds a page of three pads stacked under a title, each showing on itself what its pointer
 * component reports. Build adds them through the given builder and returns that builder's root.
 * Each pad method makes a panel with a caption, puts the component on the panel's object and hooks
 * up callbacks that rewrite the caption. What the callbacks need is held in captured locals, so
 * the pads share no state.
 */
using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// Pads for the pointer components: a swipe pad that names the step direction it reports, a long-press pad whose
/// colour and caption follow its state, and a pad that counts what its event listener hears while a knob follows
/// drags.
/// </summary>
public static class PointerPage
{
    public const string Title = "Pointer events";

    /// <summary>
    /// The pads are stacked with 50 units between them: this one ends at 170 + 460 = 630 and the
    /// next starts at 680.
    /// </summary>
    public static readonly GallerySlot SwipePad = new(40, 170, 1000, 460);
    public static readonly GallerySlot LongPressPad = new(40, 680, 1000, 400);
    public static readonly GallerySlot ListenerPad = new(40, 1130, 1000, 420);
    public const float KnobSize = 90;

    public static readonly Color32 SwipeColour = new(40, 70, 130, 255);
    /// <summary>
    /// Used for the pad at the start and again after a click.
    /// </summary>
    public static readonly Color32 IdleColour = new(80, 84, 100, 255);
    public static readonly Color32 DownColour = new(220, 140, 40, 255);
    public static readonly Color32 LongPressColour = new(60, 190, 90, 255);
    public static readonly Color32 ListenerColour = new(100, 60, 130, 255);
    public static readonly Color32 KnobColour = new(240, 200, 60, 255);

    public const string SwipeIdle = "Swipe here";
    public const string LongPressIdle = "Hold or tap";

    internal static RectTransform Build(GalleryBuilder ui)
    {
        ui.Label("Title", GalleryLayout.Title, Title, 60, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        AddSwipePad(ui);
        AddLongPressPad(ui);
        AddListenerPad(ui);
        return ui.Root;
    }

    static void AddSwipePad(GalleryBuilder ui)
    {
        var pad = ui.Panel("Swipe pad", SwipePad, SwipeColour);
        var caption = ui.Label("Caption", new GallerySlot(0, 0, SwipePad.Width, SwipePad.Height), SwipeIdle, 56, TextAnchor.MiddleCenter, GalleryLayout.TextColour, pad.rectTransform);
        var trigger = pad.gameObject.AddComponent<DragDirEventTrigger>();
        // The step is what game code gets: rows count downward, so an upward swipe is (0, -1).
        trigger.onDrag = step => caption.text = $"Swipe {Name(step)} {step}";
        trigger.onClick = () => caption.text = "Tap";
    }

    /// <summary>
    /// A step of (1, 0) has no arm of its own and is named by the default one.
    /// </summary>
    static string Name(Vector2Int step) => step switch
    {
        (0, -1) => "up",
        (0, 1) => "down",
        (-1, 0) => "left",
        _ => "right",
    };

    static void AddLongPressPad(GalleryBuilder ui)
    {
        var pad = ui.Panel("Long press pad", LongPressPad, IdleColour);
        var caption = ui.Label("Caption", new GallerySlot(0, 0, LongPressPad.Width, LongPressPad.Height), LongPressIdle, 56, TextAnchor.MiddleCenter, GalleryLayout.TextColour, pad.rectTransform);
        var trigger = pad.gameObject.AddComponent<LongPressOrClickEventTrigger>();
        void State(string text, Color32 colour)
        {
            caption.text = text;
            pad.color = colour.ToColor();
        }
        trigger.onDown.AddListener(() => State("Down (held 0.15 s)", DownColour));
        trigger.onLongPress.AddListener(() => State("Long press", LongPressColour));
        // Appends instead of replacing and leaves the colour alone, so a release after a long
        // press reads "Long press, up" on the long-press colour.
        trigger.onUp.AddListener(() => caption.text += ", up");
        trigger.onClick.AddListener(() => State("Click", IdleColour));
    }

    static void AddListenerPad(GalleryBuilder ui)
    {
        var pad = ui.Panel("Listener pad", ListenerPad, ListenerColour);
        var caption = ui.Label("Caption", new GallerySlot(30, 20, ListenerPad.Width - 60, 80), Counts(0, 0, 0), 40, TextAnchor.UpperLeft, GalleryLayout.TextColour, pad.rectTransform);
        var knob = ui.Panel("Knob", new GallerySlot((ListenerPad.Width - KnobSize) / 2, (ListenerPad.Height - KnobSize) / 2, KnobSize, KnobSize), KnobColour, pad.rectTransform);
        // The pointer passes through the knob to the pad, which carries both listeners.
        knob.raycastTarget = false;
        // The callbacks capture these same variables, so each caption update shows all three
        // current totals.
        int enters = 0, clicks = 0, drags = 0;
        var listener = EventListener.Get(pad);
        listener.onEnter = _ => caption.text = Counts(++enters, clicks, drags);
        listener.onClick = _ => caption.text = Counts(enters, ++clicks, drags);
        var dragging = DragEventListener.Get(pad.gameObject, knob);
        dragging.onDrag = e =>
        {
            // The listener carries the knob as its argument; the knob follows the pointer's movement in canvas units.
            var target = ((Image)dragging.arg!).rectTransform;
            // The delta is in screen pixels: at a scale factor of 2, a 100-pixel move shifts the
            // knob 50 units. The canvas is looked up during the drag, so the pad must be under one
            // by then.
            target.anchoredPosition += e.delta / pad.canvas!.scaleFactor;
        };
        // Counted when the drag ends, so one drag adds one however many moves it had.
        dragging.onEndDrag = _ => caption.text = Counts(enters, clicks, ++drags);
    }

    static string Counts(int enters, int clicks, int drags) =>
        string.Format(CultureInfo.InvariantCulture, "Enters {0}, clicks {1}, drags {2}", enters, clicks, drags);
}
