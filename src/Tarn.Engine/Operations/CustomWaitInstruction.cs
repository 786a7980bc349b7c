namespace Tarn.Engine;

/// <summary>A wait that sequences and routines test once per frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomWaitInstruction
{
    public abstract bool keepWaiting { get; }
}

/// <summary>Waits until a condition holds.</summary>
public sealed class WaitUntilCondition(Func<bool> condition) : CustomWaitInstruction
{
    public override bool keepWaiting => !condition();
}

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhileCondition(Func<bool> condition) : CustomWaitInstruction
{
    public override bool keepWaiting => condition();
}
