using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// Fires <see cref="onLongPress"/> once a press has been held for <see cref="durationThreshold"/> seconds of game
/// time (pausing the game stretches the hold). Moving while held does not cancel it.
/// </summary>
public class LongPressEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler
{
#pragma warning disable CA1051 // set in templates and by game code
    /// <summary>Seconds a press must last to count as a long press.</summary>
    public float durationThreshold = 0.7f;
    /// <summary>Pointer movement (pixels, last delta) above which a release cancels the press.</summary>
    public float moveDisCancel = 10f;
    /// <summary>Raised once when a press has lasted the threshold; set by code, not in templates.</summary>
    public UIEvent onLongPress = new();

    // The press under way, for game code to read.
    /// <summary>A press is under way; set by the pointer events.</summary>
    public bool isPointerDown;
    /// <summary>The current press has already raised its long press.</summary>
    public bool longPressTriggered;
    /// <summary>Game time at which the current press began.</summary>
    public float timePressStarted;
#pragma warning restore CA1051

    protected override void Update()
    {
        if (isPointerDown && !longPressTriggered && GameTime.time - timePressStarted > durationThreshold)
        {
            longPressTriggered = true;
            onLongPress.Invoke();
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        timePressStarted = GameTime.time;
        isPointerDown = true;
        longPressTriggered = false;
    }

    // A still release leaves the press standing; the click that follows it clears it.
    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.delta.Length() > moveDisCancel) isPointerDown = false;
    }

    public void OnPointerExit(PointerEventData eventData) => isPointerDown = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!longPressTriggered) isPointerDown = false;
    }
}
