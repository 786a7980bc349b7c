namespace Tarn.Service.Faults;

/// <summary>Sends the body no faster than a byte rate. Command-line key: bps.</summary>
public sealed class ThrottleFault() : ByteRateFault(64 * 1024)
{
    protected override string Kind => "throttle";
}
