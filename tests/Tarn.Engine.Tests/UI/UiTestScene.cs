using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Engine.Tests.UI;

/// <summary>A world with one overlay canvas, for UI tests; the console log is replaced by a memory sink.</summary>
internal sealed class UiTestScene : IDisposable
{
    public UiTestScene(int width = 1080, int height = 1920, float scale = 1f)
    {
        Log = new MemoryLogSink();
        EngineLog.SetSinks(Log);
        World = World.Create();
        World.Screen.Set(width, height);
        CanvasObject = new GameObject("UICanvas", withRectTransform: true);
        Canvas = CanvasObject.AddComponent<Canvas>();
        Scaler = CanvasObject.AddComponent<CanvasScaler>();
        Scaler.scaleFactor = scale;
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public GameObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public CanvasScaler Scaler { get; }

    public DrawList DrawList => World.DrawList;

    /// <summary>A child UI object with a rectangle of the given size centred at a position (canvas units, from the parent's centre).</summary>
    public T Add<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name, withRectTransform: true);
        go.transform.SetParent(parent ?? CanvasObject.transform, worldPositionStays: false);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go.AddComponent<T>();
    }

    public void Step(int frames = 1) => WorldFrames.Step(World, frames);

    public void Dispose()
    {
        World.Dispose();
        EngineLog.SetSinks(new ConsoleLogSink());
    }
}
