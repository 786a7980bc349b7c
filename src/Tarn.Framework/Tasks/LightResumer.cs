/// <summary>
/// The value-type resumer of next-frame waits: stored directly in the scheduler's lists, so waiting a frame costs
/// nothing but the pooled signal routine.
/// </summary>
internal struct LightResumer : IResumer
{
    internal CTask routine;
    internal ulong id;

    public LightResumer(CTask routine)
    {
        this.routine = routine;
        id = routine.id;
    }

    /// <summary>The waiting routine was stopped or recycled since the wait was registered.</summary>
    public readonly bool IsDead => routine is null || routine.id != id;

    public readonly void Resume()
    {
        if (routine is not null && routine.id == id) routine.Step();
    }

    public void Reset()
    {
        routine = null!;
        id = 0;
    }
}
