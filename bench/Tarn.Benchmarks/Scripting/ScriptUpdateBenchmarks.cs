using BenchmarkDotNet.Attributes;
using Tarn.Scripting;

namespace Tarn.Benchmarks.Scripting;

/// <summary>
/// The per-frame hot-fix update: an invocation context with a pushed float (the host's path) against a plain
/// delegate bound to the same static method. Budget: 0 bytes per call.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptUpdateBenchmarks
{
    private ScriptDomain _domain = null!;
    private ScriptMethod _update = null!;
    private Action<float> _delegate = null!;

    [GlobalSetup]
    public void Setup()
    {
        _domain = BenchHotFix.LoadDomain();
        _update = _domain.GetMethod(BenchHotFix.MainType, "Update", 1);
        _delegate = _update.Method.CreateDelegate<Action<float>>();
    }

    [GlobalCleanup]
    public void Cleanup() => _domain.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainDelegate() => _delegate(0.016f);

    [Benchmark]
    public void InvocationContext()
    {
        using var context = _update.BeginInvoke();
        context.PushFloat(0.016f);
        context.Invoke();
    }
}
