using System.Collections;
using System.Numerics;
using Tarn.Engine;

namespace Tarn.Player.Tour;

/// <summary>
/// Synthetic input for the tour, written into the world's input state as the window would write the mouse: taps and
/// drags as frame-by-frame sequences the tour's walk yields from.
/// </summary>
internal sealed class TourInput(InputState input)
{
    Vector2 pointer = new(-1, -1);

    /// <summary>Puts the pointer where the tour left it, unpressed and without fingers, over whatever the window fed in.</summary>
    public void Rest()
    {
        input.SetMouse(pointer, left: false);
        input.SetTouches([]);
    }

    /// <summary>The centre of a UI object on the screen (pixels from the lower left; the canvas is an overlay).</summary>
    public static Vector2 CentreOf(GameObject target) => PointIn(target, 0.5f, 0.5f);

    /// <summary>A point inside a UI object's box, at fractions of its width and height from its lower left corner.</summary>
    public static Vector2 PointIn(GameObject target, float across, float up)
    {
        if (target.transform is not RectTransform rect) throw new InvalidOperationException($"'{target.name}' is not a UI object.");
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return new Vector2(corners[0].X + (corners[2].X - corners[0].X) * across, corners[0].Y + (corners[2].Y - corners[0].Y) * up);
    }

    /// <summary>Moves over the point, presses for a frame and releases: a click.</summary>
    public IEnumerator Tap(Vector2 at)
    {
        pointer = at;
        input.SetMouse(at, left: false);
        yield return null;
        input.SetMouse(at, left: true);
        yield return null;
        input.SetMouse(at, left: false);
        yield return null;
    }

    /// <summary>Lets <paramref name="frames"/> frames pass without input.</summary>
    public static IEnumerator Wait(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }

    /// <summary>Presses at the point and holds it for <paramref name="frames"/> frames before letting go: a long press.</summary>
    public IEnumerator Hold(Vector2 at, int frames)
    {
        pointer = at;
        input.SetMouse(at, left: false);
        yield return null;
        for (var i = 0; i < frames; i++)
        {
            input.SetMouse(at, left: true);
            yield return null;
        }
        input.SetMouse(at, left: false);
        yield return null;
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames and releases.</summary>
    public IEnumerator Drag(Vector2 from, Vector2 to, int frames = 12)
    {
        input.SetMouse(from, left: false);
        yield return null;
        input.SetMouse(from, left: true);
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            pointer = Vector2.Lerp(from, to, i / (float)frames);
            input.SetMouse(pointer, left: true);
            yield return null;
        }
        pointer = to;
        input.SetMouse(to, left: false);
        yield return null;
    }

    /// <summary>Two fingers moving apart (or together) about <paramref name="centre"/>: a pinch.</summary>
    public IEnumerator Pinch(Vector2 centre, float fromSpread, float toSpread, int frames = 16)
    {
        var touches = new Touch[2];
        for (var i = 0; i <= frames; i++)
        {
            var spread = fromSpread + (toSpread - fromSpread) * i / frames;
            var phase = i == 0 ? TouchPhase.Began : TouchPhase.Moved;
            touches[0] = new Touch { fingerId = 0, position = centre - new Vector2(spread / 2, 0), phase = phase };
            touches[1] = new Touch { fingerId = 1, position = centre + new Vector2(spread / 2, 0), phase = phase };
            input.SetTouches(touches);
            yield return null;
        }
        input.SetTouches([]);
        yield return null;
    }
}
