namespace Tarn.Engine.Net;

/// <summary>Settings of one web request.</summary>
public sealed class WebRequestOptions
{
    public static WebRequestOptions Default { get; } = new();

    /// <summary>The longest the whole transfer may take; null waits as long as data keeps coming.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>The largest body accepted, in bytes; a body growing past it is cut off and the request fails.</summary>
    public long? MaxBodyBytes { get; init; }

    /// <summary>
    /// Work on a successful body (status below 400) that runs on the transfer's thread before the outcome is
    /// delivered, such as a digest check and a write to disk; its result is <see cref="WebRequest.bodyCheckResult"/>.
    /// It must touch no engine or framework state. An exception it throws fails the request with its message.
    /// </summary>
    public Func<byte[], object?>? BodyCheck { get; init; }
}
