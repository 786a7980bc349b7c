using BenchmarkDotNet.Attributes;

namespace Tarn.Benchmarks.Script;

/// <summary>
/// The host's per-frame hot-fix update (<c>ILRMgr.CallHotFixMainUpdate</c>: cached handle, invocation context, pushed
/// float) against a plain delegate bound to the same static method. Budget: 0 bytes per call.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HotFixMainUpdateBenchmarks
{
    private HostedHotFix _hotFix = null!;
    private Action<float> _delegate = null!;

    [GlobalSetup]
    public void Setup()
    {
        _hotFix = new HostedHotFix();
        _delegate = _hotFix.Host.appdomain!.GetMethod("HotFix_Tarn.Main", "Update", 1).Method.CreateDelegate<Action<float>>();
    }

    [GlobalCleanup]
    public void Cleanup() => _hotFix.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainDelegate() => _delegate(0.016f);

    [Benchmark]
    public void CallHotFixMainUpdate() => _hotFix.Host.CallHotFixMainUpdate(0.016f);
}
