using System.Net;
using System.Net.Sockets;

namespace Tarn.Benchmarks.Update;

/// <summary>Serves in-memory files with Content-Length on 127.0.0.1 at a system-chosen free port, one connection per request.</summary>
internal sealed class LoopbackFileServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly IReadOnlyDictionary<string, byte[]> files;
    readonly Task loop;

    public LoopbackFileServer(IReadOnlyDictionary<string, byte[]> files)
    {
        this.files = files;
        // HttpListener needs a concrete port in its prefix, so a socket bound to port 0 obtains a
        // free one and is closed before the listener takes that number.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseUrl = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(BaseUrl);
        listener.Start();
        loop = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    long filesServed, bytesServed;

    /// <summary>Files answered (with their whole body) and bytes sent since the last <see cref="ResetCounts"/>.</summary>
    public (long Files, long Bytes) Served => (Interlocked.Read(ref filesServed), Interlocked.Read(ref bytesServed));

    public void ResetCounts()
    {
        Interlocked.Exchange(ref filesServed, 0);
        Interlocked.Exchange(ref bytesServed, 0);
    }

    async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the pending wait throw one of these, which is the loop's
            // normal way out.
            try { context = await listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // Not awaited, so the next request is accepted while this body is still being written.
            _ = Task.Run(() => Answer(context));
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        using var response = context.Response;
        if (!files.TryGetValue(context.Request.Url!.AbsolutePath.TrimStart('/'), out var body))
        {
            response.StatusCode = 404;
            return;
        }
        // The listener's keep-alive races the client's reuse of a connection; one connection per file is the same for every client.
        response.KeepAlive = false;
        response.ContentLength64 = body.Length;
        try
        {
            await response.OutputStream.WriteAsync(body).ConfigureAwait(false);
            Interlocked.Increment(ref filesServed);
            Interlocked.Add(ref bytesServed, body.Length);
        }
        catch (Exception e) when (e is HttpListenerException or IOException) { }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        // Waits at most a second for the accept loop; answers still being written are not waited
        // for.
        try { loop.Wait(1000); }
        catch (AggregateException) { }
    }
}
