/// <summary>Holder of a routine's body: advances the held state machine to its next suspension point.</summary>
public interface IStateMachineRef
{
    void MoveNext();

    /// <summary>Drops the held copy when the holder goes back to its pool, so a pooled holder keeps nothing alive.</summary>
    internal void Clear();
}
