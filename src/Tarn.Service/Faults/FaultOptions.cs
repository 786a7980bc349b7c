namespace Tarn.Service.Faults;

/// <summary>
/// The faults a service injects. Every kind is off while its rule is null. When several strike one
/// request they act in this order: refuse, delay, server error, then the body faults together
/// (truncate, corrupt, throttle, drip).
/// </summary>
public sealed class FaultOptions
{
    /// <summary>Closes the connection without an answer.</summary>
    public FaultRule? Refuse { get; set; }

    /// <summary>Answers 500 Internal Server Error.</summary>
    public FaultRule? ServerError { get; set; }

    public DelayFault? Delay { get; set; }

    public ThrottleFault? Throttle { get; set; }

    public TruncateFault? Truncate { get; set; }

    public CorruptFault? Corrupt { get; set; }

    /// <summary>Sends the body a byte at a time at a slow rate (the head at once).</summary>
    public DripFault? Drip { get; set; }

    /// <summary>Answers a Range request with the whole file (200), as a server without range support does.</summary>
    public FaultRule? IgnoreRange { get; set; }

    /// <summary>Seed of the random choices (rates, corrupted positions); null for an unseeded random.</summary>
    public int? Seed { get; set; }

    /// <summary>Checks every rule; throws <see cref="ArgumentOutOfRangeException"/> naming the bad value.</summary>
    public void Validate()
    {
        Refuse?.Validate();
        ServerError?.Validate();
        Delay?.Validate();
        Throttle?.Validate();
        Truncate?.Validate();
        Corrupt?.Validate();
        Drip?.Validate();
        IgnoreRange?.Validate();
    }
}
