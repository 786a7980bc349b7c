using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Layout = Tarn.Player.Scenes.Gallery.Scene3DLayout;

namespace Tarn.Player.Dev.Tests.Window;

/// <summary>
/// The gallery's 3D page in the player's real window on the notched phone: one still run, and one run in which the
/// test drags the mouse across the model with the X server's input (xdotool). Where things are is computed with the
/// engine's own camera from the page's layout; both screenshots are kept in TestResults/Screenshots.
/// </summary>
public sealed class Scene3DWindowTests : IClassFixture<Scene3DWindowTests.Shots>
{
    const int ScreenWidth = 1080, ScreenHeight = 2340;

    public sealed class Shots : IDisposable
    {
        readonly TemporaryFolder folder = new();
        readonly Lazy<Screenshot> still;
        readonly Lazy<Screenshot> dragged;

        public Shots()
        {
            still = new Lazy<Screenshot>(() => Run(folder, "scene3d-still", frames: 90, drag: false));
            dragged = new Lazy<Screenshot>(() => Run(folder, "scene3d-dragged", frames: 420, drag: true));
        }

        internal Screenshot Still => still.Value;

        internal Screenshot Dragged => dragged.Value;

        public void Dispose() => folder.Dispose();
    }

    readonly Shots shots;

    public Scene3DWindowTests(Shots shots) => this.shots = shots;

