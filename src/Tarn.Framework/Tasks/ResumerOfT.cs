/// <summary>The value-carrying form of <see cref="Resumer"/>.</summary>
internal sealed class Resumer<T> : IResumer<T>
{
    internal CTask<T>? routine;
    internal ulong id;
    internal T result = default!;

    public bool WasResumed { get; internal set; }

    public void Resume(T value)
    {
        var bound = routine;
        if (bound is null)
        {
            result = value;
            WasResumed = true;
            return;
        }
        if (bound.id != id) return;
        Reset();
        bound.SetResult(value);
        bound.Step();
    }

    /// <summary>Frees the resumer; a stored result is left in place.</summary>
    public void Reset()
    {
        routine = null;
        id = 0;
        WasResumed = false;
    }
}
