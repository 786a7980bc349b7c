namespace Tarn.Engine.Net;

/// <summary>Settings of one web request.</summary>
public sealed class WebRequestOptions
{
    public static WebRequestOptions Default { get; } = new();

    /// <summary>The longest the whole transfer may take; null waits as long as data keeps coming.</summary>
    public TimeSpan? Timeout { get; init; }

    /// <summary>The largest body accepted, in bytes; a body growing past it is cut off and the request fails.</summary>
    public long? MaxBodyBytes { get; init; }
}
