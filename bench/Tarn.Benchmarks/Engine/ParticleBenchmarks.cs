using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Benchmarks.Engine;

/// <summary>
/// One frame of a UI with 10 particle effects holding 1,000 live particles between them (each emits 100 a second
/// and each particle lives a second, so particles are born and die every frame), against the same UI whose 10
/// effects are idle. The difference is what simulating and drawing the particles costs; a running effect must
/// allocate nothing per frame.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    const int Effects = 10;
    const int LivePerEffect = 100;
    const float Frame = 1f / 60f;

    World idle = null!;
    World running = null!;
    readonly List<ParticleSystem> effects = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        idle = Build(emitting: false);
        running = Build(emitting: true);
        // Two seconds: every effect has reached its steady 100 live particles and every buffer has grown.
        for (var i = 0; i < 120; i++)
        {
            idle.Step(Frame);
            running.Step(Frame);
        }
        var live = effects.Sum(e => e.particleCount);
        if (live < Effects * LivePerEffect * 0.95) throw new InvalidOperationException($"Only {live} particles are live after the warm-up.");
    }

    World Build(bool emitting)
    {
        var world = World.Create();
        world.Screen.Set(1080, 1920);
        new GameObject("Main Camera").AddComponent<Camera>().isMainCamera = true;
        var canvasObject = new GameObject("UICanvas", withRectTransform: true);
        canvasObject.AddComponent<Canvas>();
        var sprite = Sprite.Create(new Texture2D(16, 16, "spark"));
        for (var i = 0; i < Effects; i++)
        {
            var panel = new GameObject($"Panel{i}", withRectTransform: true);
            panel.transform.SetParent(canvasObject.transform, false);
            var rect = (RectTransform)panel.transform;
            rect.anchoredPosition = new Vector2((i % 5) * 200 - 400, (i / 5) * 600 - 300);
            rect.sizeDelta = new Vector2(180, 500);
            panel.AddComponent<Image>();
            var effectObject = new GameObject($"Effect{i}", withRectTransform: true);
            effectObject.transform.SetParent(panel.transform, false);
            var effect = effectObject.AddComponent<ParticleSystem>();
            effect.sprite = sprite;
            effect.emissionRate = LivePerEffect;
            effect.startLifetime = 1f;
            effect.startSpeed = 200;
            effect.spread = 60;
            effect.gravity = new Vector2(0, -300);
            effect.colorOverLifetime = [Color.White, new Color(1, 0.5f, 0.2f, 0)];
            effect.sortingOrder = 1;
            effect.playOnAwake = emitting;
            if (emitting) effects.Add(effect);
        }
        return world;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running.Dispose();
        idle.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame, 10 idle effects")]
    public int IdleFrame()
    {
        idle.Step(Frame);
        return idle.DrawList.VertexCount;
    }

    [Benchmark(Description = "frame, 10 effects with 1,000 live particles")]
    public int RunningFrame()
    {
        running.Step(Frame);
        return running.DrawList.VertexCount;
    }
}
