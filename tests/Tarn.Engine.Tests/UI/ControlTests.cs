/*
 * Tests the button, the slider and the event type that controls use to report changes. The control
 * tests add an EventSystem, place the control in the middle of a 1000 x 1000 screen and feed mouse
 * states into the world's input. Each state needs a Step before it takes effect, so a click is a
 * pressed frame followed by a released one. UIEvent is tested directly through Invoke, and its
 * scene supplies the log in which listener failures are looked up.
 */
using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Steps once for each mouse state. Setting both before a single Step would leave only the
    /// released state to be seen and no press.
    /// </summary>
    static void Tap(UiTestScene scene, Vector2 at)
    {
        scene.World.Input.SetMouse(at, left: true);
        scene.Step();
        scene.World.Input.SetMouse(at, left: false);
        scene.Step();
    }

    [Fact]
    public void Button_ClickInvokesListeners_TintsWhilePressed_AndIgnoresClicksWhenNotInteractable()
    {
        using var scene = new UiTestScene(1000, 1000);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var image = scene.Add<Image>("Ok", Vector2.Zero, new Vector2(100, 50));
        var button = image.gameObject.AddComponent<Button>();
        // Without a fade the tint reaches its target in the frame of the press, so it can be
        // compared exactly.
        button.colors = ColorBlock.defaultColorBlock with { fadeDuration = 0 };
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        scene.Step();

        scene.World.Input.SetMouse(new Vector2(500, 500), left: true);
        scene.Step();
        Assert.Equal(button.colors.pressedColor, image.TintColor);
        Assert.Equal(image.gameObject, EventSystem.current!.currentSelectedGameObject);
        var pressed = scene.DrawList.Vertices[0].Color;
        // The pressed tint has 0.78 per channel, and 0.78 * 255 = 198.9 is rounded to 199. This
        // checks that the tint reaches the drawn vertices and not just the property.
        Assert.Equal(new Color32(199, 199, 199, 255), pressed);
        scene.World.Input.SetMouse(new Vector2(500, 500), left: false);
        scene.Step();
        Assert.Equal(1, clicks);

        button.interactable = false;
        Tap(scene, new Vector2(500, 500));
        Assert.Equal(1, clicks);
        // The disabled tint shows that switching interactable off also changes the look, besides
        // blocking the click.
        Assert.Equal(button.colors.disabledColor, image.TintColor);
    }

    [Fact]
    public void Button_TintFadesOverTheFadeDuration()
    {
        using var scene = new UiTestScene(1000, 1000);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var image = scene.Add<Image>("Ok", Vector2.Zero, new Vector2(100, 50));
        image.gameObject.AddComponent<Button>().colors = ColorBlock.defaultColorBlock with { fadeDuration = 0.1f };
        scene.Step();
        scene.World.Input.SetMouse(new Vector2(500, 500), left: true);
        scene.Step();
        var midway = image.TintColor.r;
        // The range leaves out the final 0.78, so a tint that jumps straight to its target fails.
        Assert.InRange(midway, 0.79f, 0.99f);
        scene.Step(10);
        Assert.Equal(0.78f, image.TintColor.r, 3);
    }

    /// <summary>
    /// The slider is 100 pixels wide and centred at 500, so it runs from 450 to 550. A press at 525
    /// is 75 percent from the left, which means 0.75 from left to right and 0.25 from right to
    /// left.
    /// </summary>
    [Theory]
    [InlineData(Slider.Direction.LeftToRight, 525f, 0.75f)]
    [InlineData(Slider.Direction.RightToLeft, 525f, 0.25f)]
    public void Slider_PressAndDragSetTheValue_MoveFillAndHandle(Slider.Direction direction, float pressX, float expected)
    {
        using var scene = new UiTestScene(1000, 1000);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var background = scene.Add<Image>("Slider", Vector2.Zero, new Vector2(100, 20));
        var slider = background.gameObject.AddComponent<Slider>();
        var fillArea = scene.Add<RectMask2D>("Fill Area", Vector2.Zero, Vector2.Zero, background.transform).rectTransform!;
        fillArea.StretchToParent();
        var fill = scene.Add<Image>("Fill", Vector2.Zero, Vector2.Zero, fillArea).rectTransform;
        var handle = scene.Add<Image>("Handle", Vector2.Zero, new Vector2(10, 0), fillArea).rectTransform;
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.direction = direction;
        slider.minValue = 0;
        slider.maxValue = 1;
        var changes = new List<float>();
        slider.onValueChanged.AddListener(changes.Add);
        scene.Step();

        scene.World.Input.SetMouse(new Vector2(pressX, 500), left: true);
        scene.Step();
        Assert.Equal(expected, slider.value, 3);
        Assert.Equal([expected], changes);
        // The moving edge of the fill is its right one from left to right and its left one in the
        // other direction. Right to left, a value of 0.25 puts that edge at 1 - 0.25 = 0.75, again
        // under the mouse.
        var edge = direction == Slider.Direction.LeftToRight ? fill.anchorMax.X : fill.anchorMin.X;
        Assert.Equal(direction == Slider.Direction.LeftToRight ? expected : 1 - expected, edge, 3);
        Assert.Equal(direction == Slider.Direction.LeftToRight ? expected : 1 - expected, handle.anchorMin.X, 3);

        // No drag threshold for sliders: a small move already changes the value.
        scene.World.Input.SetMouse(new Vector2(pressX - 5, 500), left: true);
        scene.Step();
        Assert.Equal(2, changes.Count);
        // The drag goes far past the slider's left end while the button stays down. The value must
        // stop at the limit that lies on that side.
        scene.World.Input.SetMouse(new Vector2(0, 500), left: true);
        scene.Step();
        Assert.Equal(direction == Slider.Direction.LeftToRight ? 0f : 1f, slider.value);

        slider.wholeNumbers = true;
        slider.maxValue = 10;
        slider.value = 3.6f;
        Assert.Equal(4f, slider.value);
        slider.SetValueWithoutNotify(2);
        // The last reported value is still the 4, since the silent change to 2 added nothing to
        // the list.
        Assert.Equal(4f, changes[^1]);
    }

    [Fact]
    public void UIEvent_ListenerFailuresAreLogged_AndChangesDuringInvokeApplyNextTime()
    {
        using var scene = new UiTestScene();
        var e = new UIEvent();
        var calls = new List<string>();
        // Kept in a variable because removal needs the same delegate that was added. A second
        // lambda with the same body would not match.
        Action second = () => calls.Add("second");
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => { calls.Add("first"); e.RemoveListener(second); });
        e.AddListener(second);
        e.Invoke();
        // The throwing listener comes first and does not stop the others. "second" still runs in
        // this pass although "first" has just removed it.
        Assert.Equal(["first", "second"], calls);
        Assert.Contains(scene.Log.Entries, l => l.Severity == LogSeverity.Exception && l.Message.Contains("boom"));
        e.Invoke();
        Assert.Equal(["first", "second", "first"], calls);
        e.RemoveAllListeners();
        e.Invoke();
        Assert.Equal(0, e.ListenerCount);

        var typed = new UIEvent<int>();
        var got = new List<string>();
        // Assigned in two steps because the lambda refers to its own variable in order to remove
        // itself.
        Action<int> once = null!;
        once = v => { got.Add($"once {v}"); typed.RemoveListener(once); typed.AddListener(w => got.Add($"later {w}")); };
        typed.AddListener(once);
        typed.Invoke(7);
        typed.Invoke(8);
        // The listener added during the first Invoke is not called with 7, and the removed one is
        // not called with 8.
        Assert.Equal(["once 7", "later 8"], got);
    }
}
