using Tarn.Engine;

/// <summary>A wait instruction that never keeps waiting: one frame in an engine sequence, nothing inside a routine.</summary>
public sealed class WaitForUpdate : CustomWaitInstruction
{
    public override bool keepWaiting => false;
}