    /// <summary>Where a world point shows on the device screen (from the top left), seen from the camera's start position.</summary>
    static Vector2 OnScreen(Vector3 world)
    {
        using var w = World.Create();
        w.Screen.Set(ScreenWidth, ScreenHeight);
        var go = new GameObject("Camera");
        go.transform.position = Layout.CameraTo;
        go.transform.LookAt(Layout.GlobeCentre);
        var camera = go.AddComponent<Camera>();
        camera.orthographic = false;
        camera.fieldOfView = Layout.FieldOfView;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, ScreenHeight - p.Y);
    }

    static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    [Fact]
    public void Markers_OnTheCameraSideAreDrawn_TheOthersAreNot()
    {
        var marker = (Layout.MarkerColour.r, Layout.MarkerColour.g, Layout.MarkerColour.b);
        for (var i = 0; i < Layout.MarkerAngles.Length; i++)
        {
            var at = OnScreen(Layout.MarkerPosition(i));
            var red = shots.Still.CountNear(at.X - 6, at.Y - 6, 12, 12, marker, 70);
            var area = shots.Still.PixelArea(12, 12);
            if (Layout.MarkerShown(i)) Assert.True(red > area * 0.5, $"marker at {Layout.MarkerAngles[i]}° should show at {at}: {red} of {area:0} pixels red");
            else Assert.True(red == 0, $"marker at {Layout.MarkerAngles[i]}° should be hidden at {at}: {red} pixels red");
        }
    }

    [Fact]
    public void LightMap_DarkensTheFloorUnderTheGlobe_AndLeavesItLitBeyondTheShadow()
    {
        // Beside the globe's foot (left of the model), where the baked shadow is deep.
        var shadowPoint = OnScreen(new Vector3(-1.2f, Layout.FloorHeight, -1.4f));
        var shadow = shots.Still.AtScreen(shadowPoint.X, shadowPoint.Y);
        var litPoint = OnScreen(new Vector3(2.5f, Layout.FloorHeight, -5.5f));
        var lit = shots.Still.AtScreen(litPoint.X, litPoint.Y);
        Assert.True(Brightness(shadow) < Brightness(lit) * 0.7, $"shadowed floor {shadow} should be much darker than lit floor {lit}");
        // Full light in the map is the floor's own texture colour (or its darker checker squares).
        var floor = (Layout.FloorColour.r, Layout.FloorColour.g, Layout.FloorColour.b);
        var darker = ((byte)(floor.r * 0.9), (byte)(floor.g * 0.9), (byte)(floor.b * 0.9));
        Assert.True(Screenshot.Near(lit, floor, 30) || Screenshot.Near(lit, darker, 30), $"lit floor {lit} should show the floor texture {floor}");
    }

    [Fact]
    public void Globe_IsLitFromOneSide()
    {
        // Facing the light (which comes from the upper left, in front) and turned away from it, both seen by the camera.
        var left = OnScreen(Layout.GlobeCentre + Vector3.Normalize(new Vector3(-0.5f, 0.6f, -0.62f)) * Layout.GlobeRadius);
        var right = OnScreen(Layout.GlobeCentre + Vector3.Normalize(new Vector3(0.5f, -0.2f, -0.84f)) * Layout.GlobeRadius);
        var towardsLight = shots.Still.AtScreen(left.X, left.Y);
        var away = shots.Still.AtScreen(right.X, right.Y);
        Assert.True(Brightness(towardsLight) > Brightness(away) + 40, $"the globe's upper left {towardsLight} should be brighter than its lower right {away}");
    }

    [Fact]
    public void UI_IsDrawnOverThe3DView()
    {
        // The title's white glyphs over the 3D background (the canvas matches the reference width: canvas units are pixels).
        var white = shots.Still.CountNear(60, 130, 500, 90, (240, 240, 240), 30);
        Assert.True(white > shots.Still.PixelArea(500, 90) * 0.05, $"the title shows {white} white pixels over the 3D view");
    }

    [Fact]
    public void SecondCamera_DrawsItsOwnViewportOverTheMainView()
    {
        var inset = Layout.InsetViewport;
        double left = inset.x * ScreenWidth, top = (1 - inset.y - inset.height) * ScreenHeight;
        double width = inset.width * ScreenWidth, height = inset.height * ScreenHeight;
        var background = Layout.InsetBackground.ToColor32();
        var insetColour = (background.r, background.g, background.b);
        var mainColour = Layout.Background.ToColor32();
        // Its background fills its corners, the globe seen from the side fills its middle, and just outside it the
        // main camera's background is untouched.
        Assert.True(Screenshot.Near(shots.Still.AtScreen(left + 8, top + 8), insetColour, 12), $"inset corner: {shots.Still.AtScreen(left + 8, top + 8)}");
        Assert.False(Screenshot.Near(shots.Still.AtScreen(left + width / 2, top + height / 2), insetColour, 40), "the inset shows nothing in its middle");
        Assert.True(Screenshot.Near(shots.Still.AtScreen(left + 8, top - 12), (mainColour.r, mainColour.g, mainColour.b), 12),
            $"above the inset: {shots.Still.AtScreen(left + 8, top - 12)}");
    }

    [Fact]
    public void Model_TurnsUnderAMouseDrag()
    {
        var centre = OnScreen(Layout.ModelPosition);
        const double half = 150;
        var changed = 0;
        var total = 0;
        for (var y = centre.Y - half; y < centre.Y + half; y += 6)
            for (var x = centre.X - half; x < centre.X + half; x += 6, total++)
                if (!Screenshot.Near(shots.Still.AtScreen(x, y), shots.Dragged.AtScreen(x, y), 30)) changed++;
        Assert.True(changed > total / 8, $"the model looks the same after the drag: {changed} of {total} sampled pixels changed");
        // The globe did not move with it.
        var marker = OnScreen(Layout.MarkerPosition(0));
        Assert.True(Screenshot.Near(shots.Still.AtScreen(marker.X, marker.Y), shots.Dragged.AtScreen(marker.X, marker.Y), 20));
    }

    static Screenshot Run(TemporaryFolder folder, string name, int frames, bool drag)
    {
        TestDisplay.Require();
        var shot = folder[$"{name}.png"];
        string[] arguments = ["--gallery-3d", "--device", "phone-notch", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--screenshot", shot, "--data-dir", folder[$"{name}-data"], "--cache-dir", folder[$"{name}-cache"]];
        if (!drag)
        {
            var result = PlayerProcess.DevHost.Run(arguments);
            Assert.True(result.ExitCode == 0, $"The player's window run failed: {result}");
        }
        else
        {
            using var display = PrivateDisplay.Start();
            using var running = PlayerProcess.DevHost.Start(folder, display.Environment, arguments[..^4]);
            DragAcrossModel(display, running.Id);
            Assert.True(running.WaitForExit(TimeSpan.FromMinutes(2)), "The player did not finish its frames.");
        }
        Assert.True(File.Exists(shot), $"The player exited without writing the screenshot '{shot}'.");
        KeptScreenshots.Keep(shot, Path.GetFileName(shot));
        return Screenshot.Load(shot, ScreenWidth, ScreenHeight);
    }

    /// <summary>Presses the mouse on the model in the player's window and moves it 200 screen pixels to the right.</summary>
    static void DragAcrossModel(PrivateDisplay display, int playerProcess)
    {
        var pointer = WindowPointer.Find(display, playerProcess, ScreenWidth, ScreenHeight);
        var model = OnScreen(Layout.ModelPosition);
        // Let the scene settle (the camera's move takes a second) before pressing.
        Thread.Sleep(2500);
        pointer.MoveTo(model.X, model.Y);
        Thread.Sleep(200);
        pointer.Focus();
        Thread.Sleep(300);
        pointer.Press();
        Thread.Sleep(100);
        for (var i = 0; i < 20; i++)
        {
            pointer.MoveBy(10, 0);
            Thread.Sleep(30);
        }
        pointer.Release();
    }
}
