namespace Tarn.Service.Faults;

/// <summary>
/// Sends the answer's head at once and its body one byte at a time at a byte rate, so the client never sees a silent
/// peer, only a slow one: a drip. Command-line key: bps.
/// </summary>
public sealed class DripFault() : ByteRateFault(1)
{
    protected override string Kind => "drip";
}
