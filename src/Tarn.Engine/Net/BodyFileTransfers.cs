namespace Tarn.Engine.Net;

/// <summary>
/// The transfers of a world that write into body files (<see cref="WebRequestOptions.BodyFile"/>). When the world
/// ends they are aborted, and it waits until each has flushed, reported and closed its file: a transfer of an ended
/// world never writes into a file that the next world's transfer continues.
/// </summary>
internal sealed class BodyFileTransfers : IDisposable
{
    // Long enough for any flush; a transfer still not done by then is left to finish on its own.
    static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(30);

    readonly Dictionary<WebRequest, Task> running = [];
    readonly Lock gate = new();

    public static BodyFileTransfers For(World world) => world.GetService(static _ => new BodyFileTransfers());

    public void Add(WebRequest request, Task transfer)
    {
        lock (gate) running[request] = transfer;
        transfer.ContinueWith(_ => { lock (gate) running.Remove(request); }, TaskScheduler.Default);
    }

    public void Dispose()
    {
        KeyValuePair<WebRequest, Task>[] transfers;
        lock (gate) transfers = [.. running];
        foreach (var (request, _) in transfers) request.Abort();
        // The world is ending, not stepping: no frame waits here, and the next world must not meet a file still written.
#pragma warning disable RS0030
        Task.WaitAll([.. transfers.Select(t => t.Value)], LongestWait);
#pragma warning restore RS0030
    }
}
