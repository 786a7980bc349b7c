using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Benchmarks.Engine;

/// <summary>
/// Creating 5,000, 20,000 and 80,000 objects with a sprite renderer each (every second one moved under a holder
/// object), then destroying them all. The 20,000 case is the baseline: linear work makes 80,000 cost 4× as much.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ObjectCreationBenchmarks
{
    World world = null!;
    GameObject[] created = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = World.Create();
        created = new GameObject[80_000];
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Description = "5,000 objects")]
    public int Create5k() => CreateAndDestroy(5_000);

    [Benchmark(Baseline = true, Description = "20,000 objects")]
    public int Create20k() => CreateAndDestroy(20_000);

    [Benchmark(Description = "80,000 objects")]
    public int Create80k() => CreateAndDestroy(80_000);

    int CreateAndDestroy(int count) => CreateAndDestroy(world, created, count);

    /// <summary>The measured operation (the probe runs it too); returns the scene's root count at its fullest.</summary>
    internal static int CreateAndDestroy(World world, GameObject[] created, int count)
    {
        var holder = new GameObject(world, "holder");
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject(world, "sprite");
            go.AddComponent<SpriteRenderer>();
            if ((i & 1) == 1) go.transform.SetParent(holder.transform, worldPositionStays: false);
            created[i] = go;
        }
        var roots = world.Scenes.ActiveScene.rootCount;
        for (var i = 0; i < count; i += 2) EngineObject.DestroyImmediate(created[i]);
        EngineObject.DestroyImmediate(holder);
        Array.Clear(created, 0, count);
        return roots;
    }
}
