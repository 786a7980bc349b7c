using BenchmarkDotNet.Attributes;
using Tarn.Scripting;

namespace Tarn.Benchmarks.Script;

/// <summary>
/// The host's by-name call (<c>ILRMgr.Invoke</c>: type and method looked up on every call, failures caught) against an
/// invoke of the handle resolved once, on the same parameterless hot-fix method.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class HotFixInvokeBenchmarks
{
    private HostedHotFix _hotFix = null!;
    private ScriptMethod _onFocus = null!;

    [GlobalSetup]
    public void Setup()
    {
        _hotFix = new HostedHotFix();
        _onFocus = _hotFix.Host.appdomain!.GetMethod("HotFix_Tarn.ILRMainCall", "OnFocus", 0);
    }

    [GlobalCleanup]
    public void Cleanup() => _hotFix.Dispose();

    [Benchmark(Baseline = true)]
    public object? CachedHandle() => _onFocus.Invoke(null, null);

    [Benchmark]
    public object? ByName() => _hotFix.Host.Invoke("HotFix_Tarn.ILRMainCall", "OnFocus", null);
}
