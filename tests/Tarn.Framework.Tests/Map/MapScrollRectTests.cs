/*
 * Drives a MapScrollRect through its public calls, pointer events and simulated touches, and
 * checks the position and scale of the map after stepping frames. CreateView builds canvas, view,
 * map and anchor point, and activates the view last, so its start-up code finds everything set.
 * Drags go straight to the view's handlers through Pointer, Move and Drag, whereas touches go into
 * the world's input and are seen by the view when a frame runs. Tests of pinching and pausing
 * depend on that order: first the touches and a frame, then the drag event.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.Map;

/// <summary>
/// The map view on a 1080×1920 overlay canvas, where world units are screen pixels: a 2000×3000 map with its anchor
/// point, inside a full-screen view.
/// </summary>
public sealed class MapScrollRectTests : FrameworkTest
{
    readonly EventSystem events;

    public MapScrollRectTests()
    {
        World.Screen.Set(1080, 1920);
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>
    /// The configure action runs while the view is still inactive, so switches such as
    /// IsEnabledZoom are set before the component starts.
    /// </summary>
    MapScrollRect CreateView(bool withAnchor = true, Action<MapScrollRect>? configure = null)
    {
        var canvas = new GameObject("Canvas", withRectTransform: true);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.ScreenSpaceOverlay;
        // Anchors from zero to one with no extra size make the view fill the canvas.
        var view = Element("MapView", canvas.transform, Vector2.Zero, Vector2.One, Vector2.Zero);
        var map = Element("Map", view, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(2000, 3000));
        if (withAnchor) Element(MapScrollRect.AnchorsPointName, map, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero);
        view.gameObject.SetActive(false);
        var scroll = view.gameObject.AddComponent<MapScrollRect>();
        scroll.content = map;
        scroll.times = [0.5f, 0.5f];
        configure?.Invoke(scroll);
        view.gameObject.SetActive(true);
        return scroll;
    }

    /// <summary>
    /// With equal anchors the size is the element's own; with anchors apart it is added to the
    /// stretched area. The parent is set without keeping the world position, so the element starts
    /// from its parent's layout.
    /// </summary>
    static RectTransform Element(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void WithoutAnAnchorPoint_TheViewSaysSoAndStaysDisabled()
    {
        var view = CreateView(withAnchor: false);

        Assert.Contains("请设置锚点", Log.Messages(LogSeverity.Error));
        // The missing anchor point is reported and the component switches itself off, although its
        // object was activated.
        Assert.False(view.enabled);
    }

    public static TheoryData<float, float[]> ScaleReturns => new()
    {
        // Above the maximum: 0.025 a frame down, and the fourth frame snaps to exactly 2.
        { 2.1f, [2.075f, 2.05f, 2.025f, 2f] },
        // Below the minimum: one frame overshoots to 1.005, which snaps to 1 on that same frame.
        { 0.98f, [1f] },
    };

    [Theory]
    [MemberData(nameof(ScaleReturns))]
    public void OutsideItsLimits_TheScaleReturnsStepByStep_CallingBackEachFrame_WithTheAnchorHeld(float start, float[] steps)
    {
        var view = CreateView();
        var map = view.content!;
        var calls = new List<float>();
        view._zoomCallBack = scale => calls.Add(scale.X);
        // Both fingers are given the same point, so their midpoint is (700, 1100), and the anchor
        // is to stay there while the scale returns.
        view.GetTargetPos(new Vector2(700, 1100), new Vector2(700, 1100));
        var held = view.WorldPos;
        // Sets the scale past its limit directly, without a gesture.
        map.localScale = new Vector3(start);

        // Three frames more than the return takes. The recorded calls must equal the steps
        // exactly, so a callback after the scale has settled would fail the test.
        Step(steps.Length + 3);

        Assert.Equal(steps, calls.ToArray(), new FloatComparer(1e-4f));
        Assert.Equal(new Vector3(steps[^1]), map.localScale);
        Assert.False(view.IsInitScale);
        Assert.True(Vector3.Distance(held, view.anchorsPoint!.position) < 1e-3f, $"anchor at {view.anchorsPoint.position}, held {held}");
    }

    public static TheoryData<float, float, float> Corrections => new()
    {
        // target lower-left x, width, expected move of the map along x (visible area x from -2.7 to 2.6)
        { -2f, 1f, 0f },          // inside
        { -3.2f, 1f, 0.5f },      // 0.5 out to the left: the map moves 0.5 right
        { 2.1f, 1f, -0.5f },      // 0.5 out to the right
        { -3f, 6f, 0.3f - 0.4f }, // wider than the area: both corrections
    };

    /// <summary>
    /// In the last row the target reaches from -3 to 3: it is 0.3 out on the left and 0.4 out on
    /// the right, so the map moves by 0.3 - 0.4 = -0.1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Corrections))]
    public void MoveToTarget_BringsTheTargetIntoTheVisibleArea_ThenRunsTheEndAction(float left, float width, float move)
    {
        var view = CreateView();
        var map = view.content!;
        var target = Element("Target", map, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(width, 1));
        // With the pivot in the lower-left corner, the position set next is that corner, as the
        // data rows state it.
        target.pivot = Vector2.Zero;
        target.position = new Vector3(left, 0, 0);
        var before = map.position;
        var ended = 0;

        view.MoveToTarget(target, () => ended++);
        // Taken before any frame runs, to tell an immediate end action from one that follows the
        // movement.
        var endedAtOnce = ended;
        Step(40);

        // When nothing has to move the end action runs within the call itself; otherwise it waits
        // for the movement. Either way it runs once.
        Assert.Equal(move == 0 ? 1 : 0, endedAtOnce);
        Assert.Equal(1, ended);
        Assert.Equal(before.X + move, map.position.X, 3);
        Assert.Equal(before.Y, map.position.Y, 3);
        // Scrolling must be off in both directions after the move.
        Assert.False(view.horizontal || view.vertical);
    }

    [Fact]
    public void LookAt_ZoomsTheTargetToTheScreenCentre_AndUnLookAtGoesBack_WhileDragsWaitForIt()
    {
        var view = CreateView();
        var map = view.content!;
        var target = Element("Castle", map, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10, 10));
        target.anchoredPosition = new Vector2(300, -400);
        var before = (map.position, map.localScale);
        // Without a LookAt before it, UnLookAt leaves the map as it is.
        view.UnLookAt();
        Assert.Equal(before, (map.position, map.localScale));

        view.LookAt(target);
        Step(45);

        Assert.True(view.IsLookAt);
        Assert.Equal(new Vector3(2), map.localScale);
        // (540, 960) is the centre of the 1080×1920 screen, and world units are pixels here.
        Assert.True(Vector2.Distance(new Vector2(540, 960), new Vector2(target.position.X, target.position.Y)) < 0.5f, $"target at {target.position}");
        var zoomed = map.anchoredPosition;
        // A drag of 100 pixels to the right, which has to be ignored while the view looks at its
        // target.
        Drag(view, new Vector2(500, 500), new Vector2(600, 500));
        Assert.Equal(zoomed, map.anchoredPosition);

        view.UnLookAt();
        Step(45);
        Assert.False(view.IsLookAt);
        Assert.True(Vector3.Distance(before.position, map.position) < 0.01f);
        Assert.Equal(before.localScale, map.localScale);
    }

    [Fact]
    public void TwoFingers_PauseTheDrag_AndTheOneLeftContinuesFromWhereItIs()
    {
        var view = CreateView();
        var map = view.content!;
        var start = map.anchoredPosition;
        var data = Pointer(new Vector2(500, 900));
        view.OnBeginDrag(data);
        Move(view, data, new Vector2(540, 900));
        Assert.Equal(start.X + 40, map.anchoredPosition.X, 3);

        // With two fingers down, the drag event that follows moves the pointer 60 pixels and the
        // map not at all.
        SetTouches(new Vector2(600, 900), new Vector2(480, 1020));
        Move(view, data, new Vector2(600, 900));
        Assert.Equal(start.X + 40, map.anchoredPosition.X, 3);

        SetTouches(new Vector2(800, 900));
        Move(view, data, new Vector2(800, 900)); // the finger left begins a new drag here
        Move(view, data, new Vector2(830, 900));
        // 40 pixels before the pause and 30 after it. The jump from 600 to 800 in between is not
        // applied.
        Assert.Equal(start.X + 70, map.anchoredPosition.X, 3);
    }

    [Fact]
    public void Pinching_ZoomsAboutTheFingersMidpoint_WhichStaysOnTheSameMapPoint()
    {
        var view = CreateView(configure: v => v.IsEnabledZoom = true);
        var map = view.content!;
        SetTouches(new Vector2(500, 1000), new Vector2(700, 1000));
        Step();
        // Read after the first frame with two fingers, when the pinch has begun and the anchor
        // lies under their midpoint.
        var anchor = view.anchorsPoint!.position;

        SetTouches(new Vector2(450, 1000), new Vector2(750, 1000));
        Step();

        // The fingers go from 200 to 300 pixels apart, so the scale becomes 300 / 200 = 1.5. The
        // extra frame with resting fingers adds nothing to it.
        Assert.Equal(1.5f, map.localScale.X, 3);
        Assert.Equal(new Vector3(600, 1000, 0), view.WorldPos);
        Assert.True(Vector3.Distance(anchor, view.anchorsPoint.position) < 1e-3f);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.1f)]
    public void TheWheel_ZoomsOnlyWithTheZoomSwitchOn_AndOtherwiseScrolls(bool zoom, float scale)
    {
        var view = CreateView(configure: v => v.IsEnabledZoom = zoom);
        var map = view.content!;
        var start = map.anchoredPosition;

        view.OnScroll(new PointerEventData(events) { position = new Vector2(540, 960), scrollDelta = new Vector2(0, 1) });

        Assert.Equal(scale, map.localScale.X, 3);
        // With zoom on the map keeps its position, because the pointer is at the centre of the
        // screen, where the map is centred too.
        Assert.Equal(!zoom, map.anchoredPosition != start); // off: the scroll view's own wheel scrolling
    }

    [Fact]
    public void WithTheZoomSwitchOff_APinchLeavesTheScaleToTheGame_AndOneFingerStillDrags()
    {
        var view = CreateView();
        var map = view.content!;
        SetTouches(new Vector2(500, 1000), new Vector2(700, 1000));
        SetTouches(new Vector2(450, 1000), new Vector2(750, 1000));
        Step();
        Assert.False(view.IsEnabledZoom);
        Assert.Equal(1f, map.localScale.X);

        // Lifts both fingers and runs a frame, since a drag is paused while two are down.
        SetTouches();
        var start = map.anchoredPosition;
        Drag(view, new Vector2(500, 900), new Vector2(540, 900));
        Assert.Equal(start.X + 40, map.anchoredPosition.X, 3);
    }

    /// <summary>
    /// Replaces all touches and runs one frame so that the view sees them. Finger ids follow the
    /// order of the arguments, so a single remaining touch has id 0; no arguments means no fingers.
    /// </summary>
    void SetTouches(params Vector2[] positions)
    {
        World.Input.SetTouches(positions.Select((p, i) => new Touch { fingerId = i, position = p, phase = TouchPhase.Moved }).ToArray());
        Step();
    }

    PointerEventData Pointer(Vector2 position) => new(events) { position = position, pressPosition = position, button = PointerEventData.InputButton.Left };

    static void Move(MapScrollRect view, PointerEventData data, Vector2 to)
    {
        // The delta needs the old position, so it is computed before the position is overwritten.
        data.delta = to - data.position;
        data.position = to;
        view.OnDrag(data);
    }

    /// <summary>
    /// Begins a drag and moves once; the drag is not ended.
    /// </summary>
    void Drag(MapScrollRect view, Vector2 from, Vector2 to)
    {
        var data = Pointer(from);
        view.OnBeginDrag(data);
        Move(view, data, to);
    }

    /// <summary>
    /// Lets the expected scales differ from the computed ones by float rounding.
    /// </summary>
    sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and must not differ in hash code, so all
        /// share one.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
