using System.Collections;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

/// <summary>
/// The map view: a scroll view over a large map that pans by dragging (paused under two fingers), returns into its
/// scale limits step by step while keeping its anchor point in place, moves two parallax layers, brings targets into
/// the visible area and zooms in on a looked-at target and back. With <see cref="IsEnabledZoom"/> on it also zooms by
/// pinching or by the wheel about the point between the fingers; off, the scale is the game's own to set.
/// </summary>
public class MapScrollRect : ScrollRect
{
    public delegate void ZoomDelegate(Vector3 scale);

    public const string AnchorsPointName = "anchorsPoint";
    const float ReturnSpeed = 5f;
    const int HoldFrames = 10;
    /// <summary>Scale factor of one wheel notch.</summary>
    const float WheelZoomStep = 1.1f;

#pragma warning disable CA1051 // fields set on the component by the scene and by the game's code
    /// <summary>The zoom anchor: the content's child "anchorsPoint", found at creation.</summary>
    public RectTransform? anchorsPoint;
    /// <summary>Scale change per frame per unit of return speed.</summary>
    public float scaleUnit = 0.005f;
    /// <summary>Largest allowed uniform scale of the content.</summary>
    public float MaxScale = 2f;
    /// <summary>Smallest allowed uniform scale of the content.</summary>
    public float MinScale = 1f;
    /// <summary>When false, drags do nothing.</summary>
    public bool IsEnabledDrag = true;
    /// <summary>Built-in pinch and wheel zoom; off by default, so game code that zooms by its own gesture is alone.</summary>
    public bool IsEnabledZoom;
    /// <summary>Held for the game's code: the view does not consult it.</summary>
    public bool IsLock;
    /// <summary>True while the view is in look-at mode; drags do nothing then.</summary>
    public bool IsLookAt;
    /// <summary>The part of the screen in which MoveToTarget keeps its targets.</summary>
    public RectTransform? visualArea;
    /// <summary>times[0]: seconds of MoveToTarget; times[1]: seconds of LookAt and UnLookAt.</summary>
    public float[] times = [];
    public ZoomDelegate? _zoomCallBack;
    /// <summary>Far parallax layer.</summary>
    public RectTransform? Vista;
    /// <summary>Near parallax layer.</summary>
    public RectTransform? CloseShot;
    /// <summary>Vertical parallax factor of the far layer.</summary>
    public float VistaMoveSpeed = 0.3f;
    /// <summary>Vertical parallax factor of the near layer.</summary>
    public float CloseShotMoveSpeed = 3.3f;

    /// <summary>Signed speed of the automatic return into the scale limits: +5, -5 or 0.</summary>
    public float autoInitSpeed;
    /// <summary>True while an automatic return into the scale limits is under way.</summary>
    public bool IsInitScale;
    /// <summary>World position at which the anchor point is held during a scale change.</summary>
    public Vector3 WorldPos;
    /// <summary>Touch count of the last drag with two or more touches.</summary>
    public int touchNum;
    /// <summary>World corners (lower left, upper right) of the visible area.</summary>
    public Vector2[] WorldPosVisualArea = [new(-2.7f, -5.1f), new(2.6f, 4.8f)];
    /// <summary>True once the corners have been taken from visualArea.</summary>
    public bool IsReadVisualAreaPos;
    /// <summary>The content's world position before the last LookAt, restored by UnLookAt.</summary>
    public Vector3 LookAtBeforeConnetPos;
    /// <summary>The content's scale before the last LookAt, restored by UnLookAt.</summary>
    public Vector3 LookAtBeforeConnetScale;
    /// <summary>Start position of the far layer, from which parallax offsets are taken.</summary>
    public Vector2 VistaPos;
    /// <summary>Start position of the near layer, from which parallax offsets are taken.</summary>
    public Vector2 CloseShotPos;
#pragma warning restore CA1051

    bool pinching;
    float pinchDistance;

