using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// A press that tells a tap from a hold, on game time: a tap gives <see cref="onUp"/> then <see cref="onClick"/>;
/// a hold gives <see cref="onDown"/> after <see cref="longPressMinTime"/>, <see cref="onLongPress"/> after
/// <see cref="durationThreshold"/>, <see cref="onUp"/> on release and no click. A frame that passes both times at once
/// fires the long press before the down.
/// </summary>
public class LongPressOrClickEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
#pragma warning disable CA1051 // set in templates and by game code
    /// <summary>Seconds a press must last to count as a long press instead of a click.</summary>
    public float durationThreshold = 0.7f;
    /// <summary>Pointer movement (pixels, last delta) above which a release cancels the press.</summary>
    public float moveDisCancel = 10f;
    /// <summary>Seconds of pressing before the delayed down event.</summary>
    public float longPressMinTime = 0.15f;
    /// <summary>Raised once when a press has lasted the threshold; set by code, not in templates.</summary>
    public UIEvent onLongPress = new();
    /// <summary>Raised by a release before the threshold; set by code, not in templates.</summary>
    public UIEvent onClick = new();
    /// <summary>Raised once a press has lasted longPressMinTime; set by code, not in templates.</summary>
    public UIEvent onDown = new();
    /// <summary>Raised at every release; set by code, not in templates.</summary>
    public UIEvent onUp = new();
#pragma warning restore CA1051

    internal bool isPointerDown;
    internal bool longPressTriggered;
    internal float timePressStarted;
    internal bool longDownTriggered;

    protected override void Update()
    {
        if (!isPointerDown || longPressTriggered) return;
        var held = GameTime.time - timePressStarted;
        if (held > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress.Invoke();
        }
        if (held > longPressMinTime && !longDownTriggered)
        {
            longDownTriggered = true;
            onDown.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = GameTime.time;
        isPointerDown = true;
        longPressTriggered = false;
        longDownTriggered = false;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.delta.Length() > moveDisCancel) isPointerDown = false;
        onUp.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        isPointerDown = false;
        onUp.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (longPressTriggered) return;
        onClick.Invoke();
        isPointerDown = false;
    }
}
