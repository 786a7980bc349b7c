/*
 * Builds the gallery in a world without a window and checks its first page by feeding mouse
 * positions and stepping frames by hand. The test framework creates a new instance for each test,
 * so each one starts from a freshly loaded scene and its own temporary folder. Press, Release and
 * Drag set the input state and then step the world, since widgets react only while a frame runs.
 * Tests therefore read a widget after the helper returns, with no waiting on real time.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;
using Tarn.Player.Scenes;
using Tarn.Player.Scenes.Gallery;
using Tarn.Player.Storage;
using Layout = Tarn.Player.Scenes.Gallery.GalleryLayout;

namespace Tarn.Player.Dev.Tests.Scenes;

/// <summary>The gallery built in a headless world and used with the mouse, as the window backend feeds it.</summary>
public sealed partial class GalleryInteractionTests : IDisposable
{
    /// <summary>
    /// Every step advances this fixed time, so frame counts translate into seconds: 60 steps are
    /// one second.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly TemporaryFolder folder = new();
    readonly World world;

    /// <summary>
    /// The order matters: the framework and the screen size must be in place before the scene loads
    /// and lays itself out. The last step runs the scene's first frame, so that tests find it
    /// built.
    /// </summary>
    public GalleryInteractionTests()
    {
        world = World.Create();
        FrameworkRuntime.Start(world); // the gallery's text page uses the framework's managers, as in the player
        world.Screen.Set(1080, 2340);
        var resources = Path.Combine(AppContext.BaseDirectory, "Data", "Resources");
        var directories = new PlayerDirectories(resources, folder["packaged"], folder["data"], folder["cache"]);
        world.Scenes.Load(new FirstScene(new GalleryContent(), directories), LoadSceneMode.Single);
        world.Step(Frame);
    }

    /// <summary>
    /// The world goes first, because its scene was given directories inside the folder.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        folder.Dispose();
    }

    // Gallery slots are canvas units from the top left; on this screen a canvas unit is a pixel.
    static Vector2 ScreenPoint(float x, float yFromTop) => new(x, 2340 - yFromTop);

    void Press(Vector2 at)
    {
        world.Input.SetMouse(at, left: true);
        world.Step(Frame);
    }

    void Release(Vector2 at)
    {
        world.Input.SetMouse(at, left: false);
        world.Step(Frame);
    }

    /// <summary>
    /// Takes steps + 2 frames: the press, the moves and the release. The moves start at i = 1, as
    /// Press already stood at the start, and the last one lands exactly on the end; 300 pixels in 6
    /// steps move 50 a frame. The cast keeps i / steps from being an integer division, which would
    /// give 0 until the end.
    /// </summary>
    void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Press(from);
        for (var i = 1; i <= steps; i++)
        {
            world.Input.SetMouse(Vector2.Lerp(from, to, i / (float)steps), left: true);
            world.Step(Frame);
        }
        Release(to);
    }

    /// <summary>
    /// Throws with the type and path when the object or its component is missing, so a renamed
    /// object fails here and not as a null later.
    /// </summary>
    static T Find<T>(string path) where T : Component =>
        GameObject.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The gallery has no {typeof(T).Name} at '{path}'.");

    [Fact]
    public void FirstScene_HasCanvasEventSystemAndMainCamera()
    {
        var canvas = GameObject.Find(FirstScene.CanvasName);
        Assert.NotNull(canvas?.GetComponent<Canvas>());
        Assert.NotNull(canvas.GetComponent<CanvasScaler>());
        Assert.NotNull(GameObject.Find(FirstScene.EventSystemName)?.GetComponent<EventSystem>());
        // Both sides must be the same camera, not merely two that exist.
        Assert.Same(GameObject.Find(FirstScene.MainCameraName)?.GetComponent<Tarn.Engine.Rendering.Camera>(), Tarn.Engine.Rendering.Camera.main);
    }

    [Fact]
    public void Button_CountsClicks()
    {
        var label = Find<Text>("UICanvas/Gallery/Button/Label");
        var centre = ScreenPoint(Layout.Button.CenterX, Layout.Button.CenterY);
        for (var i = 0; i < 3; i++)
        {
            Press(centre);
            Release(centre);
        }
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Layout.ButtonLabelFormat, 3), label.text);

        // Pressing on the button and releasing elsewhere is no click.
        Press(centre);
        // Y is the button's top edge, so this point lies 40 units above it.
        Release(ScreenPoint(Layout.Button.CenterX, Layout.Button.Y - 40));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Layout.ButtonLabelFormat, 3), label.text);
    }

    [Fact]
    public void Slider_StartsAtItsValueAndFollowsTheMouse()
    {
        var slider = Find<Slider>("UICanvas/Gallery/Slider");
        Assert.Equal(Layout.SliderValue, slider.value, 3);
        var s = Layout.Slider;
        Press(ScreenPoint(s.X + s.Width * 0.25f, s.CenterY));
        // The press alone moves the value, before any drag or release. It is compared to two
        // decimals, as it comes from a pointer position.
        Assert.Equal(0.25f, slider.value, 2);
        Release(ScreenPoint(s.X + s.Width * 0.25f, s.CenterY));
    }

    [Fact]
    public void ScrollView_DragsItsContentUp()
    {
        var content = (RectTransform)GameObject.Find("UICanvas/Gallery/Scroll view/Content")!.transform;
        var before = content.anchoredPosition.Y;
        var v = Layout.ScrollView;
        // Goes from 50 units above the view's bottom edge to 50 below its top edge, keeping the
        // pointer inside the view throughout.
        Drag(ScreenPoint(v.CenterX, v.Y + v.Height - 50), ScreenPoint(v.CenterX, v.Y + 50));
        Assert.True(content.anchoredPosition.Y > before + 100, $"The content moved from {before} to {content.anchoredPosition.Y}.");
    }

    [Fact]
    public void AnimatedSprite_CyclesItsFrames()
    {
        var renderer = Find<Tarn.Engine.Rendering.SpriteRenderer>("Animated sprite");
        var seen = new HashSet<Sprite?>();
        // Two seconds at four frames a second show every frame.
        for (var i = 0; i < 120; i++)
        {
            world.Step(Frame);
            seen.Add(renderer.sprite);
        }
        // The set keeps each distinct sprite once, so a missing frame, an extra one or a null
        // would change the count.
        Assert.Equal(Layout.SpriteFrameColours.Length, seen.Count);
    }
}
