/*
 * Plays one player's update against a live service and reports timings, bytes and failures to the
 * shared statistics object. RunAsync reads the version answer for the content address, then the
 * signed list, then fetches the changed rows in parallel, by patch where a held copy allows it and
 * whole otherwise. FetchHeldSetAsync walks a similar road for an older version and keeps the
 * bytes, which later serve as patch sources. Requests end in TryGetAsync, which turns network
 * trouble into AttemptFailedException; RetryAsync repeats on that exception alone and gives up
 * with AttemptsExhaustedException.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Tarn.Content.Output;
using Tarn.Content.Publishing;
using Tarn.Engine.Bundles;
using Tarn.Engine.Security;

namespace Tarn.Tool.Load;

/// <summary>
/// One player on the update road: the version request, "ABFiles.txt" and its signature (verified), then every
/// changed bundle, each checked by size and MD5 as the client checks it. A failed attempt is retried with backoff;
/// the player fails only when one request runs out of attempts.
/// </summary>
/// <remarks>
/// A player holding an earlier version's files (<see cref="LoadOptions.Held"/>) reads the signed patch list beside
/// the list, as the client does, and makes each changed file it can from its held copy and a patch; a patch that is
/// missing, damaged or gives other bytes is replaced by the whole file.
/// </remarks>
public sealed class SimulatedClient(HttpClient http, LoadOptions options, LoadStatistics statistics)
{
    /// <summary>
    /// Returns false only when a request ran out of attempts. Cancellation and other exceptions
    /// pass through to the caller, and such a run is counted as started but neither finished nor
    /// failed.
    /// </summary>
    public async Task<bool> RunAsync(CancellationToken cancellationToken)
    {
        long started = Stopwatch.GetTimestamp();
        statistics.ClientStarted();
        try
        {
            Uri content = await RetryAsync(ReadVersionAsync, cancellationToken);
            BundleFileList list = await RetryAsync(ct => ReadVerifiedListAsync(content, ct), cancellationToken);
            BundleFileListRow[] changed = [.. list.Rows.Where(row => !Holds(row))];
            // The patch list is asked for only when held files exist, patching is not switched off
            // and something changed. It gets a single try outside RetryAsync, because null merely
            // means that files come whole.
            BundlePatchIndex? patches = options.Held is not null && !options.WholeFiles && changed.Length > 0
                ? await ReadVerifiedPatchesAsync(content, cancellationToken)
                : null;
            // One row that runs out of attempts cancels the other downloads, and its exception
            // reaches the catch below.
            await Parallel.ForEachAsync(changed, new ParallelOptions { MaxDegreeOfParallelism = options.DownloadsPerClient, CancellationToken = cancellationToken },
                async (row, ct) => await FetchChangedAsync(content, row, patches, ct));
            statistics.ClientFinished(Stopwatch.GetElapsedTime(started));
            return true;
        }
        catch (AttemptsExhaustedException)
        {
            statistics.ClientFailed();
            return false;
        }
    }

    /// <summary>
    /// Fetches the files of an earlier published version, as a player that installed it holds them: its list's copy
    /// ("lists/ABFiles.{version}.txt") and every file's digest copy, each checked against the list.
    /// </summary>
    /// <exception cref="IOException">A request ran out of attempts; the message names the failures.</exception>
    /// <exception cref="FormatException">The version's list does not read.</exception>
    public async Task<HeldSet> FetchHeldSetAsync(int version, CancellationToken cancellationToken)
    {
        try
        {
            return await FetchHeldFilesAsync(version, cancellationToken);
        }
        catch (AttemptsExhaustedException)
        {
            // The keys are the distinct failure texts recorded in the statistics so far, so
            // failures that a later retry overcame are named too.
            throw new IOException($"The files of version {version} could not be fetched ({string.Join(", ", statistics.Errors.Keys)}).");
        }
    }

    private async Task<HeldSet> FetchHeldFilesAsync(int version, CancellationToken cancellationToken)
    {
        Uri content = await RetryAsync(ReadVersionAsync, cancellationToken);
        byte[] listBytes = await RetryAsync(ct => GetAsync(LoadRequestKind.List, new Uri(content, ContentPublisher.ListCopyName(version)), maxBytes: 16 * 1024 * 1024, ct), cancellationToken);
        // Parsing stands outside RetryAsync, so a list that does not read ends the fetch at once
        // instead of using up attempts.
        BundleFileList list = BundleFileListReader.Read(listBytes);
        // The parallel downloads below write here at the same time, hence the concurrent
        // dictionary.
        var files = new System.Collections.Concurrent.ConcurrentDictionary<string, HeldFile>(StringComparer.Ordinal);
        await Parallel.ForEachAsync(list.Rows, new ParallelOptions { MaxDegreeOfParallelism = options.DownloadsPerClient, CancellationToken = cancellationToken },
            async (row, ct) =>
            {
                string address = BundleAddress.ByDigest(row.File, row.MD5) ?? throw new FormatException($"Version {version}'s list names '{row.File}' with the digest '{row.MD5}', which is no MD5.");
                files[row.File] = new HeldFile(row.MD5, await RetryAsync(c => DownloadAsync(content, address, row, c), ct));
            });
        // The set takes its version from the list's own content, not from the number asked for.
        return new HeldSet(list.Version, files);
    }

    /// <summary>
    /// A held set decides alone: its false is final, and the packaged set is consulted only when
    /// there is no held set. With neither, the row counts as changed.
    /// </summary>
    private bool Holds(BundleFileListRow row) =>
        options.Held?.Holds(row.File, row.MD5) ?? options.Packaged?.Holds(row.File, row.MD5) == true;

    private async Task FetchChangedAsync(Uri content, BundleFileListRow row, BundlePatchIndex? patches, CancellationToken cancellationToken)
    {
        // Patches are read only when a held set exists, which is why Held cannot be null here. A
        // patched file is built in one array, so rows above int.MaxValue bytes go straight to the
        // whole download.
        if (patches is not null && options.Held!.Files.TryGetValue(row.File, out HeldFile? held) && row.Size <= int.MaxValue)
        {
            // The client's choice, as the player makes it: a patch from exactly the held bytes, smaller than the file.
            if (patches.For(row.File, held.MD5, row.MD5, (ulong)row.Size) is { } entry)
            {
                // Null means success; any other value is the reason, which is recorded before
                // control falls through to the whole download.
                string? problem = await TryPatchAsync(content, row, entry, held.Bytes, cancellationToken);
                if (problem is null)
                {
                    statistics.FilePatched();
                    return;
                }
                statistics.PatchFellBack(problem);
            }
        }

        await RetryAsync(c => DownloadAsync(content, Escape(row.File), row, c), cancellationToken);
        statistics.FileFetchedWhole();
    }

    // One attempt, as the client makes it: whatever goes wrong, the whole file is fetched instead.
    private async Task<string?> TryPatchAsync(Uri content, BundleFileListRow row, BundlePatchEntry entry, byte[] held, CancellationToken cancellationToken)
    {
        byte[] patch;
        try
        {
            // The size in the patch list caps the body. A failed request, a 404 included, is not
            // repeated: its text becomes the reason for falling back.
            patch = await GetAsync(LoadRequestKind.Patch, new Uri(content, Escape(entry.Address)), maxBytes: entry.Size, cancellationToken);
        }
        catch (AttemptFailedException e)
        {
            return e.Message;
        }
        byte[] result = new byte[row.Size];
        if (!BundlePatch.TryApply(held, patch, result, out _))
        {
            return "patch not applied";
        }
        // The digest comes from the signed file list, so a patch that applies without complaint
        // but yields other bytes is still refused.
        return HasDigest(result, row.MD5) ? null : "patch result digest mismatch";
    }

    /// <summary>The signed patch list by target file and digest; null when there is none or it cannot be used (files then come whole).</summary>
    private async Task<BundlePatchIndex?> ReadVerifiedPatchesAsync(Uri content, CancellationToken cancellationToken)
    {
        try
        {
            // A 404 here is a normal answer meaning that no patches are published, so it returns
            // null without being noted as a problem.
            byte[]? list = await TryGetAsync(LoadRequestKind.PatchList, new Uri(content, BundlePatchList.FileName), maxBytes: 16 * 1024 * 1024, missingIsNone: true, cancellationToken);
            if (list is null) return null;
            // Once the list exists its signature must too: a 404 for it throws and ends in the
            // catch below as a patch list not used.
            byte[] signature = await GetAsync(LoadRequestKind.PatchList, new Uri(content, BundlePatchList.FileName + ContentSignature.FileSuffix), maxBytes: 4096, cancellationToken);
            // The signature is checked over the bytes as received, before they are decoded or
            // parsed.
            if (!ContentSignature.Verify(list, signature, options.PublicKeyPem))
            {
                statistics.PatchListNotUsed("patch list signature invalid");
                return null;
            }
            return new BundlePatchIndex(BundlePatchList.Read(System.Text.Encoding.UTF8.GetString(list)));
        }
        catch (AttemptFailedException e)
        {
            statistics.PatchListNotUsed(e.Message);
            return null;
        }
        catch (FormatException)
        {
            statistics.PatchListNotUsed("patch list unreadable");
            return null;
        }
    }

    private async Task<Uri> ReadVersionAsync(CancellationToken cancellationToken)
    {
        // "Version" is appended directly, so the entry address has to end in a slash: "/game/"
        // gives "/game/Version", but "/game" would give "/gameVersion".
        string address = string.Format(CultureInfo.InvariantCulture, "{0}Version?v={1}&pf={2}&pftype={3}",
            options.Entry.AbsoluteUri, Uri.EscapeDataString(options.AppVersion), Uri.EscapeDataString(options.Platform), options.PlatformType);
        byte[] body = await GetAsync(LoadRequestKind.Version, new Uri(address), maxBytes: 64 * 1024, cancellationToken);
        try
        {
            using JsonDocument answer = JsonDocument.Parse(body);
            string resUrl = answer.RootElement.GetProperty("ResURL").GetString() ?? "";
            // A relative content address is relative to the version request, as the client reads it.
            Uri content = new(new Uri(address), resUrl);
            // Later names are resolved against this address, and resolution replaces whatever
            // follows the last slash. Without the added slash, "/res/12" and "ABFiles.txt" would
            // give "/res/ABFiles.txt" instead of "/res/12/ABFiles.txt".
            return content.AbsoluteUri.EndsWith('/') ? content : new Uri(content.AbsoluteUri + "/");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or UriFormatException)
        {
            // Converted so that RetryAsync asks again; a raw JSON or address exception would
            // escape it and end the run.
            throw new AttemptFailedException("version answer unreadable");
        }
    }

    /// <summary>
    /// List and signature are fetched within one attempt, so a retry replaces both and never pairs
    /// a new signature with an old list.
    /// </summary>
    private async Task<BundleFileList> ReadVerifiedListAsync(Uri content, CancellationToken cancellationToken)
    {
        byte[] list = await GetAsync(LoadRequestKind.List, new Uri(content, "ABFiles.txt"), maxBytes: 16 * 1024 * 1024, cancellationToken);
        byte[] signature = await GetAsync(LoadRequestKind.Signature, new Uri(content, "ABFiles.txt" + ContentSignature.FileSuffix), maxBytes: 4096, cancellationToken);
        if (!ContentSignature.Verify(list, signature, options.PublicKeyPem))
        {
            throw new AttemptFailedException("list signature invalid");
        }
        try
        {
            return BundleFileListReader.Read(list);
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            throw new AttemptFailedException("list unreadable");
        }
    }

    /// <summary>
    /// The relative address must already be escaped. The row's size is also the read limit, so a
    /// longer body fails while being read and the size check below catches the shorter ones.
    /// </summary>
    private async Task<byte[]> DownloadAsync(Uri content, string relative, BundleFileListRow row, CancellationToken cancellationToken)
    {
        byte[] body = await GetAsync(LoadRequestKind.Bundle, new Uri(content, relative), maxBytes: row.Size, cancellationToken);
        if (body.LongLength != row.Size) throw new AttemptFailedException("bundle size mismatch");
        if (!HasDigest(body, row.MD5))
        {
            throw new AttemptFailedException("bundle digest mismatch");
        }
        return body;
    }

    private static bool HasDigest(byte[] bytes, string md5)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(bytes, digest);
        // ToHexString gives capitals while a list may carry either case, so case is ignored.
        return string.Equals(Convert.ToHexString(digest), md5, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Segments are escaped one by one to keep the slashes as separators: "a b/c#1" becomes
    /// "a%20b/c%231".
    /// </summary>
    private static string Escape(string relative) => string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));

    /// <summary>
    /// With missingIsNone false a 404 throws like any other status, so the result is never null.
    /// </summary>
    private async Task<byte[]> GetAsync(LoadRequestKind kind, Uri address, long maxBytes, CancellationToken cancellationToken) =>
        (await TryGetAsync(kind, address, maxBytes, missingIsNone: false, cancellationToken))!;

    /// <summary>The body of a 200 answer; null for a 404 when <paramref name="missingIsNone"/>.</summary>
    private async Task<byte[]?> TryGetAsync(LoadRequestKind kind, Uri address, long maxBytes, bool missingIsNone, CancellationToken cancellationToken)
    {
        long started = Stopwatch.GetTimestamp();
        // The linked source fires on the caller's cancellation or on the timeout, which spans the
        // whole request, body included. The last catch tells the two apart by looking at the
        // caller's token.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(options.RequestTimeout);
        try
        {
            using HttpResponseMessage response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (missingIsNone && response.StatusCode == HttpStatusCode.NotFound)
            {
                statistics.Answered(kind, Stopwatch.GetElapsedTime(started), 0);
                return null;
            }
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new AttemptFailedException($"{kind} HTTP {(int)response.StatusCode}");
            }
            // An answer without a declared length compares as false here and is left to the count
            // in the read loop.
            if (response.Content.Headers.ContentLength > maxBytes)
            {
                throw new AttemptFailedException($"{kind} body too large");
            }
            await using Stream stream = await response.Content.ReadAsStreamAsync(timeout.Token);
            using var buffer = new MemoryStream(response.Content.Headers.ContentLength is { } length ? (int)length : 4096);
            byte[] chunk = new byte[81920];
            int read;
            while ((read = await stream.ReadAsync(chunk, timeout.Token)) > 0)
            {
                // Checked before writing, so the buffer never exceeds the limit: with a limit of
                // 4096 and 4000 bytes held, a read of 97 is refused.
                if (buffer.Length + read > maxBytes) throw new AttemptFailedException($"{kind} body too large");
                buffer.Write(chunk, 0, read);
            }
            byte[] body = buffer.ToArray();
            // Counts a fully received body, even if its size, digest or signature is rejected
            // afterwards; that failure is then recorded as well.
            statistics.Answered(kind, Stopwatch.GetElapsedTime(started), body.LongLength);
            return body;
        }
        catch (HttpRequestException e)
        {
            // These texts carry the request kind and the cause but no address, so the same trouble
            // with different files is recorded under the same text.
            throw new AttemptFailedException($"{kind} {(e.HttpRequestError == HttpRequestError.Unknown ? "transport error" : e.HttpRequestError.ToString())}");
        }
        catch (IOException)
        {
            throw new AttemptFailedException($"{kind} connection cut");
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new AttemptFailedException($"{kind} timed out");
        }
    }

    /// <summary>
    /// The first try always happens, whatever the limit. With three attempts there are up to three
    /// recorded errors and two waits, and the third failure throws without waiting.
    /// </summary>
    private async Task<T> RetryAsync<T>(Func<CancellationToken, Task<T>> attempt, CancellationToken cancellationToken)
    {
        for (int tried = 1; ; tried++)
        {
            try
            {
                return await attempt(cancellationToken);
            }
            catch (AttemptFailedException e)
            {
                statistics.Error(e.Message);
                if (tried >= options.Attempts) throw new AttemptsExhaustedException();
            }
            // Exponential backoff with jitter, so that players cut off together do not come back together.
            double ceiling = Math.Min(2000, 50 * Math.Pow(2, Math.Min(tried, 6)));
            // The wait is a random share of the ceiling, which runs 100, 200, 400, 800, 1600 and
            // then stays at 2000 milliseconds.
            await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * ceiling), cancellationToken);
        }
    }

    private sealed class AttemptFailedException(string what) : Exception(what);

    /// <summary>
    /// Kept apart from AttemptFailedException so that handlers for a single failed try do not catch
    /// it. It needs no message, since each failure was recorded when it happened.
    /// </summary>
    private sealed class AttemptsExhaustedException : Exception;
}
