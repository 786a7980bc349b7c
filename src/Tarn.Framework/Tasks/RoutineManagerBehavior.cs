using Tarn.Engine;

/// <summary>A component any scene object can carry to drive a scheduler of its own, like the task manager does.</summary>
public class RoutineManagerBehavior : Component
{
    readonly RoutineManager routineManager;

    public RoutineManagerBehavior() => routineManager = new RoutineManager { Host = this };

    public RoutineManager Manager => routineManager;

    public CTaskHandle Run(CTask routine, Action<Exception?>? onStop = null) => routineManager.Run(routine, onStop);

    public void StopAll() => routineManager.StopAll();

    protected override void Update() => routineManager.Update();

    protected override void LateUpdate() => routineManager.Flush();

    protected override void OnDestroy() => routineManager.StopAll();
}
