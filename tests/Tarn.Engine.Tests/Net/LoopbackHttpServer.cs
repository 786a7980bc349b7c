/*
 * Serves scripted HTTP answers to the web request tests over a real local socket. The constructor
 * starts listening and launches an accept loop, which hands each connection to its own task. That
 * task reads the request head, records the path, looks up the handler and lets it write to the
 * stream; an unmapped path gets a 404. Each connection carries one request and is then closed. A
 * single cancellation source stops the loop and the handlers when the server is disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Engine.Tests.Net;

/// <summary>
/// A minimal HTTP/1.1 responder on 127.0.0.1 and a system-assigned port: each path maps to a handler that writes
/// the raw answer, so tests control status lines, headers, lengths and pauses byte for byte.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Dictionary<string, Func<Stream, CancellationToken, Task>> routes = new(StringComparer.Ordinal);
    readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Kept so that Dispose can wait for the loop to end.
    /// </summary>
    readonly Task acceptLoop;

    public LoopbackHttpServer()
    {
        // The listener asks for port 0, so the real port number is known only after Start has
        // bound the socket.
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>Paths requested so far, in order.</summary>
    public List<string> Requests { get; } = [];

    public void Map(string path, Func<Stream, CancellationToken, Task> handler)
    {
        // Handlers may be mapped while connections are being served on other threads, so the
        // dictionary is used under its own lock. Mapping a path again replaces its handler.
        lock (routes) routes[path] = handler;
    }

    /// <summary>An answer with a Content-Length.</summary>
    public void MapBytes(string path, int status, byte[] body, params string[] extraHeaders) =>
        Map(path, async (stream, token) =>
        {
            await WriteHeadAsync(stream, status, [$"Content-Length: {body.Length}", .. extraHeaders], token);
            await stream.WriteAsync(body, token);
        });

    /// <summary>
    /// Writes the status line and headers up to the blank line, leaving the body to the caller.
    /// Connection: close is sent each time, so a body without a Content-Length ends where the
    /// connection does. Codes without a listed reason get the word "Status".
    /// </summary>
    public static async Task WriteHeadAsync(Stream stream, int status, IEnumerable<string> headers, CancellationToken token)
    {
        var reason = status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        var head = new StringBuilder($"HTTP/1.1 {status} {reason}\r\nConnection: close\r\n");
        foreach (var header in headers) head.Append(header).Append("\r\n");
        head.Append("\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), token);
        await stream.FlushAsync(token);
    }

    async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stopping.Token); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // The loop does not wait for the connection, so a handler that stalls on purpose
            // cannot block later requests.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            try
            {
                var path = await ReadRequestPathAsync(stream);
                Func<Stream, CancellationToken, Task>? handler;
                lock (routes)
                {
                    // The path is recorded before the lookup result is used, so unmapped paths
                    // show up in the list too. The lock on routes also guards this list.
                    Requests.Add(path);
                    routes.TryGetValue(path, out handler);
                }
                if (handler is null) await WriteHeadAsync(stream, 404, ["Content-Length: 0"], stopping.Token);
                else await handler(stream, stopping.Token);
                await stream.FlushAsync(stopping.Token);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { }
        }
    }

    static async Task<string> ReadRequestPathAsync(Stream stream)
    {
        // Read up to the blank line that ends the request head; GET requests have no body.
        var head = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly at the end of the head. The size limit and the
        // check for a closed connection end the loop when the blank line never comes.
        while (head.Count < 16 * 1024)
        {
            if (await stream.ReadAsync(one) == 0) break;
            head.Add(one[0]);
            if (head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n') break;
        }
        var requestLine = Encoding.ASCII.GetString([.. head]).Split("\r\n")[0];
        var parts = requestLine.Split(' ');
        // "GET /Version HTTP/1.1" gives "/Version"; a request line without a space gives an empty
        // path.
        return parts.Length >= 2 ? parts[1] : "";
    }

    public void Dispose()
    {
        // Cancelling and stopping the listener both end a pending accept. The loop uses the
        // cancellation source, so it must have finished before the source is disposed.
        stopping.Cancel();
        listener.Stop();
        acceptLoop.Wait();
        stopping.Dispose();
    }
}
