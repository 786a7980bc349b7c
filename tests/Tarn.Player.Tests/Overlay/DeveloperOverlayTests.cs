/*
 * Runs the developer overlay inside a World with a canvas and an event system, and works it only
 * through simulated input. Each test installs the overlay, sends gestures and clicks through the
 * helpers at the end, and then looks at the overlay's state or finds its objects by path. Input
 * takes effect when the world steps, so the helpers step after every change of key, touch or
 * mouse. Positions are screen pixels from the lower left of a 1080x1920 screen.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Tarn.Player.Overlay;

namespace Tarn.Player.Tests.Overlay;

public sealed class DeveloperOverlayTests : IDisposable
{
    /// <summary>
    /// The overlay gets its fonts from a folder beside the test binaries, so the build must copy
    /// them there.
    /// </summary>
    static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Data", "Resources", "Fonts");

    readonly World world = World.Create();

    public DeveloperOverlayTests()
    {
        // The pixel positions in the pick tests are worked out from this size; changing it moves
        // every target.
        world.Screen.Set(1080, 1920);
        var canvas = new GameObject("UICanvas", withRectTransform: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose()
    {
        // The overlay comes off while its world still exists; the null check covers a test that
        // ended before installing one.
        DeveloperOverlay.Of(world)?.Uninstall();
        world.Dispose();
    }

    /// <summary>
    /// Except for "three fingers", each entry must be the name of a Key value, because Gesture
    /// parses it as one.
    /// </summary>
    public static TheoryData<string> Openers => ["F1", "BackQuote", "three fingers"];

    [Theory]
    [MemberData(nameof(Openers))]
    public void TheOverlayIsMadeWhenItFirstOpens_AndTheSameGestureClosesIt(string opener)
    {
        var overlay = DeveloperOverlay.Install(world, Fonts);
        for (var i = 0; i < 5; i++) world.Step(1 / 60f);
        // Installing and stepping must leave no overlay objects behind; they are made by the first
        // opening.
        Assert.False(overlay.IsBuilt);
        Assert.Null(GameObject.Find(OverlayScreen.ObjectName));

        Gesture(opener);
        Assert.True(overlay.IsOpen);
        Assert.NotNull(GameObject.Find(OverlayScreen.ObjectName + "/Panel/Pick"));

        Gesture(opener);
        Assert.False(overlay.IsOpen);
        Assert.Null(GameObject.Find(OverlayScreen.ObjectName));
    }

    [Fact]
    public void AnErrorLoggedWhileClosed_ShowsTheBadge_WithoutMakingTheOverlay()
    {
        var overlay = DeveloperOverlay.Install(world, Fonts);
        // One step without errors shows that the badge is absent until something is logged.
        world.Step(1 / 60f);
        Assert.Null(GameObject.Find(DeveloperOverlay.BadgeName));
        EngineLog.Error("test failure one");
        EngineLog.Error("test failure two");
        world.Step(1 / 60f);
        Assert.Equal("2 errors", GameObject.Find(DeveloperOverlay.BadgeName + "/Badge/Count")?.GetComponent<Text>()?.text);
        Assert.False(overlay.IsBuilt);
        Gesture("F1");
        Assert.Null(GameObject.Find(DeveloperOverlay.BadgeName + "/Badge"));
    }

    [Fact]
    public void PickMode_SelectsTheTopmostGameObjectUnderAClick_NotTheOverlaysOwn()
    {
        var canvas = GameObject.Find("UICanvas")!.transform;
        // Back is centred at (540, 1560) and reaches 200 pixels each way; Front, its child, shares
        // that centre and reaches only 50, so it covers Back there.
        var back = Box("Back", canvas, new Vector2(0, 600), new Vector2(400, 400));
        var front = Box("Front", back.transform, Vector2.Zero, new Vector2(100, 100));
        var overlay = DeveloperOverlay.Install(world, Fonts);
        Gesture("F1");
        Click(GameObject.Find(OverlayScreen.ObjectName + "/Panel/Pick")!);
        // Screen pixels from the lower left: the canvas's centre is (540, 960); the boxes sit 600 above it.
        ClickAt(new Vector2(540, 1560));
        Assert.Same(front, overlay.Selected);
        ClickAt(new Vector2(540, 1560));
        Assert.Same(front, overlay.Selected); // pick mode ended with the pick: the second click went to the game
        Click(GameObject.Find(OverlayScreen.ObjectName + "/Panel/Pick")!);
        // 150 pixels to the right is outside Front's 50 but inside Back's 200, so Back is now the
        // topmost object.
        ClickAt(new Vector2(540 + 150, 1560));
        Assert.Same(back, overlay.Selected);
    }

    [Fact]
    public void PickMode_SelectsThe3DObjectWhoseColliderThePointersRayMeets()
    {
        var eye = new GameObject("Eye");
        // Three units below the cube, so that the cube shows above the overlay's panel in the lower half.
        eye.transform.localPosition = new Vector3(0, -3, -10);
        var camera = eye.AddComponent<Camera>();
        camera.orthographic = false;
        camera.isMainCamera = true;
        var cube = new GameObject("Cube");
        cube.AddComponent<Tarn.Engine.Physics.BoxCollider>();
        var overlay = DeveloperOverlay.Install(world, Fonts);
        Gesture("F1");
        Click(GameObject.Find(OverlayScreen.ObjectName + "/Panel/Pick")!);
        ClickAt(new Vector2(540, 1800));                                   // above the cube: the sky
        Assert.Null(overlay.Selected);
        Click(GameObject.Find(OverlayScreen.ObjectName + "/Panel/Pick")!);
        // At distance 10 the view reaches 10 * tan 30° = 5.77 units above its centre. The cube is
        // 3 units up, which is 3 / 5.77 * 960 = 499 pixels, so its centre shows at about 960 + 499
        // = 1459.
        ClickAt(new Vector2(540, 1460));                                   // 3 units up at 10 with a 60° view: half a screen's half above the centre
        Assert.Same(cube, overlay.Selected);
    }

    [Fact]
    public void AFrame_AllocatesNothing_ClosedOrOnTheTreeOrTheInspectorOfAnUnchangingObject()
    {
        var canvas = GameObject.Find("UICanvas")!.transform;
        // Thirty objects that stay unchanged give the tree rows to walk, so a cost per row would
        // show up in the measurement.
        for (var i = 0; i < 30; i++) Box($"Cell{i}", canvas, new Vector2(i * 10, 0), new Vector2(10, 10));
        DeveloperOverlay.Install(world, Fonts);
        Assert.Equal(0, BytesPerFrame());                               // closed
        Gesture("F1");
        Assert.Equal(0, BytesPerFrame());                               // the tree, walked every frame
        // A row is chosen before the inspector opens, so that the inspector has an object whose
        // values it reads.
        Click(GameObject.Find(OverlayScreen.ObjectName + "/Panel/TreePage/Row3")!);
        Click(GameObject.Find(OverlayScreen.ObjectName + "/Panel/Inspect")!);
        Assert.Equal(0, BytesPerFrame());                               // the inspector, every value read every frame
    }

    /// <summary>
    /// Averages the bytes allocated on this thread over a hundred steps, so 6400 bytes in all would
    /// read as 64 a frame. It measures whichever page is open when it is called.
    /// </summary>
    long BytesPerFrame()
    {
        // Settle first: the first frames of a page grow its lists and make its texts.
        for (var i = 0; i < 10; i++) world.Step(1 / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) world.Step(1 / 60f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 100;
    }

    /// <summary>
    /// Makes a hittable rectangle. The parent is set without keeping the world position, so the
    /// position is an offset within the parent, and the Image gives the pointer something to hit.
    /// </summary>
    GameObject Box(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, withRectTransform: true);
        go.transform.SetParent(parent, false);
        var rect = (RectTransform)go.transform;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Performs an opener as a press and a release, each with a step of its own. The release
    /// matters: without it the next call would find the key or fingers still down and there would
    /// be no new press.
    /// </summary>
    void Gesture(string opener)
    {
        if (opener == "three fingers")
        {
            // Three touches with different ids begin in the same frame; the empty set afterwards
            // lifts them all.
            Span<Touch> touches = stackalloc Touch[3];
            for (var i = 0; i < 3; i++) touches[i] = new Touch { fingerId = i, position = new Vector2(100 * i, 100), phase = TouchPhase.Began };
            world.Input.SetTouches(touches);
            world.Step(1 / 60f);
            world.Input.SetTouches([]);
            world.Step(1 / 60f);
            return;
        }
        var key = Enum.Parse<Key>(opener);
        world.Input.SetKey(key, true);
        world.Step(1 / 60f);
        world.Input.SetKey(key, false);
        world.Step(1 / 60f);
    }

    /// <summary>
    /// Clicks the middle of a UI object by taking its rectangle's centre to world space and then to
    /// screen pixels. The null camera suits a canvas drawn straight onto the screen.
    /// </summary>
    void Click(GameObject target)
    {
        var rect = (RectTransform)target.transform;
        var centre = rect.TransformPoint(new Vector3(rect.rect.center, 0));
        ClickAt(RectTransformUtility.WorldToScreenPoint(null, centre));
    }

    /// <summary>
    /// Moves, presses and releases in three separate frames. Setting the mouse twice without a step
    /// between would leave only the last state to be seen.
    /// </summary>
    void ClickAt(Vector2 point)
    {
        world.Input.SetMouse(point, false);
        world.Step(1 / 60f);
        world.Input.SetMouse(point, true);
        world.Step(1 / 60f);
        world.Input.SetMouse(point, false);
        world.Step(1 / 60f);
    }
}
