/*
 * Checks particle emission, motion, drawing and allocation by stepping a world in fixed frames or
 * by advancing one effect directly with Simulate. A shared helper creates the effect with a fixed
 * seed and no spread, which lets the tests state exact counts, velocities and positions. Tests
 * that look at drawing add a main camera or a canvas scene and then read the draw list after a
 * step.
 */
using System.Numerics;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tests.UI;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    const float Frame = 1f / 60f;

    /// <summary>
    /// With a parent the object gets a RectTransform and is attached before the component is added,
    /// keeping its local values; without one it is a plain world object.
    /// </summary>
    static ParticleSystem Effect(Transform? parent = null)
    {
        var go = new GameObject("Effect", withRectTransform: parent is not null);
        if (parent is not null) go.transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.randomSeed = 7;
        ps.spread = 0;
        return ps;
    }

    [Fact]
    public void RateAndBursts_EmitOnGameTime_AndLoopingRepeatsTheBursts()
    {
        using var world = World.Create();
        var ps = Effect();
        ps.emissionRate = 30;
        ps.startLifetime = 10;
        ps.duration = 1;
        // The bursts are listed out of time order on purpose of coverage: the second fires at 0 s
        // and 0.25 s, before the first at 0.5 s. One full cycle gives 30 by rate, 20 and 2 x 5, so
        // 60.
        ps.bursts = [new ParticleBurst(0.5f, 20), new ParticleBurst(0f, 5, cycles: 2, interval: 0.25f)];
        // Emission must start at Play, not at the first step, or the frame counts below would be
        // off by one.
        ps.playOnAwake = false;
        world.Step(Frame);
        Assert.False(ps.isPlaying);
        ps.Play();

        // Just under one cycle: 29 by rate, 20 at 0.5 s, 5 at 0 s and 5 at 0.25 s.
        for (var i = 0; i < 59; i++) world.Step(Frame);
        Assert.Equal(59, ps.particleCount);

        // Paused game time emits nothing and ages nothing.
        world.Time.TimeScale = 0;
        for (var i = 0; i < 30; i++) world.Step(Frame);
        Assert.Equal(59, ps.particleCount);

        // The second cycle repeats the bursts.
        world.Time.TimeScale = 1;
        for (var i = 0; i < 60; i++) world.Step(Frame);
        // Game time is now 119 frames, about 1.98 s: 59 by rate and two sets of 30 from bursts
        // make 119. One either way is allowed for rounding, and the 10 s lifetime means none has
        // died.
        Assert.InRange(ps.particleCount, 118, 120);
    }

    [Fact]
    public void Particles_MoveFallAndDie_AndAFinishedOneShotStopsPlaying()
    {
        using var world = World.Create();
        var ps = Effect();
        ps.playOnAwake = false;
        ps.loop = false;
        ps.emissionRate = 0;
        ps.startSpeed = 100;
        ps.gravity = new Vector2(0, -100);
        ps.startLifetime = 0.5f;
        ps.Play();
        ps.Emit(3);
        ps.Simulate(0.25f);
        // The buffer has room for eight; the returned count, three, tells how many entries are
        // filled.
        Span<Particle> live = stackalloc Particle[8];
        Assert.Equal(3, ps.GetParticles(live));
        // Straight up at 100 units/s, slowed by gravity after the first step.
        Assert.Equal(new Vector2(0, 100 - 25), live[0].velocity);
        Assert.Equal(0, live[0].position.X, 3);
        // Velocity is updated before position, so the whole 0.25 s step moves at the new speed:
        // 100 - 100 x 0.25 = 75, then 75 x 0.25 = 18.75. The other order would give 25.
        Assert.Equal(75 * 0.25f, live[0].position.Y, 3);

        // Age reaches 0.25 + 0.3 = 0.55 s, past the 0.5 s lifetime.
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.particleCount);
        ps.Simulate(5f);  // the single cycle ends
        Assert.False(ps.isPlaying);

        // Playing a finished one-shot starts it over: its burst comes again.
        ps.bursts = [new ParticleBurst(0.1f, 4)];
        ps.Play();
        // The burst at 0.1 s falls inside this step only if Play set the effect's clock back to
        // the start.
        ps.Simulate(0.2f);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void MaxParticles_CapsEmission_AndColourOverLifeBlendsItsKeys()
    {
        using var world = World.Create();
        var ps = Effect();
        ps.maxParticles = 10;
        ps.emissionRate = 0;
        ps.startLifetime = 1;
        ps.startSpeed = 0;
        ps.colorOverLifetime = [Color.White, Color.Red, new Color(0, 0, 1, 0)];
        ps.startColor = new Color(1, 1, 1, 1);
        world.Step(Frame);
        ps.Emit(25);
        Assert.Equal(10, ps.particleCount);

        // Three keys spread evenly lie at 0, 0.5 and 1 of the lifetime, so 0.75 blends the last
        // two equally: (0.5, 0, 0.5, 0.5), which rounds to 128 in bytes.
        ps.Simulate(0.75f);  // halfway between red and clear blue
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().isMainCamera = true;
        world.Screen.Set(100, 100);
        // A step of zero length draws the frame without ageing the particles, so the colour stays
        // at 0.75 of life.
        world.Step(0);
        var first = world.DrawList.Vertices[0].Color;
        Assert.Equal(new Color32(128, 0, 128, 128), first);
        // Ten particles at six vertices each.
        Assert.Equal(60, world.DrawList.Vertices.Length);
    }

    [Fact]
    public void UnderACanvas_AnEffectSortsAmongCanvases_ByItsLayerAndOrder()
    {
        using var scene = new UiTestScene(1000, 1000);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().isMainCamera = true;

        // Each panel carries its own canvas with its own order, and its texture bears the panel's
        // name so that batches can be recognised in the draw list.
        RawImage Panel(string name, int order)
        {
            var image = scene.Add<RawImage>(name, Vector2.Zero, new Vector2(100, 100));
            image.texture = new Texture2D(4, 4, name);
            var canvas = image.gameObject.AddComponent<Canvas>();
            canvas.overrideSorting = true;
            canvas.sortingOrder = order;
            return image;
        }
        var below = Panel("below", 1);
        Panel("above", 3);
        var ps = Effect(below.transform);
        // The effect is a child of the panel with order 1, yet its own order 2 must place it after
        // that panel and before the one with order 3.
        ps.sortingOrder = 2;
        ps.sprite = Sprite.Create(new Texture2D(4, 4, "spark"));
        ps.emissionRate = 0;
        scene.Step();
        ps.Emit(4);
        scene.Step();

        var order = scene.DrawList.Batches.ToArray().Select(b => b.Texture!.name).ToArray();
        Assert.Equal(["below", "spark", "above"], order);
        Assert.Equal(24, scene.DrawList.Batches[1].VertexCount);
        // The particles sit at the effect's object: the centre of the screen.
        Assert.Equal(500, scene.DrawList.Vertices[scene.DrawList.Batches[1].FirstVertex].Position.X + 5, 1);
    }

    [Fact]
    public void ARunningEffect_AllocatesNothingPerFrame()
    {
        using var scene = new UiTestScene(1000, 1000);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.AddComponent<Camera>().isMainCamera = true;
        var holder = scene.Add<Image>("Panel", Vector2.Zero, new Vector2(100, 100));
        var ps = Effect(holder.transform);
        ps.sprite = Sprite.Create(new Texture2D(4, 4, "spark"));
        ps.emissionRate = 100;
        ps.colorOverLifetime = [Color.White, Color.Clear];
        ps.gravity = new Vector2(0, -50);
        ps.bursts = [new ParticleBurst(0.5f, 10)];
        ps.duration = 1;
        // Running first keeps start-up allocations out of the measurement.
        scene.Step(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // A live particle count in this range proves that the effect was working while measured,
        // so zero bytes is not the result of an idle system.
        Assert.InRange(ps.particleCount, 90, 115);
        Assert.Equal(0, allocated);
    }
}
