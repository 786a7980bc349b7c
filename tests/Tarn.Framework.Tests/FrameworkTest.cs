using Tarn.Engine;
using Tarn.Engine.Logging;

namespace Tarn.Framework.Tests;

/// <summary>
/// Base of the framework tests: a fresh headless world, a memory log, and the process-wide statics of the routine
/// runtime, the registry and the settings back in their first-use shape before and after each test.
/// </summary>
public abstract class FrameworkTest : IDisposable
{
    protected const float Frame = 1f / 60f;

    readonly ILogSink[] previousSinks;

    protected FrameworkTest()
    {
        ResetStatics();
        previousSinks = [.. EngineLog.Sinks];
        Log = new MemoryLogSink();
        EngineLog.SetSinks(Log);
        World = World.Create();
    }

    protected World World { get; }

    protected MemoryLogSink Log { get; }

    protected IEnumerable<LogEntry> Exceptions => Log.Entries.Where(e => e.Severity == LogSeverity.Exception);

    /// <summary>The framework's task manager, created on the host object the way the registry creates it.</summary>
    protected CTaskMgr CreateTaskManager() => Mgr.Task = BaseMgr<CTaskMgr>.Create();

    protected void Step(int frames = 1) => WorldFrames.Step(World, frames);

    public void Dispose()
    {
        World.Dispose();
        ResetStatics();
        EngineLog.SetSinks(previousSinks);
        GC.SuppressFinalize(this);
    }

    static void ResetStatics()
    {
        Mgr.ResetForTests();
        RoutineBase.ResetRuntimeForTests();
        AppSetting.ResetForTests();
        CLog.SetIsShowLog(true);
        Main.Chain = ManagerBootChain.Instance;
        Main.I = null!;
        Tarn.Sdk.SdkPlugins.Reset();
        SdkSettings.Reset();
        Tarn.Engine.Platform.Java.JavaBridge.Reset();
        SDKManager._instance = null;
        QuickEventHandle._instance = null;
        ATCallbackListener.loadPlacementId = null;
    }
}
