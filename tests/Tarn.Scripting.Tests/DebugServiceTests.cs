/*
 * Tests the debug service's line protocol over real loopback sockets, from start-up through
 * commands and refusals to shutdown. Each test loads its own domain; those that start a service on
 * port 0 let the system choose a free port, so runs don't collide. LineClient connects in its
 * constructor, and its Ask writes one line and reads the complete answer. Answers begin with "OK"
 * and the number of lines that follow, or are a single "ERR" line.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Scripting.Tests;

public class DebugServiceTests
{
    [Fact]
    public void DebugService_NotSwitchedOn_NothingListens()
    {
        var port = FreePort();
        using var domain = HotFixFixture.Load();

        Assert.Null(domain.DebugService);
        // LineClient connects in its constructor, so a refused port surfaces here as a
        // SocketException.
        Assert.Throws<SocketException>(() => Connect(port));
    }

    [Fact]
    public void DebugService_SwitchedOn_AnswersOnLoopbackOnly()
    {
        using var domain = HotFixFixture.Load();

        var service = domain.StartDebugService(0);

        Assert.Equal(IPAddress.Loopback, service.EndPoint.Address);
        Assert.NotEqual(0, service.Port);
        using var client = Connect(service.Port);
        Assert.Equal(["OK 1", "pong"], client.Ask("ping"));
    }

    [Fact]
    public void DebugService_Commands_DescribeTheDomain()
    {
        using var domain = HotFixFixture.Load();
        var service = domain.StartDebugService(0);
        // The stack command below describes a recorded script failure, so one has to happen before
        // it is asked for.
        Assert.Throws<InvalidOperationException>(() => domain.Invoke("HotFix_Fixture.StackProbe", "Throw", null));
        using var client = Connect(service.Port);

        var types = client.Ask("types");
        Assert.Equal($"OK {domain.LoadedTypes.Count}", types[0]);
        Assert.Contains("HotFix_Fixture.Main", types);

        Assert.Equal(["OK 1", "Tarn.Scripting.Tests.HotFix, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null"], client.Ask("assemblies"));
        Assert.Contains("static Void Update(Single)", client.Ask("methods HotFix_Fixture.Main"));
        Assert.StartsWith("ERR no script type", Assert.Single(client.Ask("methods Nope")));

        var stack = client.Ask("stack");
        // Two lines follow: the exception with its message, then the single script frame, Throw.
        Assert.Equal("OK 2", stack[0]);
        Assert.Equal("System.InvalidOperationException: probe failure", stack[1]);
        Assert.StartsWith("at HotFix_Fixture.StackProbe.Throw() in ", stack[2]);

        Assert.StartsWith("ERR unknown command 'jump'", Assert.Single(client.Ask("jump")));
        Assert.Equal(["OK 0"], client.Ask("quit"));
        // Reading zero bytes means the service closed the connection after quit. The raw stream is
        // used because ReadLine would also turn an IOException into null.
        Assert.Equal(0, client.Stream.Read(new byte[1]));
    }

    [Fact]
    public void DebugService_OverlongRequest_IsRefusedAndClosed()
    {
        using var domain = HotFixFixture.Load();
        var service = domain.StartDebugService(0);
        using var client = Connect(service.Port);

        // No newline is sent, so the service must refuse on length alone instead of waiting for
        // the request to end.
        client.Stream.Write(Encoding.UTF8.GetBytes(new string('x', 5000)));

        Assert.StartsWith("ERR request longer than", client.ReadLine());
        Assert.Null(client.ReadLine());
    }

    [Fact]
    public void DebugService_StartedTwiceOrPortTaken_FailsClearly()
    {
        // The blocker listens until the test ends, which keeps its port occupied while the domain
        // tries to take it.
        using var blocker = new TcpListener(IPAddress.Loopback, 0);
        blocker.Start();
        var taken = ((IPEndPoint)blocker.LocalEndpoint).Port;
        using var domain = HotFixFixture.Load();

        var error = Assert.Throws<InvalidOperationException>(() => domain.StartDebugService(taken));
        Assert.Contains($"127.0.0.1:{taken}", error.Message);

        // The failed start must leave the domain able to start a service. Once that one runs, a
        // second start is refused even with port 0.
        domain.StartDebugService(0);
        Assert.Throws<InvalidOperationException>(() => domain.StartDebugService(0));
    }

    [Fact]
    public void DebugService_DomainUnloaded_StopsListeningAndClosesConnections()
    {
        // Not in a using declaration, because unloading the domain is the step under test.
        var domain = HotFixFixture.Load();
        var port = domain.StartDebugService(0).Port;
        using var client = Connect(port);
        // A completed round trip proves the connection is being served before Unload, so the null
        // read afterwards shows a live connection being closed.
        Assert.Equal(["OK 1", "pong"], client.Ask("ping"));

        domain.Unload();

        Assert.Null(domain.DebugService);
        Assert.Null(client.ReadLine());
        Assert.Throws<SocketException>(() => Connect(port));
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a port. The listener is disposed as the method
    /// returns, so nothing of this test listens on the number the caller gets.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static LineClient Connect(int port) => new(port);

    private sealed class LineClient : IDisposable
    {
        private readonly TcpClient _client;
        private readonly StreamReader _reader;

        public LineClient(int port)
        {
            _client = new TcpClient();
            _client.Connect(IPAddress.Loopback, port);
            // Limits each blocking read to ten seconds, so a service that never answers fails the
            // test instead of hanging it.
            _client.ReceiveTimeout = 10_000;
            Stream = _client.GetStream();
            _reader = new StreamReader(Stream, Encoding.UTF8);
        }

        public NetworkStream Stream { get; }

        /// <summary>
        /// Gives null both at the end of the stream and on an IOException, such as a connection
        /// reset or the receive timeout, so callers treat them alike.
        /// </summary>
        public string? ReadLine()
        {
            try
            {
                return _reader.ReadLine();
            }
            catch (IOException)
            {
                return null;
            }
        }

        /// <summary>Sends one request and reads its whole answer: the status line and the lines it announces.</summary>
        public List<string> Ask(string request)
        {
            Stream.Write(Encoding.UTF8.GetBytes(request + "\n"));
            var status = ReadLine() ?? throw new IOException("connection closed");
            var answer = new List<string> { status };
            // For "OK 2" the text after the third character parses to 2 and two more lines are
            // read; "OK 0" reads none. An ERR status announces no count and is returned alone.
            if (status.StartsWith("OK ", StringComparison.Ordinal))
            {
                for (var i = int.Parse(status[3..]); i > 0; i--)
                {
                    answer.Add(ReadLine() ?? throw new IOException("connection closed"));
                }
            }
            return answer;
        }

        public void Dispose()
        {
            _reader.Dispose();
            _client.Dispose();
        }
    }
}
