using System.Net;

namespace Tarn.Engine.Net;

/// <summary>The one HTTP client every web request shares, so connections are pooled and reused.</summary>
internal static class HttpTransport
{
    public static HttpClient Client { get; } = Create();

    static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Progress and byte counts are of the bytes on the wire, as Content-Length counts them.
            AutomaticDecompression = DecompressionMethods.None,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        // Per-request timeouts come from the request's options.
        var client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Tarn/" + Platform.AppInfo.EngineVersion);
        return client;
    }
}
