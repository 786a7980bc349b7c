using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>What every UI event carries: the event system, and whether a handler has used the event up.</summary>
public class BaseEventData(EventSystem eventSystem)
{
    public EventSystem eventSystem { get; } = eventSystem;

    public bool used { get; private set; }

    public GameObject? selectedObject => eventSystem.currentSelectedGameObject;

    public void Use() => used = true;

    public void Reset() => used = false;
}

/// <summary>A move (arrow keys or a pad) sent to the selected object.</summary>
public sealed class AxisEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}

public enum MoveDirection
{
    Left,
    Up,
    Right,
    Down,
    None,
}

/// <summary>One pointer (the mouse, id -1 for its left button, or a finger by its id) and what it is doing.</summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton { Left, Right, Middle }

    public int pointerId { get; set; }

    /// <summary>Screen pixels, origin lower left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 delta { get; set; }

    /// <summary>Wheel movement of this frame.</summary>
    public Vector2 scrollDelta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; set; }

    public InputButton button { get; set; }

    /// <summary>Clicks in a row (a double click is 2).</summary>
    public int clickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public float clickTime { get; set; }

    /// <summary>The object that took the press (its down handler), or null.</summary>
    public GameObject? pointerPress { get; set; }

    /// <summary>The object of the previous press, for counting clicks in a row.</summary>
    public GameObject? lastPress { get; set; }

    /// <summary>The object first hit when the press happened, whether or not it handled it.</summary>
    public GameObject? rawPointerPress { get; set; }

    /// <summary>The object being dragged (its drag handler), or null.</summary>
    public GameObject? pointerDrag { get; set; }

    /// <summary>The object the pointer is over.</summary>
    public GameObject? pointerEnter { get; set; }

    /// <summary>The hit under the pointer now, and the one when it was pressed.</summary>
    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>Objects the pointer is inside, innermost first (they received enter and will receive exit).</summary>
    public List<GameObject> hovered { get; } = [];

    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    /// <summary>Handlers of the initialize-potential-drag event may turn the drag threshold off (sliders do).</summary>
    public bool useDragThreshold { get; set; } = true;

    /// <summary>The camera of the canvas under the press, or null for an overlay canvas.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;

    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;

    public bool IsPointerMoving() => delta.LengthSquared() > 0;

    public override string ToString() => $"pointer {pointerId} at {position} (delta {delta}, press {pointerPress?.name ?? "none"}, drag {pointerDrag?.name ?? "none"})";
}

/// <summary>One hit of a pointer raycast.</summary>
public struct RaycastResult
{
    public GameObject? gameObject;
    public Graphic? graphic;
    public Canvas? canvas;
    public Camera? eventCamera;
    public Vector2 screenPosition;

    /// <summary>For a hit on a 3D collider: the world point and the distance from the camera's near plane.</summary>
    public Vector3 worldPosition;
    public float distance;

    /// <summary>Position in the hits of one raycast, 0 being the top-most.</summary>
    public int index;

    public readonly bool isValid => gameObject is not null;
}