    protected override void Awake()
    {
        var anchor = content?.Find(AnchorsPointName) as RectTransform;
        if (anchor is null)
        {
            EngineLog.Error("请设置锚点");
            enabled = false;
            return;
        }
        anchorsPoint = anchor;
        if (Vista is not null) VistaPos = Vista.anchoredPosition;
        if (CloseShot is not null) CloseShotPos = CloseShot.anchoredPosition;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsEnabledDrag || IsLookAt) return;
        horizontal = true;
        vertical = true;
        if (Input.touchCount < 2) base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (!IsEnabledDrag || IsLookAt) return;
        var touches = Input.touchCount;
        if (touches >= 2)
        {
            touchNum = touches;
            return;
        }
        if (touches == 1 && touchNum >= 2)
        {
            // The finger left on the glass starts a new drag where it is, so the map does not jump.
            touchNum = 1;
            base.OnBeginDrag(eventData);
            return;
        }
        base.OnDrag(eventData);
    }

    /// <summary>With the built-in zoom on, the wheel zooms about the pointer, one step per notch; off, it scrolls as in any scroll view.</summary>
    public override void OnScroll(PointerEventData eventData)
    {
        if (!IsEnabledZoom)
        {
            base.OnScroll(eventData);
            return;
        }
        if (!IsEnabledDrag || IsLookAt || content is null || eventData.scrollDelta.Y == 0) return;
        GetTargetPos(eventData.position, eventData.position);
        ScaleContent(MathF.Pow(WheelZoomStep, eventData.scrollDelta.Y));
    }

    protected override void Update()
    {
        if (content is null) return;
        Pinch();

        autoInitSpeed = 0;
        var scale = content.localScale.X;
        if (scale > MaxScale)
        {
            IsInitScale = true;
            autoInitSpeed = -ReturnSpeed;
        }
        else if (scale < MinScale)
        {
            IsInitScale = true;
            autoInitSpeed = ReturnSpeed;
        }
        else if (!IsInitScale)
        {
            Parallax();
            return;
        }

        var step = autoInitSpeed * scaleUnit;
        var s = content.localScale + new Vector3(step);
        if (s.X >= MinScale && autoInitSpeed > 0)
        {
            IsInitScale = false;
            s = new Vector3(MinScale);
        }
        if (s.X <= MaxScale && autoInitSpeed < 0)
        {
            IsInitScale = false;
            s = new Vector3(MaxScale);
        }
        content.localScale = s;
        _zoomCallBack?.Invoke(content.localScale);
        HoldAnchor();
        Parallax();
    }

    /// <summary>
    /// Two fingers zoom the map by the change of their distance, frame by frame, about the point where they met; the
    /// scale limits and their return apply as to any other change of the scale.
    /// </summary>
    void Pinch()
    {
        if (!IsEnabledZoom || Input.touchCount < 2 || !IsEnabledDrag || IsLookAt)
        {
            pinching = false;
            return;
        }
        var a = Input.GetTouch(0).position;
        var b = Input.GetTouch(1).position;
        var distance = Vector2.Distance(a, b);
        if (!pinching)
        {
            pinching = true;
            pinchDistance = distance;
            GetTargetPos(a, b);
            return;
        }
        if (pinchDistance > 1f && distance > 1f) ScaleContent(distance / pinchDistance);
        pinchDistance = distance;
    }

    void ScaleContent(float factor)
    {
        content!.localScale *= factor;
        HoldAnchor();
    }

    /// <summary>Moves the content so that the anchor point is back at <see cref="WorldPos"/>.</summary>
    void HoldAnchor()
    {
        if (anchorsPoint is null || content is null) return;
        content.position -= anchorsPoint.position - WorldPos;
    }

    void Parallax()
    {
        if (Vista is null || CloseShot is null || content is null) return;
        var p = content.anchoredPosition;
        var s = content.localScale.X;
        Vista.anchoredPosition = new Vector2((p.X + 654) / 2.84f, VistaPos.Y + MathF.Abs(p.Y) * (VistaMoveSpeed / s) * -0.5f);
        CloseShot.anchoredPosition = new Vector2((p.X + 654) / 5.28f, CloseShotPos.Y + MathF.Abs(p.Y) * (CloseShotMoveSpeed / s) * -0.5f);
    }

    /// <summary>Starts a zoom about the midpoint of two screen points: the map point there becomes the anchor.</summary>
    public void GetTargetPos(Vector2 Pos01, Vector2 Pos02)
    {
        if (anchorsPoint is null || content is null) return;
        var m = (Pos01 - Pos02) * 0.5f + Pos02;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(content, m, EventCamera(), out var local)) return;
        anchorsPoint.position = content.TransformPoint(new Vector3(local, 0));
        WorldPos = anchorsPoint.position;
    }

    /// <summary>Moves the map so that <paramref name="target"/> lies inside the visible area, then runs <paramref name="moveEndAction"/>.</summary>
    public void MoveToTarget(RectTransform target, Action? moveEndAction)
    {
        ArgumentNullException.ThrowIfNull(target);
        RequireTimes(1, nameof(MoveToTarget));
        if (visualArea is not null && !IsReadVisualAreaPos)
        {
            IsReadVisualAreaPos = true;
            var size = visualArea.rect.size;
            WorldPosVisualArea[0] = ToVector2(visualArea.TransformPoint(new Vector3(-size.X / 2, -size.Y / 2, 0)));
            WorldPosVisualArea[1] = ToVector2(visualArea.TransformPoint(new Vector3(size.X / 2, size.Y / 2, 0)));
        }
        horizontal = false;
        vertical = false;

        var targetSize = target.rect.size;
        var p0 = ToVector2(target.TransformPoint(Vector3.Zero));
        var p1 = ToVector2(target.TransformPoint(new Vector3(targetSize, 0)));
        var d = Correction(p0, p1, WorldPosVisualArea[0], WorldPosVisualArea[1]);
        if (d.LengthSquared() < 1e-10f)
        {
            moveEndAction?.Invoke();
            return;
        }
        var map = content!;
        var tween = map.TweenMove(map.position + new Vector3(d, 0), times[0]);
        if (moveEndAction is not null) tween.OnComplete(() => moveEndAction());
    }

    /// <summary>How far to move a box (lower-left <paramref name="p0"/>, upper-right <paramref name="p1"/>) into an area; both rules apply to a box larger than the area.</summary>
    public static Vector2 Correction(Vector2 p0, Vector2 p1, Vector2 a0, Vector2 a1)
    {
        var d = Vector2.Zero;
        if (p0.X < a0.X) d.X += a0.X - p0.X;
        if (p1.X > a1.X) d.X -= p1.X - a1.X;
        if (p0.Y < a0.Y) d.Y += a0.Y - p0.Y;
        if (p1.Y > a1.Y) d.Y -= p1.Y - a1.Y;
        return d;
    }

    /// <summary>Zooms to <see cref="MaxScale"/> with the target at the centre of the screen, and enters look-at mode.</summary>
    public void LookAt(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        RequireTimes(2, nameof(LookAt));
        var map = content!;
        IsLookAt = true;
        horizontal = true;
        vertical = true;
        anchorsPoint!.position = target.position;

        LookAtBeforeConnetScale = map.localScale;
        map.localScale = new Vector3(MaxScale);
        var q = anchorsPoint.position;
        map.localScale = LookAtBeforeConnetScale;
        LookAtBeforeConnetPos = map.position;

        map.TweenScale(MaxScale, times[1]);
        var screen = gameObject.World.Screen;
        var goal = map.position - q + new Vector3(screen.Width / 2, screen.Height / 2, 0);
        map.TweenMove(goal, times[1]).OnComplete(() => StartSequence(Hold(map.anchoredPosition)));
    }

    /// <summary>Leaves look-at mode, returning to where and how large the map was before <see cref="LookAt"/>.</summary>
    public void UnLookAt()
    {
        if (!IsLookAt) return;
        RequireTimes(2, nameof(UnLookAt));
        IsLookAt = false;
        var map = content!;
        map.TweenMove(LookAtBeforeConnetPos, times[1]);
        map.TweenScale(LookAtBeforeConnetScale, times[1]);
    }

    public void TestLookAtOnClickBtn(RectTransform rect) => LookAt(rect);

    public void TestOnClickBtn(RectTransform rect) => MoveToTarget(rect, null);

    /// <summary>Puts the map back where the zoom left it for ten frames, whatever the scroll view's own movement does meanwhile.</summary>
    IEnumerator Hold(Vector2 position)
    {
        for (var i = 0; i < HoldFrames; i++)
        {
            if (content is not null) content.anchoredPosition = position;
            if (i < HoldFrames - 1) yield return null;
        }
    }

    void RequireTimes(int count, string operation)
    {
        if (content is null) throw new InvalidOperationException($"MapScrollRect on '{name}': {operation} needs the content (the map).");
        if (times is null || times.Length < count)
            throw new InvalidOperationException($"MapScrollRect on '{name}': {operation} needs {count} duration(s) in times, which holds {times?.Length ?? 0}.");
    }

    Camera? EventCamera() => gameObject.GetComponentInParent<Canvas>()?.EventCamera;

    static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
