namespace Tarn.Service.Faults;

/// <summary>Holds back the answer for a fixed time before anything is sent. Command-line key: ms.</summary>
public sealed class DelayFault : FaultRule
{
    public TimeSpan Duration { get; set; } = TimeSpan.FromSeconds(1);

    public override void Validate()
    {
        base.Validate();
        if (Duration < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(Duration), Duration, "A delay cannot be negative.");
        }
    }

    protected override bool TrySetParameter(string key, string value)
    {
        if (key != "ms")
        {
            return false;
        }

        Duration = TimeSpan.FromMilliseconds(ParseDouble(key, value));
        return true;
    }

    protected override string KnownKeys => base.KnownKeys + ", ms";
}
