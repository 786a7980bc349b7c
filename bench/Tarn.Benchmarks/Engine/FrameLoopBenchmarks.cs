using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Benchmarks.Engine;

/// <summary>One frame of the loop with 10,000 every-frame components, against calling the same virtual methods in a plain loop.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    const int ComponentCount = 10_000;
    World world = null!;
    Ticker[] plain = null!;

    public sealed class Ticker : Component
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;

        public void Tick() => Update();
    }

    [GlobalSetup]
    public void Setup()
    {
        world = World.Create();
        plain = new Ticker[ComponentCount];
        for (var i = 0; i < ComponentCount; i++)
            plain[i] = new GameObject(world, "ticker" + i).AddComponent<Ticker>();
        // Settle first-frame callbacks and list growth so the measured frames are the steady state.
        world.Step(1f / 60f);
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = ComponentCount)]
    public void PlainVirtualCalls()
    {
        var items = plain;
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    [Benchmark(OperationsPerInvoke = ComponentCount)]
    public void EngineFrame() => world.Step(1f / 60f);
}
