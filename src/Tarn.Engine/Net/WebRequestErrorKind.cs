namespace Tarn.Engine.Net;

/// <summary>How a web request failed.</summary>
public enum WebRequestErrorKind
{
    /// <summary>No failure (or not finished yet).</summary>
    None,

    /// <summary>No answer: refused, unknown host, broken transfer, timeout, abort, missing or unreadable file, bad address.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,

    /// <summary>The answer came but could not be accepted (for example, it was larger than allowed).</summary>
    DataProcessingError,
}
