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

    // A thousand frames per invocation: single calls of a few nanoseconds drown in the harness's own noise on a busy machine.
    const int Frames = 1000;

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void PlainDelegate()
    {
        var update = _delegate;
        for (var i = 0; i < Frames; i++) update(0.016f);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void CallHotFixMainUpdate()
    {
        var host = _hotFix.Host;
        for (var i = 0; i < Frames; i++) host.CallHotFixMainUpdate(0.016f);
    }
}
