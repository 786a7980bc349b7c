using Tarn.Engine;
using Tarn.Engine.Logging;

namespace Tarn.Framework.Tests;

/// <summary>
/// Base of the framework tests: a fresh headless world with its framework runtime (routine state, settings, registry
/// and seams of its own, the statics bound to it) and a memory log; disposing the test disposes both.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    readonly ILogSink[] previousSinks;

    protected FrameworkTest()
    {
        previousSinks = [.. EngineLog.Sinks];
        Log = new MemoryLogSink();
        EngineLog.SetSinks(Log);
        World = World.Create();
        Runtime = FrameworkRuntime.Start(World);
    }

    protected World World { get; }

    /// <summary>The world's framework runtime; a test sets its seams through <see cref="FrameworkRuntime.Options"/>.</summary>
    protected FrameworkRuntime Runtime { get; }

    protected MemoryLogSink Log { get; }

    protected IEnumerable<LogEntry> Exceptions => Log.Entries.Where(e => e.Severity == LogSeverity.Exception);

    /// <summary>The framework's task manager, created on the host object the way the registry creates it.</summary>
    protected CTaskMgr CreateTaskManager() => Mgr.Task = BaseMgr<CTaskMgr>.Create();

    protected void Step(int frames = 1) => WorldFrames.Step(World, frames);

    public void Dispose()
    {
        World.Dispose(); // and its runtime with it
        EngineLog.SetSinks(previousSinks);
        GC.SuppressFinalize(this);
    }
}
