using Tarn.Engine.Diagnostics;

/// <summary>The framework's task manager (<c>Mgr.Task</c>): drives its scheduler from the engine's frame callbacks.</summary>
public class CTaskMgr : BaseMgr<CTaskMgr>
{
    readonly RoutineManager routineManager;

    public CTaskMgr()
        : this(isRegistryManager: true)
    {
    }

    /// <param name="isRegistryManager">The registry's task manager also switches routine tracing off when it is made.</param>
    private protected CTaskMgr(bool isRegistryManager)
    {
        routineManager = new RoutineManager { Host = this };
        if (isRegistryManager) RoutineBase.TracingEnabled = false;
    }

    public RoutineManager Manager => routineManager;

    public CTaskHandle Run(CTask routine, Action<Exception?>? onStop = null) => routineManager.Run(routine, onStop);

    public void StopAll() => routineManager.StopAll();

    protected override void Update()
    {
        using var span = FrameProfile.Span("routines (tasks)");
        routineManager.Update();
    }

    protected override void LateUpdate() => routineManager.Flush();

    protected override void OnDestroy() => routineManager.StopAll();
}
