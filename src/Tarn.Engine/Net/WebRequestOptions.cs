namespace Tarn.Engine.Net;

/// <summary>Settings of one web request.</summary>
public sealed class WebRequestOptions
{
    /// <summary>How long a transfer may go without a byte before it fails, unless a request says otherwise; 20 s suits a phone network.</summary>
    public static TimeSpan DefaultStallTimeout
    {
        get => defaultStallTimeout;
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), value, "The stall timeout must be longer than zero.");
            defaultStallTimeout = value;
        }
    }

    static TimeSpan defaultStallTimeout = TimeSpan.FromSeconds(20);

    public static WebRequestOptions Default => new();

    /// <summary>The longest the whole transfer may take; null waits as long as data keeps coming.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>
    /// The longest the transfer may go without receiving anything (the answer's head or a byte of its body) before it
    /// fails with a connection error; null never gives up on a silent peer. Defaults to <see cref="DefaultStallTimeout"/>.
    /// </summary>
    public TimeSpan? StallTimeout { get; init; } = DefaultStallTimeout;

    /// <summary>The largest body accepted, in bytes; a body growing past it is cut off and the request fails.</summary>
    public long? MaxBodyBytes { get; init; }
}
