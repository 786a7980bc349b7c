using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text;

namespace Tarn.Scripting;

/// <summary>
/// A small line protocol on a loopback TCP port for looking into a running script domain. Each request is one
/// line; each answer is a status line "OK n" followed by n lines, or one line "ERR reason".
/// Commands: ping, assemblies, types, methods TYPE, stack (the hot-fix frames of the last failure), help, quit.
/// </summary>
/// <remarks>
/// Listens on 127.0.0.1 only. It reads snapshots the domain publishes at load and on failures, never the
/// domain's main-thread state, so connections are served on thread-pool threads without locks.
/// </remarks>
public sealed class ScriptDebugService : IDisposable
{
    /// <summary>The port the host uses when its debug switch is on.</summary>
    public const int DefaultPort = 56000;

    private const int MaxLineLength = 1024;
    private const int MaxConnections = 8;
    private const BindingFlags DeclaredMethods = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private readonly ScriptDomain _domain;
    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<TcpClient, Task> _connections = new();
    private readonly Task _acceptLoop;
    private int _disposed;

    internal ScriptDebugService(ScriptDomain domain, int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, IPEndPoint.MaxPort);
        _domain = domain;
        _listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            _listener.Start();
        }
        catch (SocketException ex)
        {
            throw new InvalidOperationException($"The script debug service cannot listen on 127.0.0.1:{port}: {ex.Message}", ex);
        }
        EndPoint = (IPEndPoint)_listener.LocalEndpoint;
        _acceptLoop = AcceptLoopAsync();
    }

    /// <summary>The bound address: 127.0.0.1 and the port (system-assigned when 0 was asked for).</summary>
    public IPEndPoint EndPoint { get; }

    public int Port => EndPoint.Port;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }
        _stopping.Cancel();
        _listener.Stop();
        foreach (var client in _connections.Keys)
        {
            client.Dispose();
        }
        try
        {
            Task.WaitAll([_acceptLoop, .. _connections.Values], TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // Connections end with socket errors once their clients are closed; nothing is left to report.
        }
        _stopping.Dispose();
    }

    /// <summary>The answer to one request line, and whether the connection closes after it.</summary>
    internal (string Answer, bool Close) Answer(string line)
    {
        var space = line.IndexOf(' ', StringComparison.Ordinal);
        var command = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var argument = space < 0 ? "" : line[(space + 1)..].Trim();
        switch (command)
        {
            case "ping":
                return (Ok(["pong"]), false);
            case "assemblies":
                return (Ok(_domain.AssemblySnapshot.Select(a => a.GetName().ToString())), false);
            case "types":
                return (Ok(_domain.TypeSnapshot.Select(t => t.FullName ?? t.Name).Order(StringComparer.Ordinal)), false);
            case "methods":
                var type = _domain.TypeSnapshot.FirstOrDefault(t => t.FullName == argument);
                return type is null
                    ? (Error($"no script type '{argument}'"), false)
                    : (Ok(type.GetMethods(DeclaredMethods).Select(m => $"{(m.IsStatic ? "static " : "")}{m.ReturnType.Name} {m.Name}({string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name))})")), false);
            case "stack":
                return (_domain.LastFailure is { } failure
                    ? Ok([$"{failure.Exception.GetType().FullName}: {failure.Exception.Message}", .. failure.Trace.Frames.Select(f => f.ToString())])
                    : Ok([]), false);
            case "help":
                return (Ok(["ping", "assemblies", "types", "methods TYPE", "stack", "quit"]), false);
            case "quit":
                return (Ok([]), true);
            case "":
                return (Error("empty request"), false);
            default:
                return (Error($"unknown command '{command}' (try help)"), false);
        }
    }

    private static string Ok(IEnumerable<string> lines)
    {
        var list = lines.Select(l => l.ReplaceLineEndings(" ")).ToList();
        var text = new StringBuilder().Append("OK ").Append(list.Count).Append('\n');
        foreach (var item in list)
        {
            text.Append(item).Append('\n');
        }
        return text.ToString();
    }

    private static string Error(string reason) => "ERR " + reason.ReplaceLineEndings(" ") + "\n";

    private async Task AcceptLoopAsync()
    {
        var token = _stopping.Token;
        while (!token.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            if (_connections.Count >= MaxConnections)
            {
                await RefuseAsync(client).ConfigureAwait(false);
                continue;
            }
            // The entry exists before serving starts, so a connection that ends at once removes it for good.
            _connections[client] = Task.CompletedTask;
            _connections.TryUpdate(client, ServeAsync(client, token), Task.CompletedTask);
        }
    }

    private static async Task RefuseAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                await client.GetStream().WriteAsync(Encoding.UTF8.GetBytes(Error("too many connections"))).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is IOException or SocketException)
            {
                // The client went away first.
            }
        }
    }

    private async Task ServeAsync(TcpClient client, CancellationToken token)
    {
        await Task.Yield();
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                var buffer = new byte[MaxLineLength];
                var filled = 0;
                while (!token.IsCancellationRequested)
                {
                    var newline = Array.IndexOf(buffer, (byte)'\n', 0, filled);
                    if (newline < 0)
                    {
                        if (filled == buffer.Length)
                        {
                            await stream.WriteAsync(Encoding.UTF8.GetBytes(Error($"request longer than {MaxLineLength} bytes")), token).ConfigureAwait(false);
                            return;
                        }
                        var read = await stream.ReadAsync(buffer.AsMemory(filled), token).ConfigureAwait(false);
                        if (read == 0)
                        {
                            return;
                        }
                        filled += read;
                        continue;
                    }

                    var line = Encoding.UTF8.GetString(buffer, 0, newline).Trim();
                    filled -= newline + 1;
                    Buffer.BlockCopy(buffer, newline + 1, buffer, 0, filled);
                    var (answer, close) = Answer(line);
                    await stream.WriteAsync(Encoding.UTF8.GetBytes(answer), token).ConfigureAwait(false);
                    if (close)
                    {
                        return;
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The client closed the connection or the service is stopping.
        }
        finally
        {
            _connections.TryRemove(client, out _);
        }
    }
}
