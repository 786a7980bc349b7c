/*
 * Measures RenderSystem.OnFrame on a canvas of image and text pairs, once with the scene left
 * alone and once after giving every text a new label. Setup builds the scene, runs both passes to
 * warm up, then snapshots the resulting vertices for the copy baseline. The benchmarks call
 * OnFrame directly instead of stepping the world, so the rest of a frame stays out of the figures.
 * The label sets and the flip flag carry over from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using TextComponent = Tarn.Engine.UI.Text;

namespace Tarn.Benchmarks.UI;

/// <summary>
/// The end-of-frame pass for 2,000 and 20,000 UI elements (half sliced images, half short texts): when nothing
/// changed since the last frame, and when every text changed. The baseline copies the same number of vertices into a plain array,
/// the least any pass that hands vertices to a backend must do.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks
{
    const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    World world = null!;
    RenderSystem renderSystem = null!;
    readonly List<TextComponent> texts = [];
    /// <summary>
    /// Two labels per row, indexed like texts. They differ in every row ("Item 3" against "Gold
    /// 21"), so swapping sets changes each text.
    /// </summary>
    string[] labelsA = [], labelsB = [];
    bool flip;

    /// <summary>UI elements: one sliced image and one text per row.</summary>
    [Params(2_000, 20_000)]
    public int Elements { get; set; } = 2_000;
    DrawVertex[] source = [], target = [];

    [GlobalSetup]
    public void Setup()
    {
        if (!File.Exists(FontPath)) throw new InvalidOperationException($"{FontPath} is missing: apt-get install -y fonts-dejavu-core");
        EngineLog.SetSinks();
        world = World.Create();
        world.Screen.Set(1080, 1920);
        var canvasObject = new GameObject("UICanvas", withRectTransform: true);
        canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080, 1920);
        var font = Font.FromFile(FontPath);
        var texture = new Texture2D(64, 64, "panel");
        // The border of 8 on each side leaves a 48 by 48 centre, which gives the Sliced image type
        // below something to slice.
        var sprite = Sprite.Create(texture, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100f, new Vector4(8, 8, 8, 8));
        // Each row holds two elements, an image and its label, so 2,000 elements make 1,000 rows.
        var rows = Elements / 2;
        labelsA = new string[rows];
        labelsB = new string[rows];
        for (var i = 0; i < rows; i++)
        {
            var row = new GameObject($"Row{i}", withRectTransform: true);
            row.transform.SetParent(canvasObject.transform, false);
            var rowRect = (RectTransform)row.transform;
            rowRect.anchoredPosition = new Vector2((i % 10) * 100 - 450, (i / 10 % 100) * 18 - 900);
            rowRect.sizeDelta = new Vector2(96, 16);
            var image = row.AddComponent<Image>();
            image.sprite = sprite;
            image.type = Image.Type.Sliced;

            var label = new GameObject($"Label{i}", withRectTransform: true);
            label.transform.SetParent(row.transform, false);
            ((RectTransform)label.transform).sizeDelta = new Vector2(96, 16);
            var text = label.AddComponent<TextComponent>();
            text.font = font;
            text.fontSize = 12;
            labelsA[i] = $"Item {i}";
            labelsB[i] = $"Gold {i * 7}";
            text.text = labelsA[i];
            texts.Add(text);
        }
        renderSystem = RenderSystem.Of(world);
        // Warm up: rasterise both label sets' glyphs and grow every buffer.
        for (var i = 0; i < 4; i++) EveryTextChanged();
        // The last warm-up call left the "Item" labels showing; this further frame has no changes,
        // and the snapshot is taken from it.
        Unchanged();
        source = world.DrawList.Vertices.ToArray();
        // Sized from the snapshot, because CopyTo throws when the target is shorter than the
        // source.
        target = new DrawVertex[source.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, Description = "copy the same vertices into an array")]
    public int CopyVertices()
    {
        source.AsSpan().CopyTo(target);
        return target.Length;
    }

    [Benchmark(Description = "draw list, nothing changed")]
    public int Unchanged()
    {
        renderSystem.OnFrame(world);
        // Returning the count gives the harness a result to consume.
        return world.DrawList.VertexCount;
    }

    [Benchmark(Description = "draw list, every text changed")]
    public int EveryTextChanged()
    {
        // Flipping first matters: the rows start with labelsA, so the first call must pick
        // labelsB. Assigning the set already shown would leave nothing changed to measure.
        flip = !flip;
        var labels = flip ? labelsB : labelsA;
        for (var i = 0; i < texts.Count; i++) texts[i].text = labels[i];
        renderSystem.OnFrame(world);
        return world.DrawList.VertexCount;
    }
}
