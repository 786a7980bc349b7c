/// <summary>What the starter of a root routine keeps: the routine and the id it had, so a recycled routine reads as dead.</summary>
public readonly struct CTaskHandle
{
    public readonly ulong id;
    public readonly CTask routine;

    public CTaskHandle(CTask routine)
    {
        this.routine = routine;
        id = routine?.Id ?? 0;
    }

    public bool IsDead => routine is null || id != routine.Id || routine.Id == 0;

    /// <summary>Stops the routine if it is still the incarnation this handle was made for.</summary>
    public void Stop()
    {
        if (routine is not null && id == routine.Id) routine.Stop();
    }
}
