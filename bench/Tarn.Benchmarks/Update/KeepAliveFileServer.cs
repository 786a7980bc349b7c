/*
 * Answers HTTP requests from a table in memory, reading and writing the protocol by hand. The
 * constructor binds the port and starts one accept loop, which hands each socket to a task of its
 * own. That task answers requests one after another until the client closes, the socket fails or
 * the server stops. The tasks share the file table, which must not change while they serve, and
 * the stopping token, which Dispose cancels to end their waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Benchmarks.Update;

/// <summary>
/// Serves in-memory files over HTTP/1.1 on 127.0.0.1 (system-chosen port) straight from the socket, keeping each
/// connection open for the next request as a content server does. GET only; an unknown path is a 404.
/// </summary>
internal sealed class KeepAliveFileServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly IReadOnlyDictionary<string, byte[]> files;
    readonly CancellationTokenSource stopping = new();
    readonly Task loop;

    public KeepAliveFileServer(IReadOnlyDictionary<string, byte[]> files)
    {
        this.files = files;
        listener.Start();
        // Port 0 turns into a real number only once the listener has started, so the address is
        // built after Start.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        loop = Task.Run(AcceptAsync);
    }

    public string BaseUrl { get; }

    async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(stopping.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            // Not awaited, so a connection that stays open does not hold up the next accept.
            _ = Task.Run(() => ServeConnectionAsync(socket));
        }
    }

    async Task ServeConnectionAsync(Socket socket)
    {
        var buffer = new byte[8192];
        var filled = 0;
        socket.NoDelay = true; // a head and a small body in two sends must not wait for the client's delayed ack
        using (socket)
        {
            try
            {
                while (true)
                {
                    int headEnd;
                    // A head can arrive in pieces, so the search runs again after each receive;
                    // when the last receive already brought the next head, nothing is read.
                    while ((headEnd = buffer.AsSpan(0, filled).IndexOf("\r\n\r\n"u8)) < 0)
                    {
                        if (filled == buffer.Length) return; // a head this large is no request of ours
                        var n = await socket.ReceiveAsync(buffer.AsMemory(filled), SocketFlags.None, stopping.Token).ConfigureAwait(false);
                        if (n == 0) return;
                        filled += n;
                    }
                    // "GET /path HTTP/1.1"
                    var requestLine = Encoding.ASCII.GetString(buffer, 0, buffer.AsSpan(0, headEnd).IndexOf("\r\n"u8) is var lineEnd and >= 0 ? lineEnd : headEnd);
                    // "/p/000.kessel" becomes the key "p/000.kessel"; a request line without a
                    // space gives an empty key.
                    var target = requestLine.Split(' ') is [_, var path, ..] ? Uri.UnescapeDataString(path.TrimStart('/')) : "";
                    // Bytes after the blank line belong to the next request and move to the front:
                    // with 100 filled and the head ending at 60, 36 remain.
                    var rest = filled - (headEnd + 4);
                    Buffer.BlockCopy(buffer, headEnd + 4, buffer, 0, rest);
                    filled = rest;
                    var found = files.TryGetValue(target, out var body);
                    var head = Encoding.ASCII.GetBytes(found
                        ? $"HTTP/1.1 200 OK\r\nContent-Length: {body!.Length}\r\n\r\n"
                        : "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n");
                    await socket.SendAsync(head, SocketFlags.None, stopping.Token).ConfigureAwait(false);
                    if (found) await socket.SendAsync(body, SocketFlags.None, stopping.Token).ConfigureAwait(false);
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        stopping.Cancel();
        listener.Stop();
        try { loop.Wait(1000); }
        catch (AggregateException) { }
    }
}
