using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;
using Tarn.Player.Overlay;

namespace Tarn.Benchmarks.UI;

/// <summary>
/// A frame of a small UI scene (a canvas of 200 images, the event system, the pointer moving over it) with the
/// developer overlay installed and closed, against the same frame in a world without it: the closed overlay
/// should cost next to no time and no bytes.
/// </summary>
[MemoryDiagnoser]
public class DeveloperOverlayBenchmarks
{
    World plain = null!, withOverlay = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.SetSinks();
        plain = CreateWorld();
        withOverlay = CreateWorld();
        // Its font is read when it first opens, which it never does here.
        DeveloperOverlay.Install(withOverlay, "/nonexistent-fonts");
        for (var i = 0; i < 4; i++)
        {
            Frame(plain);
            Frame(withOverlay);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        withOverlay.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame without the overlay")]
    public void WithoutOverlay() => Frame(plain);

    [Benchmark(Description = "frame with the overlay installed, closed")]
    public void OverlayClosed() => Frame(withOverlay);

    void Frame(World world)
    {
        frame++;
        world.Input.SetMouse(new Vector2(100 + frame % 800, 400), false);
        world.Step(1f / 60f);
    }

    static World CreateWorld()
    {
        var world = World.Create();
        world.Screen.Set(1080, 1920);
        var canvasObject = new GameObject("UICanvas", withRectTransform: true);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        for (var i = 0; i < 200; i++)
        {
            var cell = new GameObject($"Cell{i}", withRectTransform: true);
            cell.transform.SetParent(canvasObject.transform, false);
            var rect = (RectTransform)cell.transform;
            rect.anchoredPosition = new Vector2(i % 10 * 100 - 450, i / 10 * 90 - 900);
            rect.sizeDelta = new Vector2(90, 80);
            cell.AddComponent<Image>().color = new Color(i / 200f, 0.5f, 0.5f);
        }
        new GameObject("EventSystem").AddComponent<EventSystem>();
        return world;
    }
}
