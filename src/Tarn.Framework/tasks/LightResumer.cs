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
