using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// A swipe pad: one press that moves more than <see cref="DragMinDis"/> pixels reports one step direction, a press
/// that does not reports a tap. The vertical step is inverted against the screen (an upward swipe gives (0, -1)), the
/// way grid rows count downward.
/// </summary>
public class DragDirEventTrigger : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerClickHandler
{
#pragma warning disable CA1051 // set in templates and by game code
    /// <summary>A press is under way; set by the pointer events.</summary>
    public bool isPointerDown;
    /// <summary>The current press has already reported its swipe direction.</summary>
    public bool isDragTriggered;
    /// <summary>Distance in screen pixels that makes a swipe.</summary>
    public float DragMinDis = 12f;
    public Action<Vector2Int>? onDrag;
    public Action? onClick;
    /// <summary>Pointer position where the press began.</summary>
    public Vector2 startPostion;
#pragma warning restore CA1051

    public void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        isDragTriggered = false;
        startPostion = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (!isPointerDown) return;
        var v = eventData.position - startPostion;
        if (v.LengthSquared() <= DragMinDis * DragMinDis) return;
        onDrag?.Invoke(Direction(v));
        isPointerDown = false;
        isDragTriggered = true;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isDragTriggered) return;
        onClick?.Invoke();
        isPointerDown = false;
        isDragTriggered = false;
    }

    /// <summary>The step of a swipe by its signed angle from up (counter-clockwise positive); rows are tried in order.</summary>
    public static Vector2Int Direction(Vector2 swipe)
    {
        var a = SignedAngleFromUp(swipe);
        if (a >= -45f && a < 45f) return new Vector2Int(0, -1);
        if (a >= 45f && a <= 135f) return new Vector2Int(-1, 0);
        if (a > -135f && a < -45f) return new Vector2Int(1, 0);
        return new Vector2Int(0, 1);
    }

    /// <summary>Degrees from (0, 1) to <paramref name="v"/>, counter-clockwise positive, in -180..180.</summary>
    /// <remarks>Worked in double and rounded to 1e-4 so that exact diagonals land on the table's edges, not beside them.</remarks>
    internal static float SignedAngleFromUp(Vector2 v) => (float)Math.Round(Math.Atan2(-v.X, v.Y) * (180.0 / Math.PI), 4);
}
