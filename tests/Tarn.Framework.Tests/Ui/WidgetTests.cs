/*
 * Checks the smaller UI components: CustomScroll with its screen size, callbacks and drag switch,
 * ImageScrol turning a model, and UIOutlet finding objects by name. Scroll builds the canvas, view
 * and content for the CustomScroll tests, while the other two make bare objects. Frame order
 * matters to the scroll tests, so they advance with Step and look at the state after it;
 * ImageScrol gets its drag event by a direct call.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;

namespace Tarn.Framework.Tests.UI;

public class WidgetTests : FrameworkTest
{
    /// <summary>
    /// The content of 2000 by 2000 is larger than the view of 500 by 500, so there is room to
    /// scroll both ways. The reference width is set after the canvas is made and before the scroll
    /// component is added.
    /// </summary>
    CustomScroll Scroll(int width = 1080, int height = 1920, float referenceWidth = 1080)
    {
        var canvas = UITestCanvas.Create(World, width, height);
        canvas.GetComponent<CanvasScaler>()!.referenceResolution = new Vector2(referenceWidth, 1920);
        UITestCanvas.BindManagers();
        var view = UITestCanvas.Element("View", canvas.transform);
        ((RectTransform)view.transform).sizeDelta = new Vector2(500, 500);
        view.AddComponent<Image>();
        var content = UITestCanvas.Element("Content", view.transform);
        ((RectTransform)content.transform).sizeDelta = new Vector2(2000, 2000);
        var scroll = view.AddComponent<CustomScroll>();
        scroll.content = (RectTransform)content.transform;
        return scroll;
    }

    /// <summary>
    /// The height is the reference width times the screen's aspect: 750 * 2340 / 1080 = 1625.
    /// </summary>
    [Theory]
    [InlineData(1080, 1080, 2340)]
    [InlineData(750, 750, 1625)]
    public void ScreenSize_IsTheReferenceWidthAndTheScreensAspect(float referenceWidth, float x, float y)
    {
        var scroll = Scroll(1080, 2340, referenceWidth);
        Assert.Equal(new Vector2(x, y), scroll.screenSize);
    }

    [Fact]
    public void Callbacks_RunDragZoomUpdate_ThenTheScrollStepThenBGMove_AndOnlyBGMoveWhenLocked()
    {
        var scroll = Scroll();
        var calls = new List<string>();
        scroll.DragAction = () => calls.Add("drag");
        scroll.ZoomAction = () => calls.Add("zoom");
        scroll.UpdateAction = () => calls.Add("update");
        // The background sees where the scroll view's own step (inertia) left the content in this frame.
        scroll.BGMoveAction = () => calls.Add($"bg@{scroll.content!.anchoredPosition.X:0}");
        // The first frame lets the new component start up; its calls are cleared so that only the
        // measured frame counts.
        Step();
        calls.Clear();
        // At 600 units a second one frame takes the content from 0 to 10, rounded to whole units.
        // A background callback that ran before the scroll step would record bg@0.
        scroll.velocity = new Vector2(600, 0);
        Step();
        Assert.Equal(["drag", "zoom", "update", "bg@10"], calls);

        calls.Clear();
        scroll.IsLock = true;
        // Clears what is left of the velocity, so the content stays at 10 for the later checks.
        // While locked, only the background callback may run.
        scroll.StopMovement();
        Step();
        Assert.Equal(["bg@10"], calls);

        calls.Clear();
        // With zoom and drag off but the lock released, the update callback must still run; the
        // two switches silence only their own callbacks.
        scroll.IsLock = false;
        scroll.EnableZoom = false;
        scroll.EnableDrag = false;
        Step();
        Assert.Equal(["update", "bg@10"], calls);
    }

    [Fact]
    public void EnableDrag_SwitchesTheScrollViewsOwnMovementWithIt()
    {
        var scroll = Scroll();
        Step();
        var scene = new { Centre = new Vector2(540, 960) };
        // Presses at the screen centre, moves in four quarter steps with a frame after each, and
        // releases. For -100 the pointer passes -25, -50 and -75. StopMovement at the end removes
        // the inertia, so a following drag starts from rest.
        void Drag(Vector2 by)
        {
            World.Input.SetMouse(scene.Centre, left: true);
            Step();
            for (var i = 1; i <= 4; i++)
            {
                World.Input.SetMouse(scene.Centre + by * (i / 4f), left: true);
                Step();
            }
            World.Input.SetMouse(scene.Centre + by, left: false);
            Step();
            scroll.StopMovement();
        }
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Step();

        scroll.EnableDrag = false;
        Assert.False(scroll.horizontal || scroll.vertical);
        Drag(new Vector2(-100, 0));
        Assert.Equal(Vector2.Zero, scroll.content!.anchoredPosition);

        scroll.EnableDrag = true;
        Assert.True(scroll.horizontal && scroll.vertical);
        Drag(new Vector2(-100, 0));
        // Asks for more than half of the 100 units dragged and not for the exact distance.
        Assert.True(scroll.content.anchoredPosition.X < -50, $"content at {scroll.content.anchoredPosition}");
    }

    /// <summary>
    /// One unit of drag turns the target by one degree: 10 to the right gives -10 degrees about Y,
    /// and 5 upwards gives +5 about X. The rotation is reset in between so that the vertical part
    /// is measured alone. A dot product close to 1 means equal rotations within float error.
    /// </summary>
    [Fact]
    public void ImageScrol_TurnsItsTargetByTheDragDelta()
    {
        var target = new GameObject("Model").transform;
        var pad = new GameObject("Pad").AddComponent<ImageScrol>();
        pad.Target = target;
        pad.Horizontal = true;
        pad.OnDrag(new PointerEventData(new GameObject("Events").AddComponent<EventSystem>()) { delta = new Vector2(10, 0) });
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -10 * MathF.PI / 180);
        Assert.True(Quaternion.Dot(expected, target.localRotation) > 0.99999f, $"rotation {target.localRotation}");

        pad.Horizontal = false;
        pad.Vertical = true;
        target.localRotation = Quaternion.Identity;
        pad.OnDrag(new PointerEventData(EventSystem.current!) { delta = new Vector2(0, 5) });
        Assert.True(Quaternion.Dot(Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5 * MathF.PI / 180), target.localRotation) > 0.99999f);
    }

    /// <summary>
    /// The panel is inactive while the list is filled, so the outlet has its entries when it is
    /// activated. Entry 2 is counted from 0, and its repeated name must not hide the first btnBuy.
    /// The log is compared as a whole, so the missing name and the repeated lookups must add no
    /// errors.
    /// </summary>
    [Fact]
    public void UIOutlet_LooksUpByName_AndReportsARepeatedName()
    {
        var panel = new GameObject("Shop");
        panel.SetActive(false);
        var outlet = panel.AddComponent<UIOutlet>();
        var buy = new GameObject("Buy");
        var close = new GameObject("Close");
        outlet.OutletInfos =
        [
            new UIOutlet.OutletInfo { Name = "btnBuy", Object = buy },
            new UIOutlet.OutletInfo { Name = "btnClose", Object = close },
            new UIOutlet.OutletInfo { Name = "btnBuy", Object = close },
        ];
        panel.SetActive(true);
        Assert.Same(buy, outlet.Get("btnBuy"));
        Assert.Same(close, outlet.Get("btnClose"));
        Assert.Null(outlet.Get("missing"));
        Assert.Equal(["UIOutlet 'Shop': entry 2 repeats the name 'btnBuy'; lookups by name find the first entry."], Log.Messages(LogSeverity.Error));
    }
}
