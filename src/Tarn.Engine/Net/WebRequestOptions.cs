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

    /// <summary>The slowest a transfer may be, unless a request says otherwise; <see cref="TransferRateFloor.SlowPhoneNetwork"/> to begin with.</summary>
    public static TransferRateFloor? DefaultRateFloor { get; set; } = TransferRateFloor.SlowPhoneNetwork;

    public static WebRequestOptions Default => new();

    /// <summary>The longest the whole transfer may take; null waits as long as data keeps coming.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>
    /// The longest the transfer may go without receiving anything (the answer's head or a byte of its body) before it
    /// fails with a connection error; null never gives up on a silent peer. Defaults to <see cref="DefaultStallTimeout"/>.
    /// </summary>
    public TimeSpan? StallTimeout { get; init; } = DefaultStallTimeout;

    /// <summary>
    /// The slowest the transfer may be: below this average rate over any of its windows, or past the deadline its
    /// expected size gives (the declared length, else <see cref="MaxBodyBytes"/>), it fails as too slow
    /// (<see cref="WebRequest.isTooSlow"/>); null lets a peer take as long as it never falls silent. Defaults to
    /// <see cref="DefaultRateFloor"/>.
    /// </summary>
    public TransferRateFloor? RateFloor { get; init; } = DefaultRateFloor;

    /// <summary>The largest body accepted, in bytes; a body growing past it is cut off and the request fails.</summary>
    public long? MaxBodyBytes { get; init; }

    /// <summary>
    /// Work on a successful body (status below 400) that runs on the transfer's thread before the outcome is
    /// delivered, such as a digest check and a write to disk; its result is <see cref="WebRequest.bodyCheckResult"/>.
    /// It must touch no engine or framework state, and must not keep the span. An exception it throws fails the
    /// request with its message.
    /// </summary>
    public WebBodyCheck? BodyCheck { get; init; }

    /// <summary>
    /// Whether the body is kept as <see cref="WebRequest.data"/> once done (the default). A request whose body only
    /// matters to its <see cref="BodyCheck"/> sets it to false: the body is then read into a buffer lent by the
    /// shared pool, which goes back once the check has run, and <see cref="WebRequest.data"/> stays null (an error
    /// page's body is still kept).
    /// </summary>
    public bool KeepBody { get; init; } = true;

    /// <summary>
    /// Receives a successful body into a file (appended after a resume point when the server honours the range)
    /// rather than into memory; <see cref="MaxBodyBytes"/> then limits the file's whole length. See <see cref="WebBodyFile"/>.
    /// </summary>
    public WebBodyFile? BodyFile { get; init; }
}

/// <summary>Work on a successful body on the transfer's thread; see <see cref="WebRequestOptions.BodyCheck"/>.</summary>
public delegate object? WebBodyCheck(ReadOnlySpan<byte> body);
