using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Benchmarks.Map;

/// <summary>
/// One frame of 200 figures walking four-point paths: with the path walker on the engine's path tween (facing and
/// animation included), against a hand-written component that moves its figure along the same path at the same speed.
/// </summary>
[MemoryDiagnoser]
public class PathWalkerBenchmarks
{
    const int Walkers = 200;
    static readonly Vector3[] Path = [new(0, 0, 0), new(300, 200, 0), new(600, -100, 0), new(900, 300, 0)];

    World plainWorld = null!, walkerWorld = null!;

    /// <summary>The least a walker can do: move along the polyline at constant speed, back and forth.</summary>
    public sealed class PlainWalker : Component
    {
        public float Seconds = 6f;
        float t;

        protected internal override void Update()
        {
            t += gameObject.World.Time.DeltaTime;
            var phase = t / Seconds % 2f;
            var f = phase <= 1f ? phase : 2f - phase;
            var segment = Math.Min((int)(f * (Path.Length - 1)), Path.Length - 2);
            var local = f * (Path.Length - 1) - segment;
            transform.localPosition = Vector3.Lerp(Path[segment], Path[segment + 1], local);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        plainWorld = World.Create();
        for (var i = 0; i < Walkers; i++) Figure(plainWorld, i).AddComponent<PlainWalker>();
        Settle(plainWorld);

        walkerWorld = World.Create();
        for (var i = 0; i < Walkers; i++)
        {
            var figure = Figure(walkerWorld, i);
            var walker = new GameObject(walkerWorld, "path" + i).AddComponent<PathGim>();
            walker.SetData(false, Path, 6f, MoveType.Back, [AniType.RightUp, AniType.RightDown, AniType.RightUp]);
            walker.SetAni(figure.transform);
        }
        Settle(walkerWorld);
    }

    static GameObject Figure(World world, int i)
    {
        var figure = new GameObject(world, "figure" + i);
        figure.AddComponent<SpriteRenderer>();
        figure.AddComponent<Animator>();
        return figure;
    }

    static void Settle(World world)
    {
        for (var i = 0; i < 3; i++) world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plainWorld.Dispose();
        walkerWorld.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void HandWrittenWalkers() => plainWorld.Step(1f / 60f);

    [Benchmark]
    public void PathGimWalkers() => walkerWorld.Step(1f / 60f);
}
