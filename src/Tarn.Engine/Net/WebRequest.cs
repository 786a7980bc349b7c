using System.Buffers;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;

namespace Tarn.Engine.Net;

/// <summary>
/// A GET of an http(s) address, a "file:" address or an absolute path, carried out on a background task.
/// </summary>
/// <remarks>
/// <see cref="downloadProgress"/>, <see cref="downloadedBytes"/>, <see cref="responseCode"/> and the response headers
/// move while the transfer runs and may be read from any thread. The outcome (<see cref="isDone"/>, <see cref="error"/>,
/// <see cref="errorKind"/>, <see cref="data"/>, <see cref="text"/>) and the operation's completion appear together on
/// the main thread, in the delivery step of the frame after the transfer ends. Every transfer ends: failures
/// (refused, missing file, server error, timeout, a peer silent for longer than the stall timeout, a transfer slower
/// than its rate floor, abort) complete with their error.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    static readonly IReadOnlyDictionary<string, string> NoHeaders = new Dictionary<string, string>(0, StringComparer.OrdinalIgnoreCase);

    // Cancelled by an abort, and by the timer when the peer goes silent or the rate floor's deadline passes
    // (abortRequested and the deadline tell the three apart).
    readonly CancellationTokenSource cancellation = new();
    readonly Action deliverProgress;
    readonly Action deliverOutcome;
    bool timerArmed;
    TransferRateWatch? rateWatch;
    long started;
    long deadlineAt = long.MaxValue;
    long deadlineSize = -1;
    Outcome outcome;
    World? world;
    WebRequestOperation? operation;
    volatile IReadOnlyDictionary<string, string>? headers;
    long received;
    long appendedFrom;
    long expectedLength = -1;
    long status;
    int progressPending;
    volatile bool abortRequested;
    volatile bool done;
    bool disposed;
    bool offline;
    byte[]? body;
    string? decodedText;

    public WebRequest(string url, WebRequestOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        this.url = url;
        Options = options ?? WebRequestOptions.Default;
        deliverProgress = DeliverProgress;
        deliverOutcome = DeliverOutcome;
    }

    /// <summary>A GET request of an address; send it with <see cref="SendWebRequest"/>.</summary>
    public static WebRequest Get(string url, WebRequestOptions? options = null) => new(url, options);

    public string url { get; }

    public WebRequestOptions Options { get; }

    /// <summary>From 0 to 1 as the body arrives, when its length is known (Content-Length or the file's size); else 0 until done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            var expected = Interlocked.Read(ref expectedLength);
            return expected > 0 ? (float)Math.Min(1.0, (double)Interlocked.Read(ref received) / expected) : 0f;
        }
    }

    /// <summary>The bytes of the body received so far.</summary>
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref received);

    /// <summary>
    /// Where in its <see cref="WebRequestOptions.BodyFile"/> this answer's bytes began, once the headers arrived: the
    /// resume point when the server honoured the range, else 0 (the whole body). Always 0 without a body file.
    /// </summary>
    public long resumedFrom => Interlocked.Read(ref appendedFrom);

    /// <summary>The HTTP status once the headers arrived (200 for a file that was read); 0 before or without an answer.</summary>
    public long responseCode => Interlocked.Read(ref status);

    /// <summary>True once the outcome has been delivered on the main thread.</summary>
    public bool isDone => done;

    public WebRequestErrorKind errorKind { get; private set; }

    /// <summary>What went wrong, or null; set when done.</summary>
    public string? error { get; private set; }

    /// <summary>The transfer failed because it was slower than its <see cref="WebRequestOptions.RateFloor"/> (a connection error); set when done.</summary>
    public bool isTooSlow { get; private set; }

    /// <summary>The body, once done (also the body of an error page); null before, on failure without a body, or after Dispose.</summary>
    public byte[]? data => body;

    /// <summary>What <see cref="WebRequestOptions.BodyCheck"/> returned for the body, once done; null without a check or on failure.</summary>
    public object? bodyCheckResult { get; private set; }

    /// <summary>Why writing the <see cref="WebRequestOptions.BodyFile"/> failed, when that failed the request; set when done.</summary>
    public Exception? bodyFileFailure { get; private set; }

    /// <summary>The body as UTF-8 text (a byte-order mark dropped), once done.</summary>
    public string? text
    {
        get
        {
            if (decodedText is null && body is not null)
            {
                var bytes = body.AsSpan();
                if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
                decodedText = Encoding.UTF8.GetString(bytes);
            }
            return decodedText;
        }
    }

    /// <summary>A response header by name (case-insensitive), or null; available from the moment the headers arrive.</summary>
    public string? GetResponseHeader(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return headers is { } h && h.TryGetValue(name, out var value) ? value : null;
    }

    /// <summary>Every response header (names case-insensitive; repeated headers joined with ", "); empty before they arrive.</summary>
    public IReadOnlyDictionary<string, string> GetResponseHeaders() => headers ?? NoHeaders;

    /// <summary>Starts the transfer. Its completion is delivered through the current world's frame loop.</summary>
    public WebRequestOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation is not null) throw new InvalidOperationException($"The request for '{url}' was already sent.");
        world = World.RequireCurrent();
        // A device without a network (flight mode) reaches no server; its own files it still reads.
        offline = Platform.AppInfo.For(world).InternetReachability == Platform.NetworkReachability.NotReachable;
        operation = new WebRequestOperation(this);
        var transfer = Task.Run(RunAsync);
        if (Options.BodyFile is not null) BodyFileTransfers.For(world).Add(this, transfer);
        return operation;
    }

    /// <summary>Stops the transfer; it completes with the error "Request aborted".</summary>
    public void Abort()
    {
        abortRequested = true;
        try { cancellation.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    /// <summary>Aborts a transfer still running and lets go of the body.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Abort();
        if (operation is null) cancellation.Dispose();
        body = null;
        decodedText = null;
    }

    async Task RunAsync()
    {
        Outcome outcome;
        // Only a whole-transfer limit needs a second source; the stall timer and the rate floor's deadline share the request's own.
        using var timeout = Options.Timeout is { } limit ? new CancellationTokenSource(limit) : null;
        using var linked = timeout is null ? null : CancellationTokenSource.CreateLinkedTokenSource(cancellation.Token, timeout.Token);
        var token = linked?.Token ?? cancellation.Token;
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (Options.RateFloor is { } floor)
        {
            rateWatch = new TransferRateWatch(floor);
            ShortenDeadlineTo(null);
        }
        timerArmed = Options.StallTimeout is not null || deadlineAt != long.MaxValue;
        ArmTimer();
        try
        {
            if (!WebAddress.TryParse(url, out var address, out var addressError))
                outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError, addressError);
            else if (address.Http is { } uri)
                outcome = offline
                    ? Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Cannot connect to '{uri.Authority}': the device has no network connection")
                    : await FetchAsync(uri, token).ConfigureAwait(false);
            else
                outcome = await ReadFileAsync(address.FilePath!, token).ConfigureAwait(false);
        }
        // A cancelled transfer may surface as a cancellation or as the I/O failure it caused.
        catch (Exception) when (abortRequested)
        {
            outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError, "Request aborted");
        }
        catch (TransferTooSlowException e)
        {
            outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError, e.Message) with { TooSlow = true };
        }
        catch (Exception) when (timerArmed && cancellation.IsCancellationRequested && DeadlinePassed)
        {
            var rateFloor = Options.RateFloor!.Value;
            outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError,
                $"Transfer too slow: no complete answer from '{url}' within {rateFloor.DeadlineFor(deadlineSize).TotalSeconds:0.###} s (the time {deadlineSize} bytes take at the minimum of {rateFloor}, and two windows more)") with
            { TooSlow = true };
        }
        catch (Exception) when (timeout?.IsCancellationRequested == true)
        {
            outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Request timeout: no complete answer from '{url}' within {Options.Timeout!.Value.TotalSeconds:0.###} s");
        }
        catch (Exception) when (timerArmed && cancellation.IsCancellationRequested && Options.StallTimeout is not null)
        {
            outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError,
                $"Request stalled: nothing received from '{url}' for {Options.StallTimeout!.Value.TotalSeconds:0.###} s (after {downloadedBytes} bytes)");
        }
        catch (Exception e)
        {
            outcome = Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Transfer of '{url}' failed: {e.Message}");
        }
        timerArmed = false;
        this.outcome = outcome;
        world!.Post(deliverOutcome);
    }

    async Task<Outcome> FetchAsync(Uri uri, CancellationToken token)
    {
        HttpResponseMessage response;
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Get, uri);
            if (Options.BodyFile is { ResumeFrom: > 0 } resume) message.Headers.Range = new RangeHeaderValue(resume.ResumeFrom, null);
            response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        }
        catch (HttpRequestException e) when (!token.IsCancellationRequested)
        {
            return Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Cannot connect to destination host {uri.Authority}: {InnermostMessage(e)}");
        }
        using (response)
        {
            Interlocked.Exchange(ref status, (long)response.StatusCode);
            headers = CollectHeaders(response);
            RestartStallTimer();
            var length = response.Content.Headers.ContentLength;
            if (length is { } known) Interlocked.Exchange(ref expectedLength, known);
            ShortenDeadlineTo(length);

            if (CheckDeclaredLength(length) is { } tooLarge) return tooLarge;

            if (Options.BodyFile is { } target && (int)response.StatusCode < 400)
            {
                // A 206 must continue exactly where the file stops; a 200 is the whole body, from the start.
                var partAnswered = response.StatusCode == System.Net.HttpStatusCode.PartialContent;
                var range = response.Content.Headers.ContentRange;
                if (partAnswered && (range is not { HasRange: true } || range.From != target.ResumeFrom))
                    return Outcome.Failed(WebRequestErrorKind.ProtocolError, $"'{url}' answered with the range {range?.ToString() ?? "(none given)"} where bytes {target.ResumeFrom}- were asked for");
                await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                return await ReceiveIntoFileAsync(stream, target, partAnswered ? target.ResumeFrom : 0, length, token).ConfigureAwait(false);
            }

            var bodyBuffer = NewBody(length);
            try
            {
                try
                {
                    await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                    await ReadBodyAsync(stream, bodyBuffer, token).ConfigureAwait(false);
                }
                catch (Exception e) when ((e is IOException or HttpRequestException) && !token.IsCancellationRequested)
                {
                    return Outcome.Failed(WebRequestErrorKind.ConnectionError,
                        $"Transfer of '{url}' broke off after {downloadedBytes} bytes: {InnermostMessage(e)}");
                }
                token.ThrowIfCancellationRequested();
                if (bodyBuffer.OverLimit) return BodyTooLarge();

                var code = (int)response.StatusCode;
                if (code >= 400)
                    return new Outcome(WebRequestErrorKind.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd(), bodyBuffer.ToArray());
                return CheckBody(bodyBuffer);
            }
            finally
            {
                bodyBuffer.Release();
            }
        }
    }

    async Task<Outcome> ReadFileAsync(string path, CancellationToken token)
    {
        // Addresses built by appending a path are not escaped, so the literal path wins; an escaped one is decoded.
        if (!File.Exists(path) && path.Contains('%'))
        {
            var unescaped = Uri.UnescapeDataString(path);
            if (File.Exists(unescaped)) path = unescaped;
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, useAsync: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Cannot read '{path}': the file does not exist.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Cannot read '{path}': {e.Message}");
        }
        await using (stream)
        {
            var length = stream.Length;
            Interlocked.Exchange(ref expectedLength, length);
            ShortenDeadlineTo(length);
            headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Content-Length"] = length.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            if (Options.BodyFile is { } target)
            {
                // A file is read from the resume point; one now shorter than that is read whole.
                var offset = target.ResumeFrom <= length ? target.ResumeFrom : 0;
                stream.Position = offset;
                Interlocked.Exchange(ref expectedLength, length - offset);
                Interlocked.Exchange(ref status, 200);
                return await ReceiveIntoFileAsync(stream, target, offset, length - offset, token).ConfigureAwait(false);
            }
            if (CheckDeclaredLength(length) is { } tooLarge) return tooLarge;
            var bodyBuffer = NewBody(length);
            try
            {
                try
                {
                    await ReadBodyAsync(stream, bodyBuffer, token).ConfigureAwait(false);
                }
                catch (IOException e) when (!token.IsCancellationRequested)
                {
                    return Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Reading '{path}' failed after {downloadedBytes} bytes: {e.Message}");
                }
                if (bodyBuffer.OverLimit) return BodyTooLarge();
                Interlocked.Exchange(ref status, 200);
                return CheckBody(bodyBuffer);
            }
            finally
            {
                bodyBuffer.Release();
            }
        }
    }

    // A body kept for no one but the check is only borrowed.
    ResponseBody NewBody(long? length) => new(length, Options.MaxBodyBytes, pooled: !Options.KeepBody && Options.BodyCheck is not null);

    async Task ReadBodyAsync(Stream stream, ResponseBody buffer, CancellationToken token)
    {
        while (true)
        {
            var read = await stream.ReadAsync(buffer.NextChunk(), token).ConfigureAwait(false);
            if (read == 0) return;
            buffer.Advance(read);
            NoteReceived(read, reportProgress: !buffer.OverLimit);
            if (buffer.OverLimit) return;
        }
    }

    /// <summary>Counts bytes that arrived: the stall timer starts again, the rate floor is checked, progress is posted.</summary>
    void NoteReceived(int read, bool reportProgress = true)
    {
        var now = Interlocked.Add(ref received, read);
        RestartStallTimer();
        if (rateWatch?.Observe(now - read, now) is >= 0 and var inWindow)
        {
            var floor = Options.RateFloor!.Value;
            throw new TransferTooSlowException(
                $"Transfer too slow: '{url}' sent {inWindow} bytes in the last {floor.Window.TotalSeconds:0.###} s (after {now} bytes), below the minimum of {floor}");
        }
        if (reportProgress && Interlocked.Exchange(ref progressPending, 1) == 0) world!.Post(deliverProgress);
    }

    const int FileChunkSize = 64 * 1024;

    /// <summary>
    /// Writes a successful body into the body file after its first <paramref name="offset"/> bytes (0 starts the file
    /// over), flushing it to the disk as it grows. However the transfer ends, what was written is flushed and reported
    /// before the outcome, so a retry can continue after it.
    /// </summary>
    async Task<Outcome> ReceiveIntoFileAsync(Stream source, WebBodyFile target, long offset, long? declared, CancellationToken token)
    {
        Interlocked.Exchange(ref appendedFrom, offset);
        if (declared is { } length && Options.MaxBodyBytes is { } max && offset + length > max) return BodyTooLarge();
        FileStream file;
        try
        {
            // Whatever lies past the resume point was never reported flushed: it goes before anything is appended.
            if (offset < target.ResumeFrom) target.Flushed?.Invoke(0);
            file = OpenBodyFile(target.Path, offset);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return WriteFailed(target, e);
        }
        var written = offset;
        var flushed = offset;
        var writeFailed = false;
        var chunk = ArrayPool<byte>.Shared.Rent(FileChunkSize);
        try
        {
            while (true)
            {
                int read;
                try
                {
                    read = await source.ReadAsync(chunk.AsMemory(0, FileChunkSize), token).ConfigureAwait(false);
                }
                catch (Exception e) when ((e is IOException or HttpRequestException) && !token.IsCancellationRequested)
                {
                    return Outcome.Failed(WebRequestErrorKind.ConnectionError, $"Transfer of '{url}' broke off after {downloadedBytes} bytes: {InnermostMessage(e)}");
                }
                if (read == 0) break;
                if (Options.MaxBodyBytes is { } limit && written + read > limit) return BodyTooLarge();
                try
                {
                    file.Write(chunk, 0, read);
                    written += read;
                    if (written - flushed >= target.FlushEveryBytes) flushed = FlushBodyFile(file, target, written);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    writeFailed = true;
                    return WriteFailed(target, e);
                }
                NoteReceived(read);
            }
            try
            {
                flushed = FlushBodyFile(file, target, written);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                writeFailed = true;
                return WriteFailed(target, e);
            }
            file.Dispose();
            if (target.Check is not { } check) return new Outcome(WebRequestErrorKind.None, null, null);
            try
            {
                return new Outcome(WebRequestErrorKind.None, null, null, check(new WebFileBody(target.Path, written, offset)));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                return new Outcome(WebRequestErrorKind.DataProcessingError, $"The body of '{url}' arrived in '{target.Path}', but checking it failed: {e.Message}", null);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
            // A break, an abort, a stall or a slow peer: the bytes that did arrive are kept for the next attempt.
            if (written != flushed && !writeFailed)
            {
                try { FlushBodyFile(file, target, written); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
            }
            file.Dispose();
        }
    }

    static FileStream OpenBodyFile(string path, long offset)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // No buffer of its own: the chunks are written as they come, and a flush reaches the disk.
        var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
        if (file.Length < offset)
        {
            var held = file.Length;
            file.Dispose();
            throw new IOException($"'{path}' holds {held} bytes, fewer than the {offset} to continue after.");
        }
        file.SetLength(offset);
        file.Position = offset;
        return file;
    }

    static long FlushBodyFile(FileStream file, WebBodyFile target, long length)
    {
        file.Flush(flushToDisk: true);
        target.Flushed?.Invoke(length);
        return length;
    }

    Outcome WriteFailed(WebBodyFile target, Exception e) =>
        Outcome.Failed(WebRequestErrorKind.DataProcessingError, $"Writing the body of '{url}' to '{target.Path}' failed: {e.Message}") with { WriteFailure = e };

    Outcome CheckBody(ResponseBody body)
    {
        var kept = Options.KeepBody ? body.ToArray() : null;
        if (Options.BodyCheck is not { } check) return new Outcome(WebRequestErrorKind.None, null, kept);
        try
        {
            return new Outcome(WebRequestErrorKind.None, null, kept, check(body.Bytes));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new Outcome(WebRequestErrorKind.DataProcessingError, $"The body of '{url}' arrived, but checking it failed: {e.Message}", kept);
        }
    }

    /// <summary>
    /// Arms the whole transfer's deadline for the size known so far (the declared length once the head has come, else
    /// the largest body allowed), counted from the start of the request; no size at all leaves it to the rate windows.
    /// </summary>
    void ShortenDeadlineTo(long? declared)
    {
        if (Options.RateFloor is not { } floor) return;
        var expected = declared is { } length && Options.MaxBodyBytes is { } max ? Math.Min(length, max) : declared ?? Options.MaxBodyBytes;
        if (expected is not { } size) return;
        var allowed = floor.DeadlineFor(size);
        if (allowed == Timeout.InfiniteTimeSpan) return;
        deadlineSize = size;
        deadlineAt = started + (long)(allowed.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        ArmTimer();
    }

    // A timer may strike a little before its time: a few milliseconds short of the deadline count as past it.
    bool DeadlinePassed => System.Diagnostics.Stopwatch.GetTimestamp() >= deadlineAt - System.Diagnostics.Stopwatch.Frequency / 50;

    /// <summary>Something arrived: the peer has another stall timeout to send the next bytes, within the deadline.</summary>
    void RestartStallTimer() => ArmTimer();

    /// <summary>Sets the request's timer to whichever comes first: the stall timeout from now, or the deadline.</summary>
    void ArmTimer()
    {
        if (!timerArmed) return;
        var wait = Options.StallTimeout ?? Timeout.InfiniteTimeSpan;
        if (deadlineAt != long.MaxValue)
        {
            var left = TimeSpan.FromSeconds((double)(deadlineAt - System.Diagnostics.Stopwatch.GetTimestamp()) / System.Diagnostics.Stopwatch.Frequency);
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            if (wait == Timeout.InfiniteTimeSpan || left < wait) wait = left;
        }
        if (wait == Timeout.InfiniteTimeSpan) return;
        try { cancellation.CancelAfter(wait); }
        catch (ObjectDisposedException) { }
    }

    Outcome? CheckDeclaredLength(long? length) =>
        length is { } declared && Options.MaxBodyBytes is { } max && declared > max ? BodyTooLarge() : null;

    Outcome BodyTooLarge() => Outcome.Failed(WebRequestErrorKind.DataProcessingError,
        $"The answer of '{url}' is larger than the allowed {Options.MaxBodyBytes} bytes; the transfer was cut off.");

    void DeliverProgress()
    {
        Volatile.Write(ref progressPending, 0);
        if (!isDone) operation!.ReportProgress(downloadProgress);
    }

    void DeliverOutcome() => Deliver(outcome);

    void Deliver(Outcome outcome)
    {
        this.outcome = default;
        errorKind = outcome.Kind;
        error = outcome.Error;
        isTooSlow = outcome.TooSlow;
        bodyFileFailure = outcome.WriteFailure;
        if (!disposed) body = outcome.Body;
        bodyCheckResult = outcome.CheckResult;
        done = true;
        cancellation.Dispose();
        operation!.Finish();
    }

    static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        // The values as received: reading them unvalidated parses nothing and allocates no list per header.
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (name, values) in response.Headers.NonValidated) result[name] = values.ToString();
        foreach (var (name, values) in response.Content.Headers.NonValidated) result[name] = values.ToString();
        return result;
    }

    static string InnermostMessage(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null && inner is not SocketException) inner = inner.InnerException;
        return inner == e ? e.Message : $"{e.Message} ({inner.Message})";
    }

    readonly record struct Outcome(WebRequestErrorKind Kind, string? Error, byte[]? Body, object? CheckResult = null, bool TooSlow = false, Exception? WriteFailure = null)
    {
        public static Outcome Failed(WebRequestErrorKind kind, string error) => new(kind, error, null);
    }
}

/// <summary>A transfer fell below its rate floor; caught by the request, which fails with its message.</summary>
internal sealed class TransferTooSlowException(string message) : Exception(message);
