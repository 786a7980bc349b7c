namespace Tarn.Service.Faults;

/// <summary>A fault that paces the body by a byte rate. Command-line key: bps.</summary>
public abstract class ByteRateFault(int defaultBytesPerSecond) : FaultRule
{
    public int BytesPerSecond { get; set; } = defaultBytesPerSecond;

    /// <summary>What the fault is called in its error, such as "throttle".</summary>
    protected abstract string Kind { get; }

    public override void Validate()
    {
        base.Validate();
        if (BytesPerSecond <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(BytesPerSecond), BytesPerSecond, $"A {Kind} needs a positive byte rate.");
        }
    }

    protected override bool TrySetParameter(string key, string value)
    {
        if (key != "bps")
        {
            return false;
        }

        BytesPerSecond = ParseInt(key, value);
        return true;
    }

    protected override string KnownKeys => base.KnownKeys + ", bps";
}
