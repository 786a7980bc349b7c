namespace Tarn.Service.Faults;

/// <summary>
/// Sends the answer's head at once and its body one byte at a time at a byte rate, so the client never sees a silent
/// peer, only a slow one: a drip. Command-line key: bps.
/// </summary>
public sealed class DripFault : FaultRule
{
    public int BytesPerSecond { get; set; } = 1;

    public override void Validate()
    {
        base.Validate();
        if (BytesPerSecond <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(BytesPerSecond), BytesPerSecond, "A drip needs a positive byte rate.");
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
