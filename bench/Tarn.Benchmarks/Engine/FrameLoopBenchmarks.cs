using BenchmarkDotNet.Attributes;
using Tarn.Engine;

namespace Tarn.Benchmarks.Engine;

/// <summary>
/// One frame of the loop with 10,000 every-frame components of four types, against the least any loop must do:
/// calling their virtual every-frame method over a <see cref="Component"/> array. Four types keep the call site
/// polymorphic, as the engine's own is, so neither side can devirtualise and inline it away.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    const int ComponentCount = 10_000;
    World world = null!;
    Component[] plain = null!;

    public sealed class TickerA : Component { public int Ticks; protected internal override void Update() => Ticks++; }
    public sealed class TickerB : Component { public int Ticks; protected internal override void Update() => Ticks += 2; }
    public sealed class TickerC : Component { public int Ticks; protected internal override void Update() => Ticks += 3; }
    public sealed class TickerD : Component { public int Ticks; protected internal override void Update() => Ticks += 4; }

    [GlobalSetup]
    public void Setup()
    {
        world = World.Create();
        plain = new Component[ComponentCount];
        for (var i = 0; i < ComponentCount; i++)
        {
            var go = new GameObject(world, "ticker" + i);
            plain[i] = (i % 4) switch
            {
                0 => go.AddComponent<TickerA>(),
                1 => go.AddComponent<TickerB>(),
                2 => go.AddComponent<TickerC>(),
                _ => go.AddComponent<TickerD>(),
            };
        }
        // Settle first-frame callbacks and list growth so the measured frames are the steady state.
        world.Step(1f / 60f);
        world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = ComponentCount, Description = "virtual Update over Component[]")]
    public void PlainVirtualCalls()
    {
        var items = plain;
        for (var i = 0; i < items.Length; i++) items[i].Update();
    }

    [Benchmark(OperationsPerInvoke = ComponentCount, Description = "World.Step")]
    public void EngineFrame() => world.Step(1f / 60f);
}
