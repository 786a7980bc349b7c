namespace HotFix_Tarn.Game;

/// <summary>Starts the game's routines as roots of the framework's scheduler; a failure is logged with the routine's name.</summary>
internal static class Routines
{
    public static CTaskHandle Start(CTask task, string name) =>
        Mgr.Task.Manager.Run(task, failure =>
        {
            if (failure is not null) CLog.Error("The routine '" + name + "' failed: " + failure);
        });
}
