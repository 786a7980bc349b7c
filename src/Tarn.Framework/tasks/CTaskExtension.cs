/// <summary>Starts routines that run on their own, as roots of the framework's scheduler.</summary>
public static class CTaskExtension
{
    public static CTaskHandle Run(this CTask task)
    {
        var taskManager = Mgr.Task ?? throw new InvalidOperationException("The task manager does not exist yet; Mgr.Initialize() creates it.");
        return taskManager.Manager.Run(task, null);
    }
}
