namespace Tarn.Service.Faults;

/// <summary>
/// Declares the full Content-Length, sends only part of the body and closes the connection.
/// Command-line keys: bytes (how many to send) or fraction (share of the body to send).
/// </summary>
public sealed class TruncateFault : FaultRule
{
    /// <summary>Bytes to send; when null, <see cref="KeepFraction"/> of the body is sent.</summary>
    public long? KeepBytes { get; set; }

    /// <summary>Share of the body to send, 0 to 1, when <see cref="KeepBytes"/> is null.</summary>
    public double KeepFraction { get; set; } = 0.5;

    /// <summary>The bytes sent of a body of the given length: always fewer than the length, unless the body is empty.</summary>
    public long BytesToSend(long length)
    {
        long keep = KeepBytes ?? (long)(length * KeepFraction);
        return Math.Clamp(keep, 0, Math.Max(0, length - 1));
    }

    public override void Validate()
    {
        base.Validate();
        if (KeepBytes is < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(KeepBytes), KeepBytes, "The bytes kept by a truncation cannot be negative.");
        }

        if (double.IsNaN(KeepFraction) || KeepFraction is < 0 or > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(KeepFraction), KeepFraction, "The share kept by a truncation is from 0 to 1.");
        }
    }

    protected override bool TrySetParameter(string key, string value)
    {
        switch (key)
        {
            case "bytes":
                KeepBytes = ParseLong(key, value);
                return true;
            case "fraction":
                KeepFraction = ParseDouble(key, value);
                return true;
            default:
                return false;
        }
    }

    protected override string KnownKeys => base.KnownKeys + ", bytes, fraction";
}
