/*
 * Runs once a frame from a world hook and keeps one PointerEventData per pointer id between
 * frames, so that press, drag and click are judged against what earlier frames stored. Each
 * pointer is raycast first; then enter and exit, press, drag and release follow in that order,
 * because each step reads fields the earlier ones set. The selection is separate state on the
 * component, changed by presses or by callers of SetSelectedGameObject, and served after the
 * pointers. A Holder service in the world names the active instance, which OnEnable registers and
 * OnDisable withdraws.
 */
using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.UI;

/// <summary>
/// Turns the world's pointer input into UI events, in the frame's delivery step. Each pointer (the mouse as id -1,
/// fingers by their id) is raycast against the graphics of the last frame from the top-most down; enter and exit
/// follow the hierarchy under it; a press sends down and initialize-potential-drag, moving past
/// <see cref="pixelDragThreshold"/> begins a drag, and a release sends end drag, drop, up and (when the pointer is
/// released over what it pressed and did not drag) click. The selected object gets select, deselect, update-selected
/// each frame and move for the arrow keys.
/// </summary>
public sealed class EventSystem : Component, IFrameHook
{
    public const int MousePointerId = -1;
    /// <summary>
    /// Limit on the unscaled time from one press to the next for them to count as clicks in a row.
    /// </summary>
    const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Entries outlive a release, since the next press with the same id reads lastPress and
    /// clickTime from them; OnDisable empties the dictionary.
    /// </summary>
    readonly Dictionary<int, PointerEventData> pointers = [];
    readonly List<RaycastResult> hits = [];
    readonly List<GameObject> exitBuffer = [];
    BaseEventData? baseData;
    AxisEventData? axisData;
    /// <summary>
    /// May still hold an object that no longer exists, until ProcessSelection clears it;
    /// currentSelectedGameObject hides such an object meanwhile.
    /// </summary>
    GameObject? selected;

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public int pixelDragThreshold = 10;

    /// <summary>The object selected when the event system starts.</summary>
    public GameObject? firstSelectedGameObject;

    /// <summary>Whether events are sent at all.</summary>
    public bool sendNavigationEvents = true;

    /// <summary>The active event system of the current world.</summary>
    public static EventSystem? current => World.Current?.FindService<Holder>()?.Active;

    public GameObject? currentSelectedGameObject => selected.Exists() ? selected : null;

    public bool alreadySelecting { get; private set; }

    /// <summary>Whether the pointer (the mouse by default) is over a UI element that takes hits.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId) =>
        pointers.TryGetValue(pointerId, out var p) && p.pointerEnter.Exists();

    /// <summary>The state of a pointer that has been seen, or null.</summary>
    public PointerEventData? GetPointerData(int pointerId) => pointers.GetValueOrDefault(pointerId);

