/*
 * Feeds simulated mouse and touch input to the UI event system and checks which objects are hit
 * and which handlers are called, in what order. The raycast test queries hits directly through
 * Hits; the tap and drag tests set an input state, step the scene so that the event system sees
 * it, and repeat. Recorder components on the images log each callback as a word, and the log is
 * compared with the expected sequence, which counts on one step per input state.
 */
using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class EventSystemTests
{
    // Screen 1000 x 1000, scale 1: canvas point (0, 0) is screen (500, 500).
    static UiTestScene NewScene(out EventSystem events)
    {
        var scene = new UiTestScene(1000, 1000);
        events = new GameObject("EventSystem").AddComponent<EventSystem>();
        return scene;
    }

    static List<GameObject> Hits(EventSystem events, float x, float y)
    {
        var results = new List<RaycastResult>();
        events.RaycastAll(new Vector2(x, y), results);
        return results.Select(r => r.gameObject!).ToList();
    }

    [Fact]
    public void Raycast_TopMostFirst_SkipsNonTargets_MasksClip_FiltersRefine()
    {
        using var scene = NewScene(out var events);
        var back = scene.Add<Image>("Back", Vector2.Zero, new Vector2(200, 200));
        var front = scene.Add<Image>("Front", Vector2.Zero, new Vector2(100, 100));
        // Back, Front and Ghost share the centre (500, 500) and span 400 to 600, 450 to 550 and
        // 350 to 650 on both axes. Ghost is added last, so it would come first at the centre if
        // its raycastTarget flag were ignored.
        var ghost = scene.Add<Image>("Ghost", Vector2.Zero, new Vector2(300, 300));
        ghost.raycastTarget = false;
        var overlay = new GameObject("Overlay", withRectTransform: true);
        overlay.AddComponent<Canvas>().sortingOrder = 5;
        var popup = new GameObject("Popup", withRectTransform: true);
        // The popup sits on a second canvas with a higher sorting order; at -440 from the centre,
        // it spans 10 to 110 on screen.
        popup.transform.SetParent(overlay.transform, false);
        ((RectTransform)popup.transform).anchoredPosition = new Vector2(-500 + 60, -500 + 60);
        ((RectTransform)popup.transform).sizeDelta = new Vector2(100, 100);
        popup.AddComponent<Image>();
        scene.Step();

        Assert.Equal([front.gameObject, back.gameObject], Hits(events, 500, 500));
        Assert.Equal([back.gameObject], Hits(events, 580, 500));
        Assert.Empty(Hits(events, 640, 500)); // only the ghost is there
        Assert.Equal(popup, Hits(events, 60, 60).First());

        // A circular hit area on the front image: its corner no longer counts.
        front.gameObject.AddComponent<CircleFilter>();
        Assert.Equal([front.gameObject, back.gameObject], Hits(events, 500, 500));
        // (545, 545) is inside Front's square but about 63.6 from its centre, beyond the filter's
        // radius of 50, so the hit falls through to Back. The filter counts at once, with no step
        // after it was added.
        Assert.Equal([back.gameObject], Hits(events, 545, 545));

        // A mask clips what lies outside it.
        var mask = scene.Add<RectMask2D>("Mask", new Vector2(-300, 0), new Vector2(50, 50));
        // The mask spans 175 to 225 by 475 to 525 on screen, its child image 100 to 300 by 400 to
        // 600. Both points tested below lie in the image, but (200, 560) is 35 above the mask's
        // upper edge.
        var clipped = scene.Add<Image>("Clipped", Vector2.Zero, new Vector2(200, 200), mask.transform);
        scene.Step();
        Assert.Equal(clipped.gameObject, Hits(events, 200, 500).First());
        Assert.DoesNotContain(clipped.gameObject, Hits(events, 200, 560));
    }

    sealed class CircleFilter : Component, ICanvasRaycastFilter
    {
        /// <summary>
        /// The circle is fixed in screen pixels, so the filter suits just an image centred on (500,
        /// 500); a distance of exactly 50 still counts as a hit.
        /// </summary>
        public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => Vector2.Distance(screenPoint, new Vector2(500, 500)) <= 50;
    }

    [Fact]
    public void MouseTap_EnterDownUpClick_OnTheFirstHandlerUpTheHierarchy()
    {
        using var scene = NewScene(out _);
        var button = scene.Add<Image>("Button", Vector2.Zero, new Vector2(100, 100));
        var recorder = button.gameObject.AddComponent<PointerRecorder>();
        // The label covers the button's centre and takes the raycast, so the events must climb to
        // its parent for the recorder to see them, while ClickHit still names the label.
        var label = scene.Add<Image>("Label", Vector2.Zero, new Vector2(50, 20), button.transform); // hit first, no handlers
        scene.Step();

        var input = scene.World.Input;
        input.SetMouse(new Vector2(500, 500), left: false);
        scene.Step();
        input.SetMouse(new Vector2(501, 500), left: true);
        scene.Step();
        input.SetMouse(new Vector2(502, 500), left: false);
        scene.Step();
        input.SetMouse(new Vector2(900, 900), left: false);
        scene.Step();

        Assert.Equal(["enter", "down", "up", "click 1", "exit"], recorder.Events);
        // Last now holds the data of the exit event, which still carries the press position of the
        // second frame and not the later 502 or 900.
        Assert.Equal(new Vector2(501, 500), recorder.Last!.pressPosition);
        Assert.Equal(EventSystem.MousePointerId, recorder.Last.pointerId);
        Assert.Equal(label.gameObject, recorder.ClickHit);
    }

    [Fact]
    public void TouchTap_EntersOnPress_ExitsOnRelease_CountsDoubleTaps()
    {
        using var scene = NewScene(out _);
        var target = scene.Add<Image>("Target", Vector2.Zero, new Vector2(100, 100));
        var recorder = target.gameObject.AddComponent<PointerRecorder>();
        scene.Step();
        var input = scene.World.Input;
        void Touch(TouchPhase phase) => input.SetTouches([new Touch { fingerId = 3, position = new Vector2(500, 500), phase = phase }]);

        for (var tap = 0; tap < 2; tap++)
        {
            Touch(TouchPhase.Began);
            scene.Step();
            Touch(TouchPhase.Ended);
            scene.Step();
            // The empty list takes the finger out of the input before the next tap begins with the
            // same finger id; that second tap on the same spot then counts as click 2.
            input.SetTouches([]);
            scene.Step();
        }
        Assert.Equal(["enter", "down", "up", "click 1", "exit", "enter", "down", "up", "click 2", "exit"], recorder.Events);
        Assert.Equal(3, recorder.Last!.pointerId);
    }

    [Fact]
    public void Drag_BeginsAfterTheThreshold_EndsWithDropAndUp_AndNoClick()
    {
        using var scene = NewScene(out var events);
        var source = scene.Add<Image>("Source", Vector2.Zero, new Vector2(100, 100));
        var dragger = source.gameObject.AddComponent<DragRecorder>();
        var slot = scene.Add<Image>("Slot", new Vector2(300, 0), new Vector2(100, 100));
        var drop = slot.gameObject.AddComponent<DragRecorder>();
        scene.Step();
        var input = scene.World.Input;

        input.SetMouse(new Vector2(500, 500), left: true);
        scene.Step();
        input.SetMouse(new Vector2(506, 500), left: true); // under the 10 pixel threshold
        scene.Step();
        // Enter is filtered out because this check is about the press: 6 pixels of travel leave a
        // potential drag that has not begun.
        Assert.Equal(["down", "initialize"], dragger.Events.Where(e => e != "enter"));
        input.SetMouse(new Vector2(520, 500), left: true);
        scene.Step();
        input.SetMouse(new Vector2(800, 500), left: true);
        scene.Step();
        input.SetMouse(new Vector2(800, 500), left: false);
        scene.Step();

        // The pointer leaves the source on the way to the slot; the drag goes on, and release brings no click.
        Assert.Equal(["enter", "down", "initialize", "begin", "drag", "exit", "drag", "end", "up"], dragger.Events);
        // Deltas are measured from the previous frame, not from the press: 520 - 506 = 14 and 800
        // - 520 = 280. The 6 pixels moved below the threshold appear in neither.
        Assert.Equal([new Vector2(14, 0), new Vector2(280, 0)], dragger.DragDeltas);
        Assert.Equal(["enter", "drop"], drop.Events);
        Assert.Equal(source.gameObject, drop.DroppedFrom);
        Assert.Equal(new Vector2(500, 500), drop.Last!.pressPosition);
        Assert.True(events.IsPointerOverGameObject());
    }

    sealed class PointerRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = [];
        public PointerEventData? Last;
        void Add(string e, PointerEventData d) { Events.Add(e); Last = d; }
        public void OnPointerEnter(PointerEventData d) => Add("enter", d);
        public void OnPointerExit(PointerEventData d) => Add("exit", d);
        public void OnPointerDown(PointerEventData d) => Add("down", d);
        public void OnPointerUp(PointerEventData d) => Add("up", d);
        /// <summary>
        /// Taken inside the click handler, since the exit event that follows sets Last again.
        /// </summary>
        public GameObject? ClickHit;
        public void OnPointerClick(PointerEventData d) { Add($"click {d.clickCount}", d); ClickHit = d.pointerCurrentRaycast.gameObject; }
    }

    /// <summary>
    /// Serves on both ends of a drag: on the source it logs the drag steps, on the slot the drop.
    /// It handles clicks too, so a log without "click" proves that none was sent.
    /// </summary>
    sealed class DragRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        public readonly List<string> Events = [];
        public readonly List<Vector2> DragDeltas = [];
        public PointerEventData? Last;
        void Add(string e, PointerEventData d) { Events.Add(e); Last = d; }
        public void OnPointerEnter(PointerEventData d) => Add("enter", d);
        public void OnPointerExit(PointerEventData d) => Add("exit", d);
        public void OnPointerDown(PointerEventData d) => Add("down", d);
        public void OnPointerUp(PointerEventData d) => Add("up", d);
        public void OnPointerClick(PointerEventData d) => Add("click", d);
        public void OnInitializePotentialDrag(PointerEventData d) => Add("initialize", d);
        public void OnBeginDrag(PointerEventData d) => Add("begin", d);
        public void OnDrag(PointerEventData d) { Add("drag", d); DragDeltas.Add(d.delta); }
        public void OnEndDrag(PointerEventData d) => Add("end", d);
        public GameObject? DroppedFrom;
        public void OnDrop(PointerEventData d) { Add("drop", d); DroppedFrom = d.pointerDrag; }
    }
}
