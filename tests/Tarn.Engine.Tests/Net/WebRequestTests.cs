/*
 * Checks the engine's web requests from sending to delivery, against a loopback HTTP server,
 * temporary files and a world that is stepped by hand. A transfer runs on another thread, but its
 * completion is delivered only inside world.Step. Tests therefore use WaitFor to watch live values
 * without a frame, and StepWhile or StepUntilDone to let frames deliver the result. Fetch joins
 * creating, sending and stepping for tests that look only at the outcome. Server handlers that
 * must fall silent wait on release, which the test or Dispose sets.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tarn.Engine.Net;
using Tarn.Engine.Tests.Storage;
using WebRequest = Tarn.Engine.Net.WebRequest;

namespace Tarn.Engine.Tests.Net;

public sealed class WebRequestTests : IDisposable
{
    const float Frame = 1f / 60f;

    readonly LoopbackHttpServer server = new();
    readonly TempFolder folder = new();
    readonly World world = World.Create();
    /// <summary>
    /// Continuations run asynchronously so that a waiting server handler does not go on inside the
    /// SetResult call on the test's own thread.
    /// </summary>
    readonly TaskCompletionSource release = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// True only while StepWhile is inside world.Step. The completion callback reads it to prove
    /// that it was called from a frame.
    /// </summary>
    bool stepping;

    public void Dispose()
    {
        // Comes first so that handlers still waiting can finish before their server goes away. It
        // is the Try form because a test may have set it already.
        release.TrySetResult();
        world.Dispose();
        server.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Get_HttpAnswer_IsSeenOnlyInAFrameStep_WithCodeHeadersAndBody()
    {
        var body = Encoding.UTF8.GetBytes("5|v5\nui.kessel|0123|10\n");
        server.MapBytes("/ABFiles.txt", 200, body, "X-Served-By: loopback");
        using var request = WebRequest.Get(server.Url("/ABFiles.txt"));
        var completions = new List<(bool MainThread, bool InStep)>();

        var operation = request.SendWebRequest();
        // Notes the thread and the moment of each call, so the list also shows how often the
        // callback ran.
        operation.Completed += _ => completions.Add((world.IsMainThread, stepping));
        // No frame is stepped here: the whole body has arrived, and still the request must not
        // count as done or show its data.
        WaitFor(() => request.downloadedBytes == (ulong)body.Length);

        Assert.False(request.isDone);
        Assert.False(operation.isDone);
        Assert.Empty(completions);
        Assert.Null(request.data);

        StepUntilDone(operation);

        // One entry means exactly one call, on the main thread and inside a step.
        Assert.Equal([(true, true)], completions);
        Assert.Same(request, operation.webRequest);
        Assert.Equal(WebRequestErrorKind.None, request.errorKind);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal(body, request.data);
        Assert.Equal("5|v5\nui.kessel|0123|10\n", request.text);
        // Header names are looked up without regard to case, both by this method and in the
        // dictionary of all headers.
        Assert.Equal(body.Length.ToString(), request.GetResponseHeader("content-length"));
        Assert.Equal("loopback", request.GetResponseHeader("x-served-by"));
        Assert.Equal("loopback", request.GetResponseHeaders()["X-SERVED-BY"]);
        Assert.Null(request.GetResponseHeader("X-Absent"));
        Assert.Equal(1f, request.downloadProgress);
        Assert.Equal(1f, operation.progress);
    }

    [Fact]
    public void Get_WhileTheBodyArrives_ProgressBytesAndHeadersMove_ButItIsNotDone()
    {
        // The cast wraps at 256, which gives a repeating pattern: 400 is no multiple of 256, so a
        // second part put in the wrong place would change the body.
        var body = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        server.Map("/tarn.apk", async (stream, token) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, ["Content-Length: 1000"], token);
            await stream.WriteAsync(body.AsMemory(0, 400), token);
            // Flushed before the wait, so that the client can see the first 400 bytes while the
            // handler holds back the rest.
            await stream.FlushAsync(token);
            // The handler stays here until the test releases it, which keeps the half-way state
            // steady while it is checked. The token also ends the wait.
            await release.Task.WaitAsync(token);
            await stream.WriteAsync(body.AsMemory(400), token);
        });
        using var request = WebRequest.Get(server.Url("/tarn.apk"));
        var operation = request.SendWebRequest();

        // The request's own figures move without a frame: 400 of 1000 bytes give 0.4 before the
        // first step.
        WaitFor(() => request.downloadedBytes == 400);
        Assert.Equal(0.4f, request.downloadProgress);
        Assert.Equal("1000", request.GetResponseHeader("Content-Length"));
        Assert.Equal(200, request.responseCode);

        // The operation's progress is waited for with frames, unlike the figures above.
        StepWhile(() => operation.progress == 0f);
        Assert.Equal(0.4f, operation.progress);
        Assert.False(operation.isDone);
        Assert.Null(request.error);

        release.SetResult();
        StepUntilDone(operation);
        Assert.Equal(body, request.data);
        Assert.Equal(1000UL, request.downloadedBytes);
    }

    public static TheoryData<string> FileAddressForms => new()
    {
        "file://{0}",   // file:///tmp/x
        "file:///{0}",  // "file:///" + an absolute path: file:////tmp/x
        "{0}",          // the plain path
    };

    [Theory]
    [MemberData(nameof(FileAddressForms))]
    public void Get_LocalFile_InEveryAddressForm_ReadsItsBytes(string form)
    {
        if (OperatingSystem.IsWindows()) return; // the forms are those of rooted Unix paths
        // The space is put into the address unescaped, so all the forms must cope with a raw path.
        var path = Path.Combine(folder.Path, "with space", "ABFiles.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // A UTF-8 byte order mark of 3 bytes, then 6 bytes of text, since the Chinese character
        // takes 3. The byte count below is therefore 9, while text leaves the mark out.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "3|三\n"u8]);

        var request = Fetch(string.Format(form, path));

        Assert.Equal(WebRequestErrorKind.None, request.errorKind);
        Assert.Null(request.error);
        Assert.Equal("3|三\n", request.text);
        Assert.Equal(9UL, request.downloadedBytes);
        Assert.Equal("9", request.GetResponseHeader("content-length"));
        Assert.Equal(200, request.responseCode);
    }

    [Fact]
    public void Offline_NoServerIsReached_ButLocalFilesAreStillRead()
    {
        server.MapBytes("/Version", 200, "{}"u8.ToArray());
        var path = Path.Combine(folder.Path, "ABFiles.txt");
        File.WriteAllText(path, "3|v3\n");
        // Set for this world before anything is sent. It must stop HTTP requests but not file
        // reads.
        Tarn.Engine.Platform.AppInfo.For(world).InternetReachability = Tarn.Engine.Platform.NetworkReachability.NotReachable;

        var http = Fetch(server.Url("/Version"));
        var file = Fetch("file://" + path);

        Assert.Equal(WebRequestErrorKind.ConnectionError, http.errorKind);
        Assert.Contains("no network connection", http.error);
        Assert.Null(http.data);
        // An empty list shows that the request failed without reaching the server. The list is
        // shared with the server, hence the lock.
        lock (server.Requests) Assert.Empty(server.Requests);
        Assert.Equal("3|v3\n", file.text);
    }

    [Theory]
    [MemberData(nameof(FileAddressForms))]
    public void Get_MissingFile_CompletesWithAConnectionError(string form)
    {
        if (OperatingSystem.IsWindows()) return;
        // The directory is missing as well as the file, and the error must still name the full
        // path.
        var path = Path.Combine(folder.Path, "no-such-dir", "ABFiles.txt");

        var request = Fetch(string.Format(form, path));

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.Contains(path, request.error);
        Assert.Contains("does not exist", request.error);
        Assert.Null(request.data);
        // 0 means that no answer came at all; a local file that is read gives 200.
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void Get_RefusedPort_CompletesWithAConnectionError()
    {
        // Port 0 lets the system choose a free port. Its number is read while the listener runs,
        // and stopping the listener then leaves a port that refuses connections.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var request = Fetch($"http://127.0.0.1:{port}/Version?v=1.0.0");

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.Contains($"127.0.0.1:{port}", request.error);
        Assert.Equal(0, request.responseCode);
        Assert.Null(request.data);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void Get_ServerError_IsAProtocolError_WithTheCodeAndTheBody(int status)
    {
        server.MapBytes("/ABFiles.txt", status, "error page"u8.ToArray());

        var request = Fetch(server.Url("/ABFiles.txt"));

        // The server did answer, so the kind differs from a connection error, and the body stays
        // readable for the caller.
        Assert.Equal(WebRequestErrorKind.ProtocolError, request.errorKind);
        Assert.Equal(status, request.responseCode);
        Assert.Contains(status.ToString(), request.error);
        Assert.Equal("error page", request.text);
    }

    [Fact]
    public void Get_BodyShorterThanItsDeclaredLength_IsAConnectionError()
    {
        server.Map("/ui.kessel", async (stream, token) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, ["Content-Length: 100"], token);
            // The handler returns after 10 of the 100 declared bytes, which ends the answer early.
            // The part that arrived is counted in the error but not handed out as data.
            await stream.WriteAsync(new byte[10], token);
        });

        var request = Fetch(server.Url("/ui.kessel"));

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.Contains("broke off after 10 bytes", request.error);
        Assert.Null(request.data);
    }

    [Theory]
    [InlineData("declared", 1001, false)]
    [InlineData("undeclared", 1001, false)]
    [InlineData("declared", 1000, true)]
    [InlineData("undeclared", 1000, true)]
    public void Get_WithMaximumBodySize_CutsOffALargerBody(string length, int size, bool accepted)
    {
        // The sizes sit on both sides of the limit: 1000 is still accepted and 1001 is refused,
        // with and without a declared length.
        var body = new byte[size];
        if (length == "declared") server.MapBytes("/big", 200, body);
        else server.Map("/big", async (stream, token) =>
        {
            // No Content-Length: the body ends when the connection closes.
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, [], token);
            // The Min keeps the last slice inside the body: for 1001 bytes, the eleventh write
            // carries a single byte.
            for (var sent = 0; sent < size; sent += 100) await stream.WriteAsync(body.AsMemory(sent, Math.Min(100, size - sent)), token);
        });

        var request = Fetch(server.Url("/big"), new WebRequestOptions { MaxBodyBytes = 1000 });

        if (accepted)
        {
            Assert.Equal(WebRequestErrorKind.None, request.errorKind);
            Assert.Equal(size, request.data!.Length);
        }
        else
        {
            Assert.Equal(WebRequestErrorKind.DataProcessingError, request.errorKind);
            Assert.Contains("larger than the allowed 1000 bytes", request.error);
            Assert.Null(request.data);
            // Without a declared length, only the byte after the limit proves that the body is too
            // large, so no more than 1001 may be counted.
            Assert.True(request.downloadedBytes <= 1001);
        }
    }

    [Fact]
    public void Get_FileOverTheMaximumBodySize_Fails()
    {
        var path = folder.File("big.kessel");
        File.WriteAllBytes(path, new byte[2048]);

        // One byte less than the file holds, so the limit applies to local files too.
        var request = Fetch(path, new WebRequestOptions { MaxBodyBytes = 2047 });

        Assert.Equal(WebRequestErrorKind.DataProcessingError, request.errorKind);
        Assert.Null(request.data);
    }

    [Fact]
    public void Get_StalledServer_EndsWithTheTimeout()
    {
        // Sends nothing, not even a head, so only the 100 ms limit on the whole request can end
        // it.
        server.Map("/Version", async (_, token) => await release.Task.WaitAsync(token));

        var request = Fetch(server.Url("/Version"), new WebRequestOptions { Timeout = TimeSpan.FromMilliseconds(100) });

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.StartsWith("Request timeout", request.error);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public void Get_PeerSilentForTheStallTimeout_FailsWithAConnectionError(int bytesBeforeSilence)
    {
        // The peer accepts, optionally sends a head and part of the body, then says nothing more.
        server.Map("/ui.kessel", async (stream, token) =>
        {
            // With 0 the silence falls while the client waits for the head, with 400 in the middle
            // of the body. Both must be caught by the same timeout.
            if (bytesBeforeSilence > 0)
            {
                await LoopbackHttpServer.WriteHeadAsync(stream, 200, ["Content-Length: 1000"], token);
                await stream.WriteAsync(new byte[bytesBeforeSilence], token);
                await stream.FlushAsync(token);
            }
            await release.Task.WaitAsync(token);
        });

        var request = Fetch(server.Url("/ui.kessel"), new WebRequestOptions { StallTimeout = TimeSpan.FromMilliseconds(200) });

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.StartsWith("Request stalled: nothing received from", request.error);
        // The error tells how far the transfer got, 0 included, and counts body bytes only.
        Assert.Contains($"after {bytesBeforeSilence} bytes", request.error);
        Assert.Null(request.data);
    }

    [Fact]
    public void Get_SlowButSteadyPeer_OutlastsTheStallTimeout()
    {
        // Ten chunks 60 ms apart take longer than the stall timeout in all, but never fall silent for that long.
        server.Map("/ui.kessel", async (stream, token) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, ["Content-Length: 10"], token);
            for (var i = 0; i < 10; i++)
            {
                await Task.Delay(60, token);
                await stream.WriteAsync(new[] { (byte)i }, token);
                await stream.FlushAsync(token);
            }
        });

        // The pauses add up to 600 ms against the 300 ms allowed, so the request can succeed only
        // if the clock starts again whenever bytes arrive.
        var request = Fetch(server.Url("/ui.kessel"), new WebRequestOptions { StallTimeout = TimeSpan.FromMilliseconds(300) });

        Assert.Null(request.error);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (byte)i), request.data!);
    }

    /// <summary>
    /// Drip and SteadyAboveTheFloor differ only in the pace of the body; WithheldHead delays the
    /// head itself, so no body bytes exist to measure.
    /// </summary>
    public enum SlowPeer { Drip, WithheldHead, SteadyAboveTheFloor }

    [Theory]
    [InlineData(SlowPeer.Drip, "Transfer too slow: '", "in the last 0.2 s")]
    [InlineData(SlowPeer.WithheldHead, "Transfer too slow: no complete answer from '", "within 0.5 s")]
    [InlineData(SlowPeer.SteadyAboveTheFloor, null, null)]
    public void Get_APeerSlowerThanTheRateFloor_FailsAsTooSlow_WhileOneAboveItArrives(SlowPeer peer, string? errorStart, string? errorPart)
    {
        // Every gap stays far inside the stall timeout: only the rate floor can tell these peers apart.
        var body = Enumerable.Range(0, 1500).Select(i => (byte)i).ToArray();
        server.Map("/Version", async (stream, token) =>
        {
            if (peer == SlowPeer.WithheldHead) await Task.Delay(2000, token);
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, [$"Content-Length: {body.Length}"], token);
            // In a window of 0.2 s the floor asks for 200 bytes. One byte every 20 ms gives at
            // most about 10, while 50 bytes every 10 ms give up to about 1000.
            var (chunk, pause) = peer == SlowPeer.Drip ? (1, 20) : (50, 10);
            for (var sent = 0; sent < body.Length; sent += chunk)
            {
                await stream.WriteAsync(body.AsMemory(sent, Math.Min(chunk, body.Length - sent)), token);
                await stream.FlushAsync(token);
                await Task.Delay(pause, token);
            }
        });

        // 1,000 bytes per second over 0.2-s windows: the drip sends 50; the steady peer about 5,000. A head withheld
        // for 2 s passes the deadline of a 100-byte limit (two windows and 0.1 s).
        var request = Fetch(server.Url("/Version"), new WebRequestOptions
        {
            StallTimeout = TimeSpan.FromSeconds(5),
            RateFloor = new TransferRateFloor(1000, TimeSpan.FromMilliseconds(200)),
            MaxBodyBytes = peer == SlowPeer.WithheldHead ? 100 : null,
        });

        if (errorStart is null)
        {
            Assert.Null(request.error);
            Assert.False(request.isTooSlow);
            Assert.Equal(body, request.data);
            return;
        }
        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        // The kind is the same as for a stall or a refused port, so this flag is what tells a slow
        // transfer from those.
        Assert.True(request.isTooSlow);
        Assert.StartsWith(errorStart, request.error);
        Assert.Contains(errorPart!, request.error);
        Assert.Null(request.data);
    }

    [Fact]
    public void RateFloor_MustBePositive_AndBoundsAWholeTransferByItsSize()
    {
        var floor = new TransferRateFloor(1024, TimeSpan.FromSeconds(30));
        // Two windows of 30 s, plus 65,536 bytes at 1024 per second, which is 64 s.
        Assert.Equal(TimeSpan.FromSeconds(60 + 64), floor.DeadlineFor(64 * 1024));
        // So many bytes would take longer than a TimeSpan can hold, so the result is no deadline
        // rather than an overflow.
        Assert.Equal(Timeout.InfiniteTimeSpan, floor.DeadlineFor(long.MaxValue));
        Assert.Equal(TransferRateFloor.SlowPhoneNetwork, new WebRequestOptions().RateFloor);
        Assert.Throws<ArgumentOutOfRangeException>(() => new TransferRateFloor(0, TimeSpan.FromSeconds(1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TransferRateFloor(1, TimeSpan.Zero));
    }

    [Fact]
    public void Options_TakeTheDefaultStallTimeout_WhichMustBePositive()
    {
        // The default is static and shared by the whole process, so it is saved here and put back
        // in the finally block even when an assertion fails.
        var before = WebRequestOptions.DefaultStallTimeout;
        try
        {
            Assert.Equal(TimeSpan.FromSeconds(20), before);
            WebRequestOptions.DefaultStallTimeout = TimeSpan.FromSeconds(7);
            // Options take the default when they are created, whether built here or by Get for a
            // request without any. Setting another property does not disturb that.
            Assert.Equal(TimeSpan.FromSeconds(7), new WebRequestOptions { MaxBodyBytes = 1 }.StallTimeout);
            Assert.Equal(TimeSpan.FromSeconds(7), WebRequest.Get("file:///x").Options.StallTimeout);
            Assert.Throws<ArgumentOutOfRangeException>(() => WebRequestOptions.DefaultStallTimeout = TimeSpan.Zero);
        }
        finally
        {
            WebRequestOptions.DefaultStallTimeout = before;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AbortOrDispose_OfAStalledTransfer_CompletesItWithTheAbortError(bool dispose)
    {
        server.Map("/Version", async (stream, token) =>
        {
            await LoopbackHttpServer.WriteHeadAsync(stream, 200, ["Content-Length: 10"], token);
            await release.Task.WaitAsync(token);
        });
        var request = WebRequest.Get(server.Url("/Version"));
        var operation = request.SendWebRequest();
        // The code is visible once the head has arrived, so the abort strikes a transfer that is
        // waiting for its body.
        WaitFor(() => request.responseCode == 200);

        // Both ways only end the transfer. The operation still completes in a later step, and the
        // request's error can be read even after Dispose.
        if (dispose) request.Dispose();
        else request.Abort();
        StepUntilDone(operation);

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.Equal("Request aborted", request.error);
        Assert.Null(request.data);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/ABFiles.txt")]
    [InlineData("relative/ABFiles.txt")]
    [InlineData("file://fileserver/share/ABFiles.txt")]
    [InlineData("")]
    public void Get_UnsupportedAddress_CompletesWithAConnectionError(string url)
    {
        // A bad address does not throw at the call. It takes the same path as any failed transfer,
        // so callers have one place to handle errors.
        var request = Fetch(url);

        Assert.Equal(WebRequestErrorKind.ConnectionError, request.errorKind);
        Assert.False(string.IsNullOrEmpty(request.error));
    }

    [Fact]
    public void SendWebRequest_Twice_IsRefused()
    {
        using var request = WebRequest.Get(folder.File("x"));
        request.SendWebRequest();
        // Misuse by the caller throws at once instead of completing with an error. No frame has
        // run, so the refusal does not depend on the first send having been delivered.
        Assert.Throws<InvalidOperationException>(() => request.SendWebRequest());
    }

    [Fact]
    public void BodyCheck_RunsOffTheMainThreadBeforeDelivery_AndOnlyOnASuccessfulBody()
    {
        var body = Encoding.UTF8.GetBytes("checked body");
        server.MapBytes("/ok", 200, body);
        server.MapBytes("/missing", 404, body);
        var threads = new List<bool>();
        // The check runs on a transfer thread, hence the lock. What it returns becomes
        // bodyCheckResult.
        var options = new WebRequestOptions { BodyCheck = bytes => { lock (threads) threads.Add(world.IsMainThread); return bytes.Length; } };

        using var ok = Fetch(server.Url("/ok"), options);
        Assert.Null(ok.error);
        Assert.Equal(body.Length, ok.bodyCheckResult);
        using var missing = Fetch(server.Url("/missing"), options);
        Assert.Equal(WebRequestErrorKind.ProtocolError, missing.errorKind);
        Assert.Null(missing.bodyCheckResult);
        // A single false: the check ran once, off the main thread, and the 404 answer did not
        // reach it.
        Assert.Equal([false], threads);

        // An exception from the check does not escape. Its message goes into the request's error,
        // and the body is still kept.
        using var failing = Fetch(server.Url("/ok"), new WebRequestOptions { BodyCheck = _ => throw new IOException("disk full") });
        Assert.Equal(WebRequestErrorKind.DataProcessingError, failing.errorKind);
        Assert.Contains("disk full", failing.error);
        Assert.Equal(body, failing.data);
    }

    [Theory]
    [InlineData(1000)] // a rented buffer longer than the body
    [InlineData(1024)] // exactly a pool bucket: the end of the stream is read into the probe
    public void BodyCheck_WithoutKeptBody_SeesExactlyTheBody_AndKeepsOnlyAnErrorPage(int length)
    {
        var body = new byte[length];
        new Random(length).NextBytes(body);
        server.MapBytes("/ok", 200, body);
        server.MapBytes("/missing", 404, body);
        // The limit equals the body's length, so a body that just fits must pass. SequenceEqual
        // also fails if the check is handed the unused tail of a longer buffer.
        var options = new WebRequestOptions { KeepBody = false, MaxBodyBytes = length, BodyCheck = bytes => bytes.SequenceEqual(body) };

        // Twice over, so the second request rents what the first handed back.
        for (var i = 0; i < 2; i++)
        {
            using var ok = Fetch(server.Url("/ok"), options);
            Assert.Null(ok.error);
            Assert.Equal(true, ok.bodyCheckResult);
            Assert.Null(ok.data);
        }
        // KeepBody = false applies to successful bodies only; an error page stays readable, and
        // the check does not run on it.
        using var missing = Fetch(server.Url("/missing"), options);
        Assert.Equal(WebRequestErrorKind.ProtocolError, missing.errorKind);
        Assert.Equal(body, missing.data);
    }

    /// <summary>
    /// The ways in which the server may answer a request for the bytes from 4 on. ErrorPage is
    /// handled by the default arm of the switch below.
    /// </summary>
    public enum FileAnswer { RestAsAsked, WholeFile, AnotherRange, NoRangeGiven, CutShort, ErrorPage }

    // The body file holds "ABCDxx" and asks to continue after its first 4 bytes; the file is "0123456789".
    [Theory]
    [InlineData(FileAnswer.RestAsAsked, null, "ABCD456789", "10", 4)]
    [InlineData(FileAnswer.WholeFile, null, "0123456789", "0 10", 0)]
    [InlineData(FileAnswer.AnotherRange, "answered with the range bytes 2-9/10 where bytes 4- were asked for", "ABCDxx", "", 0)]
    [InlineData(FileAnswer.NoRangeGiven, "answered with the range (none given) where bytes 4- were asked for", "ABCDxx", "", 0)]
    [InlineData(FileAnswer.CutShort, "broke off after 3 bytes", "ABCD456", "7", 4)]
    [InlineData(FileAnswer.ErrorPage, "404", "ABCDxx", "", 0)]
    public void BodyFile_ContinuesAfterItsResumePoint_StartsOverOnAWholeAnswer_AndKeepsWhatArrivedBeforeABreak(
        FileAnswer answer, string? errorPart, string fileAfter, string flushes, int resumedFrom)
    {
        // The handler sends the answer of the row whatever was asked, so the client itself has to
        // notice a range that does not fit.
        server.Map("/big.kessel", async (stream, token) =>
        {
            var (status, headers, body) = answer switch
            {
                FileAnswer.RestAsAsked => (206, new[] { "Content-Length: 6", "Content-Range: bytes 4-9/10" }, "456789"),
                FileAnswer.WholeFile => (200, ["Content-Length: 10"], "0123456789"),
                FileAnswer.AnotherRange => (206, ["Content-Length: 8", "Content-Range: bytes 2-9/10"], "23456789"),
                FileAnswer.NoRangeGiven => (206, ["Content-Length: 6"], "456789"),
                FileAnswer.CutShort => (206, ["Content-Length: 6", "Content-Range: bytes 4-9/10"], "456"),
                _ => (404, ["Content-Length: 9"], "not found"),
            };
            await LoopbackHttpServer.WriteHeadAsync(stream, status, headers, token);
            await stream.WriteAsync(Encoding.ASCII.GetBytes(body), token);
        });
        var path = folder.File("partial/big.kessel");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The last two bytes lie beyond the resume point and must not survive an accepted answer:
        // "ABCD" plus "456789", with no "xx" between.
        File.WriteAllText(path, "ABCDxx");
        var flushed = new List<long>();

        // Check returns its argument, so bodyCheckResult shows exactly what the check was given.
        var request = Fetch(server.Url("/big.kessel"), new WebRequestOptions
        {
            BodyFile = new WebBodyFile(path, resumeFrom: 4) { Flushed = flushed.Add, Check = body => body },
        });

        // An answer that is refused leaves the file as it was, "xx" included. One that breaks off
        // keeps its bytes, so a later request can continue from there.
        Assert.Equal(fileAfter, File.ReadAllText(path));
        // The reports are file lengths, not bytes received: 7 is the 4 kept plus 3 new. In "0 10"
        // the leading 0 tells that the file was started over.
        Assert.Equal(flushes, string.Join(' ', flushed));
        Assert.Equal(resumedFrom, request.resumedFrom);
        if (errorPart is null)
        {
            Assert.Null(request.error);
            // The file's path, its whole length of 10, and how many of those bytes were there
            // before the request.
            Assert.Equal(new WebFileBody(path, 10, resumedFrom), request.bodyCheckResult);
        }
        else
        {
            Assert.Contains(errorPart, request.error);
            Assert.Null(request.bodyCheckResult);
        }
    }

    [Fact]
    public void BodyFile_IsFlushedAndReportedAsItGrows_AndALengthOverTheMaximumIsRefused()
    {
        var body = Enumerable.Range(0, 300_000).Select(i => (byte)i).ToArray();
        server.MapBytes("/big.kessel", 200, body);
        var path = folder.File("big.kessel");
        var flushed = new List<long>();

        var whole = Fetch(server.Url("/big.kessel"), new WebRequestOptions { BodyFile = new WebBodyFile(path) { FlushEveryBytes = 100_000, Flushed = flushed.Add } });
        Assert.Null(whole.error);
        Assert.Equal(body, File.ReadAllBytes(path));
        // Each report follows a flush of at least the interval, and the last one is the whole file.
        Assert.Equal(300_000, flushed[^1]);
        Assert.All(flushed.Zip(flushed.Skip(1)), pair => Assert.True(pair.Second - pair.First >= 100_000 || pair.Second == 300_000));
        // Reports such as 110,000, 220,000 and 300,000 would do: a flush may come a little after
        // the interval, but three are still needed.
        Assert.True(flushed.Count >= 3, "the file was not flushed as it grew: " + string.Join(' ', flushed));

        // One byte below the body's length, so writing to a file does not lift the size limit.
        var tooLarge = Fetch(server.Url("/big.kessel"), new WebRequestOptions { MaxBodyBytes = 299_999, BodyFile = new WebBodyFile(path) });
        Assert.Equal(WebRequestErrorKind.DataProcessingError, tooLarge.errorKind);
    }

    /// <summary>
    /// Returns the finished request without disposing it, so callers can read its data or take it
    /// into a using.
    /// </summary>
    WebRequest Fetch(string url, WebRequestOptions? options = null)
    {
        var request = WebRequest.Get(url, options);
        StepUntilDone(request.SendWebRequest());
        // The operation and the request must agree that the transfer is over.
        Assert.True(request.isDone);
        return request;
    }

    void StepUntilDone(AsyncOperation operation) => StepWhile(() => !operation.isDone);

    // The transfer runs on another thread, so the frames wait for it; the bound only keeps a broken build from hanging the run.
    void StepWhile(Func<bool> condition)
    {
        // The condition is tested before the first frame, so nothing is stepped if it no longer
        // holds. With a sleep of 1 ms a round, the bound comes to a minute or more.
        for (var i = 0; i < 60_000 && condition(); i++)
        {
            stepping = true;
            world.Step(Frame);
            stepping = false;
            // Sleeps only while there is still something to wait for, which gives the transfer's
            // thread time to move on.
            if (condition()) Thread.Sleep(1);
        }
        // Tells the two ways out of the loop apart: running into the bound leaves the condition
        // true and fails the test.
        Assert.False(condition(), "The web request never got there.");
    }

    /// <summary>
    /// Steps no frames, so it suits only values that the transfer sets by itself, such as
    /// downloadedBytes or responseCode. Waiting here for isDone would run into the time limit.
    /// </summary>
    static void WaitFor(Func<bool> condition)
    {
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromMinutes(1)), "The transfer never got there.");
    }
}
