/// <summary>
/// A component any scene object can carry to drive a scheduler of its own: the task manager's scheduler and frame
/// callbacks, outside the registry (the framework itself creates none).
/// </summary>
public class RoutineManagerBehavior : CTaskMgr
{
    public RoutineManagerBehavior()
        : base(isRegistryManager: false)
    {
    }
}
