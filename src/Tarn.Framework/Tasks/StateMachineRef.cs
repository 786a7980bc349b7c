using System.Runtime.CompilerServices;

/// <summary>
/// Holds one body's state machine by value. The compiler's state machine is copied in once and advanced in place
/// here, so a struct body (release builds) lives in this pooled object and never gets boxed.
/// </summary>
public sealed class StateMachineRef<T> : IStateMachineRef where T : IAsyncStateMachine
{
    public T value = default!;

    public void MoveNext() => value.MoveNext();

    void IStateMachineRef.Clear() => value = default!;
}
