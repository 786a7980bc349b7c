using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

/// <summary>The pointer components fed by the engine's event system from synthetic mouse input.</summary>
public class PointerComponentTests : FrameworkTest
{
    static readonly Vector2 C = PointerScene.Centre;

    [Fact]
    public void EventListener_GetReturnsOneListener_AndTheEventSystemDeliversEnterDownUpClickExit()
    {
        var scene = new PointerScene(World);
        var events = new List<string>();
        var listener = EventListener.Get(scene.Pad);
        listener.onEnter = _ => events.Add("enter");
        listener.onDown = _ => events.Add("down");
        Assert.Same(listener, EventListener.Get(scene.Pad.GetComponent<Image>()!));
        var again = EventListener.Get(scene.Pad);
        again.onUp = _ => events.Add("up");
        again.onClick = e => events.Add($"click@{e.position.X}");
        again.onExit = _ => events.Add("exit");

        scene.Tap(C);
        World.Input.SetMouse(new Vector2(2000, 2000), left: false);  // off the pad
        scene.Step();

        Assert.Equal(["enter", "down", "up", "click@500", "exit"], events);
    }

    [Fact]
    public void DragEventListener_ReportsTheDrag_ReplacesItsArg_AndIgnoresAClickWhileADragIsOn()
    {
        var scene = new PointerScene(World);
        var events = new List<string>();
        var listener = DragEventListener.Get(scene.Pad, "first");
        Assert.Same(listener, DragEventListener.Get(scene.Pad, "second"));
        Assert.Equal("second", listener.arg);
        listener.onBeginDrag = _ => events.Add("begin");
        listener.onDrag = _ => events.Add("drag");
        listener.onEndDrag = _ => events.Add("end");
        listener.onClick = _ => events.Add("click");

        scene.Drag(C, C + new Vector2(200, 0));
        Assert.Equal("begin", events[0]);
        Assert.Contains("drag", events);
        Assert.Equal("end", events[^1]);
        Assert.DoesNotContain("click", events);

        // A click that arrives while a drag is under way is not a click; after the drag ends it is again.
        events.Clear();
        var data = new PointerEventData(EventSystem.current!);
        listener.OnBeginDrag(data);
        listener.OnPointerClick(data);
        listener.OnEndDrag(data);
        scene.Tap(C);
        Assert.Equal(["begin", "end", "click"], events);
    }

    [Theory]
    [InlineData(0, 1, 0, -1)]       // up: the vertical step is inverted
    [InlineData(-1, 1, -1, 0)]      // exactly 45°, up and to the left
    [InlineData(1, 1, 0, -1)]       // exactly -45°, up and to the right
    [InlineData(1, 0, 1, 0)]        // -90°, right
    [InlineData(-1, 0, -1, 0)]      // 90°, left
    [InlineData(-1, -1, -1, 0)]     // 135° is still left
    [InlineData(1, -1, 0, 1)]       // -135° is down
    [InlineData(0, -1, 0, 1)]       // straight down
    public void DragDirEventTrigger_Direction_FollowsTheAngleTableInItsRowOrder(float x, float y, int dx, int dy) =>
        Assert.Equal(new Vector2Int(dx, dy), DragDirEventTrigger.Direction(new Vector2(x, y)));

    [Theory]
    [InlineData(12f, false)]
    [InlineData(12.01f, true)]
    public void DragDirEventTrigger_ASwipeMustBeLongerThanTwelvePixels(float length, bool counts)
    {
        var scene = new PointerScene(World);
        var trigger = scene.Pad.AddComponent<DragDirEventTrigger>();
        var swipes = new List<Vector2Int>();
        trigger.onDrag = swipes.Add;
        var data = new PointerEventData(EventSystem.current!) { position = C };
        trigger.OnPointerDown(data);
        data.position = C + new Vector2(0, length);
        trigger.OnDrag(data);
        Assert.Equal(counts ? [new Vector2Int(0, -1)] : [], swipes);
    }

