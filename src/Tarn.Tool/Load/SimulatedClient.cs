using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Tarn.Content.Output;
using Tarn.Engine.Security;

namespace Tarn.Tool.Load;

/// <summary>
/// One player on the update road: the version request, "ABFiles.txt" and its signature (verified), then every
/// changed bundle, each checked by size and MD5 as the client checks it. A failed attempt is retried with backoff;
/// the player fails only when one request runs out of attempts.
/// </summary>
public sealed class SimulatedClient(HttpClient http, LoadOptions options, LoadStatistics statistics)
{
    public async Task<bool> RunAsync(CancellationToken cancellationToken)
    {
        long started = Stopwatch.GetTimestamp();
        statistics.ClientStarted();
        try
        {
            Uri content = await RetryAsync(ReadVersionAsync, cancellationToken);
            BundleFileList list = await RetryAsync(ct => ReadVerifiedListAsync(content, ct), cancellationToken);
            BundleFileListRow[] changed = [.. list.Rows.Where(row => options.Packaged?.Holds(row.File, row.MD5) != true)];
            await Parallel.ForEachAsync(changed, new ParallelOptions { MaxDegreeOfParallelism = options.DownloadsPerClient, CancellationToken = cancellationToken },
                async (row, ct) => await RetryAsync(c => DownloadAsync(content, row, c), ct));
            statistics.ClientFinished(Stopwatch.GetElapsedTime(started));
            return true;
        }
        catch (AttemptsExhaustedException)
        {
            statistics.ClientFailed();
            return false;
        }
    }

    private async Task<Uri> ReadVersionAsync(CancellationToken cancellationToken)
    {
        string address = string.Format(CultureInfo.InvariantCulture, "{0}Version?v={1}&pf={2}&pftype={3}",
            options.Entry.AbsoluteUri, Uri.EscapeDataString(options.AppVersion), Uri.EscapeDataString(options.Platform), options.PlatformType);
        byte[] body = await GetAsync(LoadRequestKind.Version, new Uri(address), maxBytes: 64 * 1024, cancellationToken);
        try
        {
            using JsonDocument answer = JsonDocument.Parse(body);
            string resUrl = answer.RootElement.GetProperty("ResURL").GetString() ?? "";
            // A relative content address is relative to the version request, as the client reads it.
            Uri content = new(new Uri(address), resUrl);
            return content.AbsoluteUri.EndsWith('/') ? content : new Uri(content.AbsoluteUri + "/");
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or UriFormatException)
        {
            throw new AttemptFailedException("version answer unreadable");
        }
    }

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

    private async Task<bool> DownloadAsync(Uri content, BundleFileListRow row, CancellationToken cancellationToken)
    {
        string relative = string.Join('/', row.File.Split('/').Select(Uri.EscapeDataString));
        byte[] body = await GetAsync(LoadRequestKind.Bundle, new Uri(content, relative), maxBytes: row.Size, cancellationToken);
        if (body.LongLength != row.Size) throw new AttemptFailedException("bundle size mismatch");
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(body, digest);
        if (!string.Equals(Convert.ToHexString(digest), row.MD5, StringComparison.OrdinalIgnoreCase))
        {
            throw new AttemptFailedException("bundle digest mismatch");
        }
        return true;
    }

    private async Task<byte[]> GetAsync(LoadRequestKind kind, Uri address, long maxBytes, CancellationToken cancellationToken)
    {
        long started = Stopwatch.GetTimestamp();
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(options.RequestTimeout);
        try
        {
            using HttpResponseMessage response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new AttemptFailedException($"{kind} HTTP {(int)response.StatusCode}");
            }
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
                if (buffer.Length + read > maxBytes) throw new AttemptFailedException($"{kind} body too large");
                buffer.Write(chunk, 0, read);
            }
            byte[] body = buffer.ToArray();
            statistics.Answered(kind, Stopwatch.GetElapsedTime(started), body.LongLength);
            return body;
        }
        catch (HttpRequestException e)
        {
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
            await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * ceiling), cancellationToken);
        }
    }

    private sealed class AttemptFailedException(string what) : Exception(what);

    private sealed class AttemptsExhaustedException : Exception;
}
