using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Benchmarks.Net;

/// <summary>
/// Answers every GET on 127.0.0.1 (system-chosen port) with one fixed body and its Content-Length, straight from the
/// socket: the server itself allocates next to nothing, so an allocation measurement in this process is the client's.
/// </summary>
internal sealed class RawLoopbackServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly byte[] head;
    readonly byte[] body;
    readonly CancellationTokenSource stopping = new();
    readonly Task loop;

    public RawLoopbackServer(byte[] body)
    {
        this.body = body;
        head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        loop = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; }

    async Task ServeAsync()
    {
        var request = new byte[4096];
        while (!stopping.IsCancellationRequested)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(stopping.Token).ConfigureAwait(false); }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { return; }
            using (socket)
            {
                try
                {
                    // The request is one small head; answer once its end has arrived.
                    var filled = 0;
                    while (filled < request.Length)
                    {
                        var n = await socket.ReceiveAsync(request.AsMemory(filled), SocketFlags.None, stopping.Token).ConfigureAwait(false);
                        if (n == 0) break;
                        filled += n;
                        if (request.AsSpan(0, filled).IndexOf("\r\n\r\n"u8) >= 0) break;
                    }
                    await socket.SendAsync(head, SocketFlags.None, stopping.Token).ConfigureAwait(false);
                    await socket.SendAsync(body, SocketFlags.None, stopping.Token).ConfigureAwait(false);
                    socket.Shutdown(SocketShutdown.Send);
                }
                catch (Exception e) when (e is SocketException or OperationCanceledException) { }
            }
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
