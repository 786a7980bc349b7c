using System.Numerics;

namespace Tarn.Engine.Desktop.Input;

/// <summary>
/// Turns a mouse drag with a modifier held into two touches, the second mirrored about the screen centre,
/// so that pinch and rotate gestures can be tried without a touch screen.
/// </summary>
/// <remarks>
/// Touches go through Began, Moved or Stationary, and end with one frame of Ended (button released) or Canceled
/// (modifier released while the button is still down); after that no touch is reported.
/// </remarks>
public sealed class SecondFingerSimulator
{
    readonly Touch[] touches = new Touch[2];
    bool down, ending;

    /// <summary>
    /// Advances one frame and returns the touches to report (empty when no simulated finger is on the screen).
    /// The span stays valid until the next call.
    /// </summary>
    public ReadOnlySpan<Touch> Update(bool modifierHeld, bool buttonDown, Vector2 pointer, Vector2 screenSize)
    {
        var active = modifierHeld && buttonDown;
        if (ending)
        {
            ending = false;
            if (!active) return [];
        }
        if (active)
        {
            var mirrored = screenSize - pointer;
            if (!down)
            {
                down = true;
                Set(0, pointer, Vector2.Zero, TouchPhase.Began);
                Set(1, mirrored, Vector2.Zero, TouchPhase.Began);
            }
            else
            {
                var delta = pointer - touches[0].position;
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                Set(0, pointer, delta, phase);
                Set(1, mirrored, -delta, phase);
            }
            return touches;
        }
        if (!down) return [];
        down = false;
        ending = true;
        var endPhase = buttonDown ? TouchPhase.Canceled : TouchPhase.Ended;
        touches[0].phase = endPhase;
        touches[1].phase = endPhase;
        touches[0].deltaPosition = Vector2.Zero;
        touches[1].deltaPosition = Vector2.Zero;
        return touches;
    }

    void Set(int finger, Vector2 position, Vector2 delta, TouchPhase phase) =>
        touches[finger] = new Touch { fingerId = finger, position = position, deltaPosition = delta, phase = phase };
}