    /// <summary>
    /// Deselect is sent while the field still names the old object and select once it names the new
    /// one, so handlers that read the current selection see the matching object. Both events share
    /// one data object, so a use marked during deselect is still set during select.
    /// </summary>
    public void SetSelectedGameObject(GameObject? target)
    {
        // A select or deselect handler that calls back in here is ignored: its change is dropped,
        // not queued.
        if (alreadySelecting) return;
        if (ReferenceEquals(target, selected)) return;
        alreadySelecting = true;
        // Without the finally, a handler that throws would leave the flag set and block later
        // selection changes.
        try
        {
            var data = BaseData();
            ExecuteEvents.Execute(selected, data, ExecuteEvents.deselectHandler);
            selected = target;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally { alreadySelecting = false; }
    }

    /// <summary>
    /// All graphics under a screen point that take hits, the top-most first, then the nearest 3D collider under it
    /// as seen by the perspective camera of highest depth whose viewport holds the point.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var order = CanvasRenderPass.Of(gameObject.World).DrawOrder;
        // Later items are drawn over earlier ones, so walking backwards yields the top-most hit
        // first.
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var item = order[i];
            var graphic = item.Graphic;
            if (!graphic.raycastTarget || !graphic.isActiveAndEnabled || !item.Canvas.isActiveAndEnabled) continue;
            if (item.HasClip && !item.Clip.Contains(screenPoint)) continue;
            // Row-vector order: local to world first, then world to screen. The inverse carries
            // the screen point back into the graphic's own space, where its rectangle can be
            // tested even when rotated or scaled.
            var toScreen = graphic.transform.localToWorldMatrix * item.Canvas.WorldToScreen;
            // A matrix without an inverse, as a zero scale gives, cannot map the point back, so
            // the graphic takes no hit.
            if (!Matrix4x4.Invert(toScreen, out var toLocal)) continue;
            var local = Vector3.Transform(new Vector3(screenPoint, 0), toLocal);
            if (!graphic.rectTransform.rect.Contains(new Vector2(local.X, local.Y))) continue;
            var camera = item.Canvas.EventCamera;
            // The graphic has the last say, after the cheaper rectangle test has passed.
            if (!graphic.Raycast(screenPoint, camera)) continue;
            results.Add(new RaycastResult
            {
                gameObject = graphic.gameObject,
                graphic = graphic,
                canvas = item.Canvas,
                eventCamera = camera,
                screenPosition = screenPoint,
                index = results.Count,
            });
        }
        // Added last, so a collider becomes the top hit only when no graphic took the point.
        Raycast3D(screenPoint, results);
    }

    void Raycast3D(Vector2 screenPoint, List<RaycastResult> results)
    {
        Camera? best = null;
        foreach (var camera in RenderSystem.Of(gameObject.World).Cameras)
        {
            if (camera.orthographic || !camera.isActiveAndEnabled || !camera.pixelRect.Contains(screenPoint)) continue;
            // The strict comparison keeps the first camera found when depths are equal.
            if (best is null || camera.depth > best.depth) best = camera;
        }
        if (best is null) return;
        var ray = best.ScreenPointToRay(new Vector3(screenPoint, 0));
        // The length spans the near to the far plane: planes at 1 and 100 give a ray of 99.
        if (!Physics.Physics.Raycast(ray, out var hit, best.farClipPlane - best.nearClipPlane)) return;
        results.Add(new RaycastResult
        {
            gameObject = hit.collider.gameObject,
            eventCamera = best,
            screenPosition = screenPoint,
            worldPosition = hit.point,
            distance = hit.distance,
            index = results.Count,
        });
    }

    /// <summary>
    /// Touches replace the mouse for the frame. The selection comes last, so an object selected by
    /// a press gets its first update-selected in the same frame.
    /// </summary>
    void IFrameHook.OnFrame(World world)
    {
        if (!isActiveAndEnabled) return;
        var input = world.Input;
        if (input.TouchCount > 0) ProcessTouches(input);
        else ProcessMouse(input);
        ProcessSelection(input);
    }

    void ProcessMouse(InputState input)
    {
        var data = Pointer(MousePointerId, input.MousePosition);
        var hit = Raycast(data);
        var pressed = input.GetMouseButtonDown(0);
        var released = input.GetMouseButtonUp(0);
        HandleEnterExit(data, hit);
        if (pressed) ProcessPress(data, hit);
        // The release frame counts too, so that the last movement reaches the drag handler before
        // ProcessRelease forgets the dragged object.
        if (input.GetMouseButton(0) || released) ProcessDrag(data);
        if (released) ProcessRelease(data, hit);
        var scroll = input.ScrollDelta;
        data.scrollDelta = scroll;
        if (scroll != Vector2.Zero) ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.scrollHandler);
    }

    void ProcessTouches(InputState input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = Pointer(touch.fingerId, touch.position);
            var hit = Raycast(data);
            var pressed = touch.phase == TouchPhase.Began;
            var released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            HandleEnterExit(data, hit);
            if (pressed) ProcessPress(data, hit);
            ProcessDrag(data);
            if (released)
            {
                ProcessRelease(data, hit);
                // A lifted finger is over nothing; its data stays for the double-tap count of the next touch with its id.
                HandleEnterExit(data, null);
            }
        }
    }

    PointerEventData Pointer(int id, Vector2 position)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            // Starting at the current position makes the first delta zero instead of a jump from
            // the origin.
            data = new PointerEventData(this) { pointerId = id, position = position };
            pointers[id] = data;
        }
        data.Reset();
        // Must come before the position is overwritten: going from x 10 to x 14 gives a delta of
        // 4.
        data.delta = position - data.position;
        data.position = position;
        return data;
    }

    GameObject? Raycast(PointerEventData data)
    {
        RaycastAll(data.position, hits);
        // On a miss the default result has a null gameObject, which callers take as nothing hit.
        var top = hits.Count > 0 ? hits[0] : default;
        data.pointerCurrentRaycast = top;
        hits.Clear();
        return top.gameObject;
    }

    void ProcessPress(PointerEventData data, GameObject? hit)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        // Restored on each press because an initialize-potential-drag handler may have turned it
        // off during an earlier one; that event is sent at the end of this method.
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        // Freezes the hit for the whole press, so pressEventCamera stays the same while a drag
        // moves over other canvases.
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing elsewhere moves the selection to what was pressed (or clears it).
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (!ReferenceEquals(selectable, selected)) SetSelectedGameObject(selectable);

        // An object with a click handler but no down handler in its hierarchy still becomes the
        // pressed object, without which ProcessRelease would send no click.
        var pressHandler = ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.pointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        var now = (float)gameObject.World.Time.UnscaledTime;
        // Presses on one object at 1.0, 1.2 and 1.6 seconds count 1, 2 and 1, as the last gap is
        // over the limit.
        if (pressHandler is not null && ReferenceEquals(pressHandler, data.lastPress) && now - data.clickTime < DoubleClickSeconds) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressHandler;
        data.rawPointerPress = hit;

        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || !data.pointerDrag.Exists()) return;
        if (!data.dragging)
        {
            var threshold = (float)pixelDragThreshold;
            var moved = (data.position - data.pressPosition).LengthSquared();
            // Squared lengths avoid a root. With a threshold of 10 the limit is 100: a move of (6,
            // 7) gives 85 and waits, (6, 8) gives 100 and begins the drag.
            if (data.useDragThreshold && moved < threshold * threshold) return;
            // Even without a threshold some movement is needed, so a press held still can end as a
            // click.
            if (!data.useDragThreshold && moved == 0) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
            data.eligibleForClick = false;
            // A press taken by something else (a button inside a scroll view) ends when the drag begins.
            if (data.pointerPress is not null && !ReferenceEquals(data.pointerPress, data.pointerDrag))
            {
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
                // Cleared so that the release sends this object neither a second up nor a click.
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.delta != Vector2.Zero)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    void ProcessRelease(PointerEventData data, GameObject? hit)
    {
        if (data.pointerDrag is not null && data.dragging)
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            ExecuteEvents.ExecuteHierarchy(hit, data, ExecuteEvents.dropHandler);
        }
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        // Compares handlers, not raw hits, so pressing a button's label and releasing on its
        // background still clicks.
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (data.eligibleForClick && data.pointerPress is not null && ReferenceEquals(data.pointerPress, clickHandler))
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        data.eligibleForClick = false;
        // Null if a drag took the press away, which makes the next press count from 1.
        data.lastPress = data.pointerPress;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    /// <summary>
    /// A null target, or an entered object that is gone, sends exit to everything in hovered.
    /// Otherwise only the branches below the common ancestor change: moving from button A to button
    /// B in one panel exits A and enters B, and the panel gets neither.
    /// </summary>
    void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.pointerEnter is null || !data.pointerEnter.Exists())
        {
            exitBuffer.Clear();
            // Handlers run over a copy, so hovered is already empty when they are called and may
            // change meanwhile.
            exitBuffer.AddRange(data.hovered);
            data.hovered.Clear();
            foreach (var h in exitBuffer) ExecuteEvents.Execute(h, data, ExecuteEvents.pointerExitHandler);
            exitBuffer.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(data.pointerEnter, target)) return;

        var common = CommonAncestor(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target.transform; t is not null && !ReferenceEquals(t.gameObject, common); t = t.parent)
        {
            if (!data.hovered.Contains(t.gameObject)) data.hovered.Add(t.gameObject);
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
        }
    }

    static GameObject? CommonAncestor(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Climbing from a, the first transform that also contains b is the nearest shared one;
        // null means separate hierarchies, and the caller then walks up to both roots.
        for (var t = a.transform; t is not null; t = t.parent)
            if (b.transform.IsChildOf(t)) return t.gameObject;
        return null;
    }

    void ProcessSelection(InputState input)
    {
        if (selected is not null && !selected.Exists()) selected = null;
        if (selected is null) return;
        ExecuteEvents.Execute(selected, BaseData(), ExecuteEvents.updateSelectedHandler);
        // Holds back move events alone; update-selected has already been sent, and pointer events
        // do not consult the flag.
        if (!sendNavigationEvents) return;
        // Sends at most one move a frame; with several keys pressed at once, left wins over right,
        // then up, then down.
        var dir = input.GetKeyDown(Key.Left) ? MoveDirection.Left
            : input.GetKeyDown(Key.Right) ? MoveDirection.Right
            : input.GetKeyDown(Key.Up) ? MoveDirection.Up
            : input.GetKeyDown(Key.Down) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir == MoveDirection.None) return;
        var axis = axisData ??= new AxisEventData(this);
        axis.Reset();
        axis.moveDir = dir;
        axis.moveVector = dir switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        ExecuteEvents.Execute(selected, axis, ExecuteEvents.moveHandler);
    }

    /// <summary>
    /// One instance is reused for select, deselect and update-selected, so a handler should not
    /// keep it after its call.
    /// </summary>
    BaseEventData BaseData()
    {
        var data = baseData ??= new BaseEventData(this);
        data.Reset();
        return data;
    }

    protected internal override void OnEnable()
    {
        var world = gameObject.World;
        // The event system enabled last becomes the active one.
        world.GetService(static _ => new Holder()).Active = this;
        world.AddFrameHook(FramePhase.Delivery, this);
        CanvasRenderPass.Of(world);
    }

    protected internal override void Start()
    {
        // An unset field leaves alone any selection made before Start.
        if (firstSelectedGameObject is not null) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected internal override void OnDisable()
    {
        var world = gameObject.World;
        world.RemoveFrameHook(FramePhase.Delivery, this);
        var holder = world.FindService<Holder>();
        // Another event system may have taken over since, and its registration must stay.
        if (holder is not null && ReferenceEquals(holder.Active, this)) holder.Active = null;
        // Sends the pending exits before the pointer data is dropped, so controls under a pointer
        // do not stay highlighted.
        foreach (var p in pointers.Values) HandleEnterExit(p, null);
        pointers.Clear();
    }

    internal sealed class Holder
    {
        public EventSystem? Active;
    }
}
