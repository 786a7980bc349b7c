using Tarn.Engine;

/// <summary>Starts routines that run on their own, as roots of the framework's scheduler.</summary>
public static class CTaskExtension
{
    /// <summary>Makes <paramref name="task"/> a root of <c>Mgr.Task</c> with the default stop handler and steps it at once.</summary>
    public static CTaskHandle Run(this CTask task)
    {
        var taskManager = Mgr.Task;
        if (!taskManager.Exists())
            throw new InvalidOperationException("The task manager does not exist (Mgr.Initialize() creates it on the entry component's first frame).");
        return taskManager.Manager.Run(task, null);
    }
}
