using BenchmarkDotNet.Attributes;
using Tarn.Scripting;

namespace Tarn.Benchmarks.Scripting;

/// <summary>
/// A by-name call (type and method looked up in the domain's tables on every call) against a call of the
/// handle resolved once, both with the same preallocated argument array.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class ScriptInvokeBenchmarks
{
    private readonly object?[] _arguments = [0.016f];
    private ScriptDomain _domain = null!;
    private ScriptMethod _update = null!;

    [GlobalSetup]
    public void Setup()
    {
        _domain = BenchHotFix.LoadDomain();
        _update = _domain.GetMethod(BenchHotFix.MainType, "Update", 1);
    }

    [GlobalCleanup]
    public void Cleanup() => _domain.Dispose();

    [Benchmark(Baseline = true)]
    public object? CachedHandle() => _domain.Invoke(_update, null, _arguments);

    [Benchmark]
    public object? ByName() => _domain.Invoke(BenchHotFix.MainType, "Update", null, _arguments);
}
