/*
 * Compares three ways of creating the same UI tree: by hand, from a parsed ObjectTemplate, and by
 * copying a live object. Setup parses the JSON from BuildJson once and keeps one instance as the
 * source for copying. All three benchmarks work in the same world and destroy their tree before
 * returning, so the destruction is part of each timing and trees do not pile up. ByHand and
 * BuildJson describe the same tree and must be changed together.
 */
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Engine.Serialization;

namespace Tarn.Benchmarks.Engine;

/// <summary>
/// Instantiating a 200-object UI template (rect transforms, two components each, an internal reference per object)
/// against building the same tree by hand with new GameObject / AddComponent and field assignments.
/// </summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    const int Rows = 20;
    const int CellsPerRow = 9;

    World world = null!;
    ObjectTemplate template = null!;
    GameObject liveOriginal = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = World.Create();
        var registry = new ComponentTypeRegistry();
        // The JSON names its components by type, so both types are registered before parsing.
        registry.Register<BenchCell>();
        registry.Register<BenchLabel>();
        template = ObjectTemplate.Parse(BuildJson(), "Grid", components: registry);
        // One root plus 20 rows of one row object and 9 cells: 1 + 20 * 10 = 201. A mismatch stops
        // the run, since the benchmarks would then compare trees of different sizes.
        if (template.ObjectCount != 1 + Rows * (1 + CellsPerRow)) throw new InvalidOperationException($"Template has {template.ObjectCount} objects.");
        // FromLiveObject copies this instance on each call, so it must stay alive until Cleanup.
        liveOriginal = template.Instantiate();
        liveOriginal.SetActive(false);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, Description = "by hand: new GameObject + AddComponent")]
    public GameObject ByHand()
    {
        var root = new GameObject(world, "Grid", withRectTransform: true);
        // The root stays inactive while the tree is built and is activated only after the last
        // field is assigned.
        root.SetActive(false);
        for (var r = 0; r < Rows; r++)
        {
            var row = new GameObject(world, $"Row{r}", withRectTransform: true);
            row.transform.SetParent(root.transform, worldPositionStays: false);
            var rowRect = (RectTransform)row.transform;
            rowRect.anchorMin = new Vector2(0, 1);
            rowRect.anchorMax = new Vector2(1, 1);
            rowRect.sizeDelta = new Vector2(0, 40);
            // Rows are stacked downwards 40 units apart, so row 3 sits at y = -120.
            rowRect.anchoredPosition = new Vector2(0, -40 * r);
            BenchLabel? first = null;
            for (var c = 0; c < CellsPerRow; c++)
            {
                var cell = new GameObject(world, $"Cell{c}", withRectTransform: true);
                cell.transform.SetParent(row.transform, worldPositionStays: false);
                var rect = (RectTransform)cell.transform;
                rect.sizeDelta = new Vector2(36, 36);
                rect.anchoredPosition = new Vector2(40 * c, 0);
                var b = cell.AddComponent<BenchCell>();
                b.index = c;
                b.tint = new Color(1, 0.5f, 0.25f, 1);
                b.tags = ["a", "b"];
                var label = cell.AddComponent<BenchLabel>();
                label.text = "Cell";
                label.size = 18;
                // The first label of the row is kept and shared: cell 0 points to its own label
                // and cells 1 to 8 point to that same one. This matches the "Row/Cell0#BenchLabel"
                // reference in the JSON.
                first ??= label;
                b.label = first;
            }
        }
        root.SetActive(true);
        EngineObject.DestroyImmediate(root);
        return root;
    }

    [Benchmark(Description = "ObjectTemplate.Instantiate")]
    public GameObject FromTemplate()
    {
        var root = template.Instantiate();
        EngineObject.DestroyImmediate(root);
        return root;
    }

    [Benchmark(Description = "Instantiate(live object)")]
    public GameObject FromLiveObject()
    {
        var root = Instantiation.Instantiate(liveOriginal);
        EngineObject.DestroyImmediate(root);
        return root;
    }

    /// <summary>
    /// Writes rows and cells in nested loops, putting a comma before each element but the first so
    /// that the arrays stay valid JSON.
    /// </summary>
    static string BuildJson()
    {
        var json = new StringBuilder();
        json.Append("""{"name": "Grid", "rectTransform": {}, "children": [""");
        for (var r = 0; r < Rows; r++)
        {
            if (r > 0) json.Append(',');
            // With three dollar signs, only triple braces start a value, so the single and double
            // JSON braces are literal text. Row 2 gets "y": -80.
            json.Append($$$"""{"name": "Row{{{r}}}", "rectTransform": {"anchorMin": {"x": 0, "y": 1}, "anchorMax": {"x": 1, "y": 1}, "sizeDelta": {"x": 0, "y": 40}, "anchoredPosition": {"x": 0, "y": {{{-40 * r}}}}}, "children": [""");
            for (var c = 0; c < CellsPerRow; c++)
            {
                if (c > 0) json.Append(',');
                // Keep the spaces between the closing braces after the label reference: three
                // adjacent ones would be read as the end of an interpolated value and would not
                // compile.
                json.Append($$$"""
                    {"name": "Cell{{{c}}}", "rectTransform": {"sizeDelta": {"x": 36, "y": 36}, "anchoredPosition": {"x": {{{40 * c}}}, "y": 0}},
                     "components": [
                       {"type": "BenchCell", "fields": {"index": {{{c}}}, "tint": {"r": 1, "g": 0.5, "b": 0.25, "a": 1}, "tags": ["a", "b"], "label": {"ref": "Row{{{r}}}/Cell0#BenchLabel"} } },
                       {"type": "BenchLabel", "fields": {"text": "Cell", "size": 18}}
                     ]}
                    """);
            }
            json.Append("]}");
        }
        json.Append("]}");
        return json.ToString();
    }
}

/// <summary>
/// Its fields cover different kinds of data to fill in: a number, a struct, a list and a reference
/// to another component.
/// </summary>
public sealed class BenchCell : Component
{
    public int index;
    public Color tint;
    public List<string> tags = [];
    public BenchLabel? label;

    /// <summary>
    /// Gives each cell a callback with a visible effect: an index assigned as 3 reads 4 once Awake
    /// has run.
    /// </summary>
    protected internal override void Awake() => index++;
}

public sealed class BenchLabel : Component
{
    public string text = "";
    public int size;
}
