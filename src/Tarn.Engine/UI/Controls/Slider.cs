using System.Numerics;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle along one direction, and changed
/// by pressing or dragging along the slider.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    /// <summary>Current value, between the minimum and the maximum.</summary>
    [SerializeField("value")] float valueField;
    /// <summary>Value at the start of the track.</summary>
    [SerializeField("minValue")] float minValueField;
    /// <summary>Value at the end of the track.</summary>
    [SerializeField("maxValue")] float maxValueField = 1f;
    /// <summary>Rounds the value to whole numbers.</summary>
    [SerializeField("wholeNumbers")] bool wholeNumbersField;
    /// <summary>Which way the value grows along the track.</summary>
    [SerializeField("direction")] Direction directionField;
    /// <summary>The rectangle stretched to show the value.</summary>
    [SerializeField("fillRect")] RectTransform? fillRectField;
    /// <summary>The rectangle moved to the value's place, the part one drags.</summary>
    [SerializeField("handleRect")] RectTransform? handleRectField;

    public UIEvent<float> onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => fillRectField; set { fillRectField = value; UpdateVisuals(); } }

    public RectTransform? handleRect { get => handleRectField; set { handleRectField = value; UpdateVisuals(); } }

    public Direction direction { get => directionField; set { directionField = value; UpdateVisuals(); } }

    /// <summary>
    /// The current value is run through Set again, so it is brought into the new range and
    /// listeners hear of it if it changed.
    /// </summary>
    public float minValue { get => minValueField; set { minValueField = value; Set(valueField, notify: true); } }

    public float maxValue { get => maxValueField; set { maxValueField = value; Set(valueField, notify: true); } }

    public bool wholeNumbers { get => wholeNumbersField; set { wholeNumbersField = value; Set(valueField, notify: true); } }

    public float value { get => valueField; set => Set(value, notify: true); }

    public float normalizedValue
    {
        // An empty range has no position to compute, so it counts as the start.
        get => Mathf.Approximately(minValueField, maxValueField) ? 0f : Mathf.InverseLerp(minValueField, maxValueField, valueField);
        set => this.value = Mathf.Lerp(minValueField, maxValueField, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void Set(float input, bool notify)
    {
        // Sorted because Math.Clamp throws when its lower limit is above the upper one; a minimum
        // above the maximum is thereby accepted.
        var lo = MathF.Min(minValueField, maxValueField);
        var hi = MathF.Max(minValueField, maxValueField);
        var v = Math.Clamp(input, lo, hi);
        // Halves go to the even neighbour: 0.5 becomes 0 and 1.5 becomes 2.
        if (wholeNumbersField) v = MathF.Round(v);
        // The same value can sit elsewhere in a changed range, so the visuals are updated even
        // though no event is raised.
        if (v == valueField) { UpdateVisuals(); return; }
        valueField = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    int Axis => directionField is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool Reversed => directionField is Direction.RightToLeft or Direction.TopToBottom;

    /// <summary>Moves the fill's and the handle's anchors to the value.</summary>
    public void UpdateVisuals()
    {
        var n = normalizedValue;
        if (fillRectField is { } fill)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At 0.25 the fill's anchors span 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, 1 - n);
            else SetAxis(ref max, n);
            fill.anchorMin = min;
            fill.anchorMax = max;
        }
        if (handleRectField is { } handle)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1 - n : n;
            // Both anchors meet at one point along the slider, while across it they keep the full
            // 0 to 1 stretch.
            SetAxis(ref min, at);
            SetAxis(ref max, at);
            handle.anchorMin = min;
            handle.anchorMax = max;
        }
    }

    void SetAxis(ref Vector2 v, float x)
    {
        if (Axis == 0) v.X = x;
        else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base has selected and tinted the control by now; the value then jumps to the pressed
        // point without waiting for a drag.
        if (IsInteractable()) UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) UpdateDrag(eventData);
    }

    /// <summary>
    /// Lets the drag begin with the first movement. The event system turns the threshold on again
    /// at each press, so this is needed every time.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    void UpdateDrag(PointerEventData eventData)
    {
        // Measured on the parent the handle's anchors refer to, so the handle lands under the
        // pointer; the fill's parent and then the slider itself stand in for it.
        var track = handleRectField?.parent as RectTransform ?? fillRectField?.parent as RectTransform ?? rectTransform;
        if (track is null) return;
        var camera = eventData.pressEventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, eventData.position, camera, out var local)) return;
        var r = track.rect;
        var t = Axis == 0 ? Mathf.InverseLerp(r.xMin, r.xMax, local.X) : Mathf.InverseLerp(r.yMin, r.yMax, local.Y);
        // With a range of 0 to 10, a t of 0.2 gives 2, or 8 when reversed.
        normalizedValue = Reversed ? 1 - t : t;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }
}
