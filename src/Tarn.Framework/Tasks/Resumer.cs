/// <summary>
/// A pooled resumer bound to (routine, id) while a routine awaits it. A resume that comes before the await is
/// remembered once; a resume after the waiting tree was stopped finds a changed id and does nothing.
/// </summary>
internal sealed class Resumer : IResumer
{
    internal CTask? routine;
    internal ulong id;

    public bool WasResumed { get; internal set; }

    public void Resume()
    {
        var bound = routine;
        if (bound is null)
        {
            WasResumed = true;
            return;
        }
        if (bound.id != id) return;
        Reset();
        bound.Step();
    }

    public void Reset()
    {
        routine = null;
        id = 0;
        WasResumed = false;
    }
}
