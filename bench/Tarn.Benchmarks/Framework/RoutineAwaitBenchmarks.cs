using BenchmarkDotNet.Attributes;

namespace Tarn.Benchmarks.Framework;

/// <summary>
/// Steady-state cost of awaiting a routine that completes on a later frame: 1,000 roots each await a fresh child
/// routine per frame, the child waiting one frame. One operation is one such await (child creation, body holder,
/// its next-frame wait, completion and recycling included).
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
public class RoutineAwaitBenchmarks
{
    const int Roots = 1_000;

    RoutineManager routines = null!;
    bool running;

    [GlobalSetup]
    public void Setup()
    {
        running = true;
        routines = new RoutineManager();
        for (var i = 0; i < Roots; i++) routines.Run(Parent());
        for (var i = 0; i < 3; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        running = false;
        routines.StopAll();
    }

    [Benchmark(OperationsPerInvoke = Roots, Description = "await child routine finishing next frame")]
    public void Frame()
    {
        routines.Update();
        routines.Flush();
    }

    async CTask Parent()
    {
        while (running) await Child();
    }

    static async CTask Child() => await RoutineBase.WaitForNextFrame();
}