    [Fact]
    public void DragDirEventTrigger_OneSwipePerPress_AndATapIsAClick()
    {
        var scene = new PointerScene(World);
        var trigger = scene.Pad.AddComponent<DragDirEventTrigger>();
        var reports = new List<string>();
        trigger.onDrag = d => reports.Add(d.ToString());
        trigger.onClick = () => reports.Add("tap");

        scene.Drag(C, C + new Vector2(300, 0), steps: 6);  // the swipe is reported at the first step past 12 px
        scene.Drag(C, C + new Vector2(0, -300));
        scene.Tap(C);
        Assert.Equal(["(1, 0)", "(0, 1)", "tap"], reports);
    }

    [Theory]
    [InlineData(69, 0)]
    [InlineData(71, 1)]
    public void LongPressEventTrigger_FiresOnceAfterTheThreshold_AndItsReleaseIsNoClick(int heldHundredths, int fired)
    {
        var scene = new PointerScene(World);
        var trigger = scene.Pad.AddComponent<LongPressEventTrigger>();
        var count = 0;
        trigger.onLongPress.AddListener(() => count++);
        World.Input.SetMouse(C, left: true);
        World.Step(0.01f);
        // Moving while held does not cancel the long press.
        World.Input.SetMouse(C + new Vector2(4, 0), left: true);
        for (var i = 0; i < heldHundredths; i++) World.Step(0.01f);
        World.Input.SetMouse(C + new Vector2(4, 0), left: false);
        for (var i = 0; i < 100; i++) World.Step(0.01f);
        Assert.Equal(fired, count);
        // The click of a short press ends it; after a long press the click is ignored and the press stays marked
        // (harmlessly: the long press has fired for it) until the next one.
        Assert.Equal(fired == 1, trigger.isPointerDown);
    }

    [Fact]
    public void LongPressEventTrigger_ThePressState_IsReadableByGameCode()
    {
        var errors = Tarn.Framework.Tests.Script.InMemoryHotFix.Errors("""
            public static class PressReader
            {
                public static string Read(LongPressEventTrigger t) => $"{t.isPointerDown} {t.longPressTriggered} {t.timePressStarted}";
            }
            """);

        Assert.Empty(errors);
    }

    [Fact]
    public void LongPressTriggers_RunOnGameTime_SoPausingStretchesTheHold()
    {
        var scene = new PointerScene(World);
        var trigger = scene.Pad.AddComponent<LongPressOrClickEventTrigger>();
        var longPresses = 0;
        trigger.onLongPress.AddListener(() => longPresses++);
        scene.Press(C);
        World.Time.TimeScale = 0;
        scene.Step(120);  // two seconds of real time, none of game time
        Assert.Equal(0, longPresses);
        World.Time.TimeScale = 1;
        scene.Step(45);
        Assert.Equal(1, longPresses);
    }

    [Fact]
    public void LongPressOrClick_TapGivesUpThenClick_HoldGivesDownLongPressUpAndNoClick()
    {
        var scene = new PointerScene(World);
        var trigger = scene.Pad.AddComponent<LongPressOrClickEventTrigger>();
        var events = new List<string>();
        trigger.onDown.AddListener(() => events.Add("down"));
        trigger.onLongPress.AddListener(() => events.Add("long"));
        trigger.onUp.AddListener(() => events.Add("up"));
        trigger.onClick.AddListener(() => events.Add("click"));

        scene.Tap(C);
        Assert.Equal(["up", "click"], events);

        events.Clear();
        scene.Press(C);
        scene.Step(12);  // 0.2 s: the delayed down
        Assert.Equal(["down"], events);
        scene.Step(36);  // 0.8 s
        scene.Release(C);
        Assert.Equal(["down", "long", "up"], events);

        // One frame that passes both times fires the long press before the down.
        events.Clear();
        scene.Press(C);
        World.Time.TimeScale = 10;
        World.Step(0.1f);
        Assert.Equal(["long", "down"], events);
    }
}
