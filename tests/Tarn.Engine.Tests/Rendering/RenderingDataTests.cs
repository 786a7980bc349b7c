/*
 * Exercises camera conversions, sorting layers, sprite animation, audio playback and lightmap
 * data, with one independent test for each. Every test creates its own world and disposes it at
 * the end, and the animation and audio tests move time forward with explicit steps. Expected
 * values follow by arithmetic from the sizes, rates and lengths set at the top of each test.
 */
using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Tests.Rendering;

public class RenderingDataTests
{
    [Fact]
    public void Camera_ConvertsBetweenWorldScreenAndViewport_InsideItsViewportRect()
    {
        using var world = World.Create();
        world.Screen.Set(1000, 2000);
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(10, 20, -10);
        cam.orthographicSize = 5;
        cam.rect = new Rect(0.5f, 0, 0.5f, 0.5f); // right half of the lower half: 500 x 1000 pixels
        Assert.Same(cam, Camera.main);

        // The viewport is 1000 pixels high and shows 2 x 5 units, hence 100 pixels a unit.
        Assert.Equal(100f, cam.PixelsPerUnit);
        // The camera's own position maps to the centre of its viewport: 500 + 250 across and 500
        // up. The third value is the distance from the camera, 0 - (-10) = 10.
        Assert.Equal(new Vector3(750, 500, 10), cam.WorldToScreenPoint(new Vector3(10, 20, 0)));
        // One unit right adds 100 pixels and two units down take away 200.
        Assert.Equal(new Vector3(850, 300, 10), cam.WorldToScreenPoint(new Vector3(11, 18, 0)));
        Assert.Equal(new Vector3(11, 18, 0), cam.ScreenToWorldPoint(new Vector3(850, 300, 10)));
        // Viewport coordinates are relative to the camera's rect, not the screen: (750 - 500) /
        // 500 and 500 / 1000.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0), cam.ScreenToViewportPoint(new Vector3(750, 500, 0)));
        // The lower left corner lies half a view away from the centre: 10 - 2.5 and 20 - 5. Depth
        // 10 from z = -10 gives 0.
        Assert.Equal(new Vector3(7.5f, 15, 0), cam.ViewportToWorldPoint(new Vector3(0, 0, 10)));

        cam.enabled = false;
        Assert.Null(Camera.main);
    }

    [Fact]
    public void SortingLayers_DefaultFirst_UINodeNamesFromTheHierarchy_UnknownNamesWarnOnce()
    {
        var log = new MemoryLogSink();
        // The sinks outlive this test, so the finally block puts a console sink back even when an
        // assertion fails.
        EngineLog.SetSinks(log);
        try
        {
            using var world = World.Create();
            var layers = SortingLayers.Of(world);
            layers.Define(["Map", "Default", "Effects"]);
            var root = new GameObject("UIRoot", withRectTransform: true);
            foreach (var n in new[] { "UIMain", "Panel", "UIPopup" })
                new GameObject(n, withRectTransform: true).transform.SetParent(root.transform, false);
            layers.AddFromHierarchy(root.transform);
            // Default moves to the front although it was defined second, the others keep their
            // order, and hierarchy names follow. Panel is left out, and so is the root itself.
            Assert.Equal(["Default", "Map", "Effects", "UIMain", "UIPopup"], layers.Names);
            Assert.Equal(4, layers.GetLayerValue("UIPopup"));
            Assert.Equal(0, layers.GetLayerValue("Missing"));
            // The repeated lookup is needed for the check below: two misses, both answered with 0,
            // may log one warning only.
            Assert.Equal(0, layers.GetLayerValue("Missing"));
            Assert.Single(log.Messages(LogSeverity.Warning));
        }
        finally { EngineLog.SetSinks(new ConsoleLogSink()); }
    }

    [Fact]
    public void Animator_PlaysFramesAtItsRate_AndTransitionsOnIntegerConditions()
    {
        using var world = World.Create();
        var tex = new Texture2D(8, 8);
        // Frames share one texture and differ by name, which is how the test tells which frame is
        // showing.
        Sprite S(string n) => Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), name: n);
        var idle = new AnimatorState { name = "Idle", frames = [S("idle0"), S("idle1")], frameRate = 10 };
        var walk = new AnimatorState { name = "Walk", frames = [S("walk0"), S("walk1"), S("walk2")], frameRate = 10 };
        var controller = new AnimatorController
        {
            parameters = { ["Move"] = 0 },
            states = [idle, walk],
            transitions =
            [
                new AnimatorTransition { from = "Idle", to = "Walk", conditions = [new AnimatorCondition("Move", AnimatorConditionMode.NotEqual, 0)] },
                new AnimatorTransition { from = "Walk", to = "Idle", conditions = [new AnimatorCondition("Move", AnimatorConditionMode.Equals, 0)] },
            ],
        };
        var go = new GameObject("Soldier");
        var sr = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Assigning the controller shows the first frame of the first state at once, before any
        // step.
        Assert.Equal("idle0", sr.sprite!.name);

        for (var i = 0; i < 3; i++) world.Step(0.05f);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal("idle1", sr.sprite!.name); // 0.15 s at 10 frames a second

        animator.SetInteger("Move", 2);
        Assert.Equal(2, animator.GetInteger("Move"));
        world.Step(0.05f);
        Assert.Equal("Walk", animator.currentStateName);
        // The step that made the transition already counts as 0.05 s of the walk, and these six
        // add 0.30 s.
        for (var i = 0; i < 6; i++) world.Step(0.05f); // 0.35 s into the walk: frame 3 wraps to 0
        Assert.Equal("walk0", sr.sprite!.name);

        animator.SetInteger("Move", 0);
        world.Step(0.05f);
        Assert.Equal("Idle", animator.currentStateName);
    }

    [Fact]
    public void AudioSource_PlaysForTheClipLength_UnlessLooping()
    {
        using var world = World.Create();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.playOnAwake = false;
        // 500 samples on one channel at 1000 a second last 0.5 s, so the source still plays after
        // 0.4 s and has stopped by 0.6 s.
        source.clip = AudioClip.Create("jingle", 1, 1000, new float[500]);
        // Volume is limited to 1 at the top, so 3 reads back as 1.
        source.volume = 3f;
        Assert.Equal(1f, source.volume);
        source.Play();
        for (var i = 0; i < 4; i++) world.Step(0.1f);
        Assert.True(source.isPlaying);
        for (var i = 0; i < 2; i++) world.Step(0.1f);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        // 1.2 s is more than two clip lengths, so only looping can keep the source playing.
        for (var i = 0; i < 12; i++) world.Step(0.1f);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Renderers_KeepLightmapIndexAndScaleOffset_LightmapSettingsHoldTheMaps()
    {
        using var world = World.Create();
        var r = new GameObject("Rock").AddComponent<SpriteRenderer>();
        // A renderer starts with index -1, which is distinct from the first map at index 0.
        Assert.Equal(-1, r.lightmapIndex);
        r.lightmapIndex = 2;
        r.lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        // Reading through the base type shows that the values belong to Renderer and that the
        // lookup finds a derived component.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), r.GetComponent<Renderer>()!.lightmapScaleOffset);
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = new Texture2D(4, 4) }];
        Assert.Single(LightmapSettings.lightmaps);
        // Assigning null must read back as an empty collection, so callers can go through it
        // without a null check.
        LightmapSettings.lightmaps = null!;
        Assert.Empty(LightmapSettings.lightmaps);
    }
}
