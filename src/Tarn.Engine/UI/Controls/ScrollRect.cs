/*
 * Turns pointer drags, wheel steps and leftover velocity into changes of the content's anchored
 * position. Input handlers move the content at once, and LateUpdate then adds coasting, edge
 * correction and velocity tracking before it reports a change through onValueChanged. All of them
 * work from viewBounds and contentBounds, both in the viewport's local space, so UpdateBounds has
 * to run before CalculateOffset or any normalized position arithmetic. The dragging flag hands
 * control between the two sides: while it is set, LateUpdate only measures speed, and once it
 * clears, that speed drives the content.
 */
using System.Numerics;
using Tarn.Engine.Serialization;

namespace Tarn.Engine.UI;

/// <summary>
/// A scroll view: dragging moves the content inside the viewport along the allowed axes; past the content's edges
/// it either moves freely, pulls back elastically or stops (clamped); released content coasts with inertia and
/// slows by the deceleration rate per second. The per-frame step runs after the updates (a subclass overriding it
/// calls the base first).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    /// <summary>Current scroll speed of the content, in units per second.</summary>
    [SerializeField("velocity")]
    Vector2 velocityValue;
    /// <summary>
    /// The pointer (viewport space) and content positions captured at drag start. OnDrag adds the
    /// whole pointer travel to contentStart, so rounding and edge corrections don't build up from
    /// event to event.
    /// </summary>
    Vector2 pointerStartLocal;
    Vector2 contentStart;
    /// <summary>
    /// The state at the last reported change. LateUpdate compares against it to raise
    /// onValueChanged, and derives the drag speed from previousPosition.
    /// </summary>
    Vector2 previousPosition;
    Rect previousViewBounds, previousContentBounds;
    Rect viewBounds, contentBounds;
    bool dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of LateUpdate; in between it makes the elastic
    /// pull-back three times slower.
    /// </summary>
    bool scrolling;

    /// <summary>The rectangle that is scrolled.</summary>
    public RectTransform? content;

    /// <summary>The visible area; this object's own rectangle when not set.</summary>
    public RectTransform? viewport;

    /// <summary>Scrolls sideways.</summary>
    public bool horizontal = true;

    /// <summary>Scrolls up and down.</summary>
    public bool vertical = true;

    /// <summary>What happens at the content's edges: free, springing back (Elastic) or stopping (Clamped).</summary>
    public MovementType movementType = MovementType.Elastic;

    /// <summary>Seconds an elastic pull-back roughly takes.</summary>
    public float elasticity = 0.1f;

    /// <summary>Keeps moving after a drag ends, slowing by the deceleration rate.</summary>
    public bool inertia = true;

    /// <summary>Fraction of the velocity kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Scroll distance per wheel step.</summary>
    public float scrollSensitivity = 1f;

    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    /// <summary>
    /// A velocity set from outside is used by the next LateUpdate without a drag; with inertia off,
    /// that step zeroes it on any axis that isn't being pulled back.
    /// </summary>
    public Vector2 velocity { get => velocityValue; set => velocityValue = value; }

    public bool isDragging => dragging;

    /// <summary>
    /// Without a viewport, this object's transform must be a RectTransform, or the cast throws.
    /// </summary>
    protected RectTransform viewRect => viewport ?? (RectTransform)transform;

    /// <summary>The scroll position per axis: 0 shows the content's left or bottom edge, 1 its right or top edge.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => velocityValue = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Halts coasting without waiting for a drag to begin, so a press alone can stop moving
        // content.
        if (eventData.button == PointerEventData.InputButton.Left) velocityValue = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        UpdateBounds();
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartLocal);
        contentStart = content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !isActiveAndEnabled || content is null) return;
        // A pointer that can't be mapped into the viewport leaves the content where it is.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        UpdateBounds();
        var position = contentStart + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the offset is asked for the move
        // from there, not from contentStart.
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The offset has already put the content back at its edge; subtracting the damped part
            // lets it stretch past again, by less than the pointer moved.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, so LateUpdate coasts with the speed gathered during the drag.
        if (eventData.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content is null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // The wheel scrolls vertically; with only horizontal movement allowed it scrolls sideways.
        if (!vertical && horizontal && delta.X == 0) delta = new Vector2(-delta.Y, 0);
        // Y is negated, so a wheel delta of +1 at sensitivity 1 lowers the content by one unit and
        // shows what lies above.
        var position = content.anchoredPosition + new Vector2(delta.X, -delta.Y) * scrollSensitivity;
        // Only Clamped is held at the edge here; Elastic may overshoot, and LateUpdate pulls it
        // back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        scrolling = true;
        SetContentAnchoredPosition(position);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        UpdateBounds();
        var dt = gameObject.World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so nothing else moves the content meanwhile. The dt check also
        // protects SmoothDamp, which divides by dt.
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocityValue != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var off = Get(offset, axis);
                var speed = Get(velocityValue, axis);
                // The pull-back takes precedence over inertia and works with inertia off. Each
                // axis decides for itself, so one can spring back while the other coasts.
                if (movementType == MovementType.Elastic && off != 0)
                {
                    var smoothTime = scrolling ? elasticity * 3f : elasticity;
                    var current = Get(position, axis);
                    Set(ref position, axis, SmoothDamp(current, current + off, ref speed, smoothTime, dt));
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate: at 0.135,
                    // a speed of 1000 falls to about 367 after half a second and 135 after a full
                    // one.
                    speed *= MathF.Pow(decelerationRate, dt);
                    // Exponential decay doesn't reach zero by itself; the cut-off ends the motion.
                    if (MathF.Abs(speed) < 1) speed = 0;
                    Set(ref position, axis, Get(position, axis) + speed * dt);
                }
                else speed = 0;
                Set(ref velocityValue, axis, speed);
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0)
        {
            var newVelocity = (content.anchoredPosition - previousPosition) / dt;
            // Blends towards the latest speed to smooth out jitter: at dt 0.02 the weight is 0.2,
            // so 0 moves to 100 when the content travels at 500. Holding the pointer still before
            // release drains the velocity the same way.
            velocityValue = Vector2.Lerp(velocityValue, newVelocity, MathF.Min(1f, dt * 10));
        }
        UpdateBounds();
        if (viewBounds != previousViewBounds || contentBounds != previousContentBounds || content.anchoredPosition != previousPosition)
        {
            // The previous values are stored after the call, so a listener that sets
            // normalizedPosition has its own move recorded and doesn't trigger another event for
            // it.
            onValueChanged.Invoke(normalizedPosition);
            previousPosition = content.anchoredPosition;
            previousViewBounds = viewBounds;
            previousContentBounds = contentBounds;
        }
        scrolling = false;
    }

    protected internal override void OnEnable()
    {
        // Keeps a move made while disabled from counting as drag speed.
        if (content is not null) previousPosition = content.anchoredPosition;
    }

    protected internal override void OnDisable()
    {
        // A drag cut off here doesn't resume on enabling; OnDrag ignores events until OnBeginDrag
        // runs again.
        dragging = false;
        scrolling = false;
        velocityValue = Vector2.Zero;
    }

    /// <summary>Moves the content along the allowed axes only.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content is null) return;
        var current = content.anchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            content.anchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>Recomputes the viewport's and the content's bounds in the viewport's space.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect;
        viewBounds = view.rect;
        if (content is null) { contentBounds = default; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        // A viewport with a singular matrix, such as one scaled to zero, leaves contentBounds at
        // its earlier value.
        if (!Matrix4x4.Invert(view.localToWorldMatrix, out var toView)) return;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = Vector3.Transform(c, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view behaves as if it filled the view, placed by its pivot.
        var size = max - min;
        var center = (min + max) * 0.5f;
        var excess = viewBounds.size - size;
        var pivot = content.pivot;
        // Keeps the pivot's side in place: content 0..60 with pivot 0 in a view 0..100 has an
        // excess of 40, so its centre goes from 30 to 50 and its bounds become 0..100.
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.width; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.height; }
        contentBounds = new Rect(center.X - size.X * 0.5f, center.Y - size.Y * 0.5f, size.X, size.Y);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to cover the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.min;
        var max = contentBounds.max;
        if (horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            // With a view of 0..100 and content at -50..250, a delta of 80 gives 30..330, so the
            // offset is -30. The 0.001 tolerance keeps rounding from counting as a gap.
            if (min.X > viewBounds.xMin + 0.001f) offset.X = viewBounds.xMin - min.X;
            else if (max.X < viewBounds.xMax - 0.001f) offset.X = viewBounds.xMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            if (max.Y < viewBounds.yMax - 0.001f) offset.Y = viewBounds.yMax - max.Y;
            else if (min.Y > viewBounds.yMin + 0.001f) offset.Y = viewBounds.yMin - min.Y;
        }
        return offset;
    }

    float NormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        var viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        var hidden = (axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height);
        // With nothing hidden there is no range to divide by, so the result is just one end or the
        // other.
        if (hidden <= 0.001f) return viewMin > contentMin ? 1f : 0f;
        // A view of 0..100 over content at -50..250 hides 200 and gives 50 / 200 = 0.25. The
        // result isn't clamped, so stretching past an edge gives values below 0 or above 1.
        return (viewMin - contentMin) / hidden;
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (content is null) return;
        UpdateBounds();
        var hidden = axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height;
        var viewMin = axis == 0 ? viewBounds.xMin : viewBounds.yMin;
        var contentMin = axis == 0 ? contentBounds.xMin : contentBounds.yMin;
        var move = viewMin - value * hidden - contentMin;
        if (MathF.Abs(move) <= 0.01f) return;
        var p = content.anchoredPosition;
        Set(ref p, axis, Get(p, axis) + move);
        // Written directly rather than through SetContentAnchoredPosition, so an axis closed to
        // scrolling can still be positioned and overrides aren't called.
        content.anchoredPosition = p;
        Set(ref velocityValue, axis, 0);
        UpdateBounds();
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below the view size: 100 units past the
    /// edge of a 200-unit view shows as about 43. The sign follows the input.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>A critically damped spring towards the target (the usual game-engine smoothing).</summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e^-x. From 0 to a target of 10 at rest, with smoothTime
        // 0.1 and dt 0.02, x is 0.4, this is about 0.67 and the output about 0.62.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTarget = target;
        target = current - change;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // Both comparisons agree when the step has passed the target, from either direction; the
        // output then lands on the target and the velocity becomes zero, so the spring doesn't
        // oscillate.
        if (originalTarget - current > 0 == output > originalTarget)
        {
            output = originalTarget;
            velocity = (output - originalTarget) / dt;
        }
        return output;
    }
}
