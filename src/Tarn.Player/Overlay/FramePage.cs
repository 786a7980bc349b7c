using System.Globalization;
using System.Numerics;
using System.Text;
using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Meshes;
using Tarn.Engine.Platform;
using Tarn.Engine.Rendering;
using Tarn.Engine.Tweening;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>
/// The frame's cost: a graph of each frame's work (from the first input hook to the last render hook) with garbage
/// collections marked, the slowest frame of the last seconds, the draw list, memory, the open bundles with their
/// reference counts, and the running routines and tweens. The graph moves every frame; the figures every few.
/// </summary>
internal sealed class FramePage
{
    public const int Bars = 120;
    const float GraphWidth = 1040, GraphHeight = 240;
    static readonly float[] Scales = [1, 2, 5, 10, 20, 50, 100, 200, 500, 1000];
    const int FiguresEvery = 15;

    static readonly Color BarColour = new(0.35f, 0.75f, 0.45f);
    static readonly Color CollectionColour = new(0.95f, 0.30f, 0.28f);

    readonly Image[] bars = new Image[Bars];
    readonly float[] workMilliseconds = new float[Bars];
    readonly bool[] collected = new bool[Bars];
    readonly Text figures;
    readonly StringBuilder text = new(1024);
    int next, frames, lastCollections = -1;

    public FramePage(OverlayWidgets widgets, RectTransform page)
    {
        Root = page;
        OverlayWidgets.Box("Graph", page, new Vector2(20, 0), new Vector2(GraphWidth, GraphHeight), new Color(0.01f, 0.01f, 0.02f));
        var step = GraphWidth / Bars;
        for (var i = 0; i < Bars; i++) bars[i] = OverlayWidgets.Box($"Bar{i}", page, new Vector2(20 + i * step, GraphHeight), new Vector2(step - 1, 0), BarColour);
        figures = widgets.Label("Figures", page, new Vector2(20, GraphHeight + 20), new Vector2(GraphWidth - 270, 600), OverlayWidgets.InkColour, TextAnchor.UpperLeft);
        widgets.Button("CopyFigures", page, new Vector2(GraphWidth - 240, GraphHeight + 20), new Vector2(260, 60), "Copy figures", CopyFigures);
    }

    public RectTransform Root { get; }

    /// <summary>The work that fills the graph's height: the least of 1, 2, 5, 10, … ms that holds the slowest frame.</summary>
    public float GraphMilliseconds { get; private set; } = Scales[0];

    /// <summary>The slowest frame's work among the kept ones, in milliseconds.</summary>
    public float SlowestMilliseconds { get; private set; }

    /// <summary>Records one frame's work and redraws the graph (and every few frames the figures).</summary>
    public void Record(World world, float milliseconds, bool showing)
    {
        var collections = GC.CollectionCount(0);
        workMilliseconds[next] = milliseconds;
        collected[next] = lastCollections >= 0 && collections != lastCollections;
        lastCollections = collections;
        next = (next + 1) % Bars;
        if (!showing) return;
        var slowest = 0f;
        for (var i = 0; i < Bars; i++) slowest = MathF.Max(slowest, workMilliseconds[i]);
        GraphMilliseconds = FullScale(slowest);
        for (var i = 0; i < Bars; i++)
        {
            // Oldest on the left; a frame with a collection is a full red bar.
            var slot = (next + i) % Bars;
            var height = collected[slot] ? GraphHeight : Math.Clamp(workMilliseconds[slot] / GraphMilliseconds * GraphHeight, 1, GraphHeight);
            var rect = bars[i].rectTransform;
            rect.sizeDelta = new Vector2(rect.sizeDelta.X, height);
            rect.anchoredPosition = new Vector2(rect.anchoredPosition.X, -(GraphHeight - height));
            bars[i].color = collected[slot] ? CollectionColour : BarColour;
        }
        SlowestMilliseconds = slowest;
        if (frames++ % FiguresEvery == 0) figures.text = Describe(world, milliseconds);
    }

    static float FullScale(float slowest)
    {
        foreach (var scale in Scales)
            if (slowest <= scale) return scale;
        return Scales[^1];
    }

    /// <summary>The figures as they stand, to the clipboard and the log: for a report of a slow or heavy screen.</summary>
    void CopyFigures()
    {
        var shown = figures.text;
        Application.systemCopyBuffer = shown;
        EngineLog.Info("Developer overlay: frame figures: " + shown.TrimEnd().ReplaceLineEndings("; "));
    }

    string Describe(World world, float milliseconds)
    {
        var c = CultureInfo.InvariantCulture;
        var meshes = world.FindService<MeshRenderSystem>()?.DrawList;
        var drawList = world.DrawList;
        text.Clear();
        text.Append(c, $"Frame work {milliseconds:0.00} ms\n");
        text.Append(c, $"Slowest of {Bars} frames {SlowestMilliseconds:0.00} ms, graph {GraphMilliseconds:0} ms\n");
        text.Append(c, $"Collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)} (red bars)\n");
        text.Append(c, $"UI draw list: {drawList.VertexCount} vertices, {drawList.IndexCount / 3} triangles, {drawList.BatchCount} draw calls\n");
        text.Append(c, $"Mesh draw list: {meshes?.ItemCount ?? 0} draw calls\n");
        text.Append(c, $"Managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, process {Environment.WorkingSet / 1048576.0:0.0} MB\n");
        text.Append(c, $"Routines {world.RunningRoutineCount}, tweens {TweenRunner.For(world).ActiveCount}\n");
        var bundles = AssetBundleManager.LoadedBundles;
        text.Append(c, $"Bundles open {bundles.Count}:\n");
        var listed = 0;
        foreach (var (name, bundle) in bundles)
        {
            if (listed++ == 8)
            {
                text.Append(c, $"  … and {bundles.Count - 8} more\n");
                break;
            }
            text.Append(c, $"  {name} ×{bundle.m_ReferencedCount}\n");
        }
        return text.ToString();
    }
}
