using System.Globalization;
using Amazon.Runtime;

namespace Tarn.Service.Versions;

/// <summary>
/// The versions catalogue as a stored object that several services share: read at start, then polled with its ETag
/// every period, so that a publisher's change reaches every service within one period and without a restart.
/// </summary>
/// <remarks>
/// Lookups read an immutable snapshot swapped in whole. A poll that fails, or that finds a malformed catalogue, keeps
/// the last good snapshot and logs why; a malformed object is parsed and logged once, not at every poll, because its
/// ETag is remembered. Before the first good read every version request is answered "error".
/// </remarks>
internal sealed class PolledVersionCatalog : IVersionCatalog, IAsyncDisposable
{
    private readonly StoredObject source;
    private readonly TimeSpan period;
    private readonly Action<string>? log;
    private readonly CancellationTokenSource stopping = new();
    private volatile Good? good;
    private string? seenETag;
    private string? lastFailure;
    private Task polling = Task.CompletedTask;

    private PolledVersionCatalog(StoredObject source, TimeSpan period, Action<string>? log)
    {
        this.source = source;
        this.period = period;
        this.log = log;
    }

    /// <summary>Reads the catalogue once (a failure is logged, not thrown) and starts polling it.</summary>
    public static async Task<PolledVersionCatalog> StartAsync(StoredObject source, TimeSpan period, Action<string>? log, CancellationToken cancellationToken)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(period, TimeSpan.Zero);
        var catalog = new PolledVersionCatalog(source, period, log);
        await catalog.PollAsync(cancellationToken);
        catalog.polling = catalog.PollEveryPeriodAsync(catalog.stopping.Token);
        return catalog;
    }

    public bool TryGet(string platform, out VersionRecord? record)
    {
        if (good?.Records is { } records && records.TryGetValue(platform, out record))
        {
            return true;
        }

        record = null;
        return false;
    }

    /// <summary>Reads the object if its ETag moved and takes it when it parses; runs on one task at a time.</summary>
    internal async Task PollAsync(CancellationToken cancellationToken)
    {
        StoredObjectRead read;
        try
        {
            read = await source.ReadAsync(seenETag, cancellationToken);
        }
        catch (Exception e) when (!cancellationToken.IsCancellationRequested && e is AmazonServiceException or HttpRequestException or IOException or OperationCanceledException)
        {
            // A storage outage fails every poll the same way: say so when it starts or changes, not every period.
            string failure = $"ERROR versions catalogue '{source.Address}' could not be read: {e.Message}";
            if (failure != lastFailure)
            {
                lastFailure = failure;
                log?.Invoke(failure + " " + StillAnswering());
            }
            return;
        }

        if (lastFailure is not null)
        {
            lastFailure = null;
            log?.Invoke($"versions catalogue '{source.Address}' can be read again.");
        }

        if (read.Unchanged)
        {
            return;
        }

        seenETag = read.ETag;
        try
        {
            IReadOnlyDictionary<string, VersionRecord?> records = VersionsFile.Parse(read.Bytes, source.Address.ToString());
            good = new Good(records, read.ETag);
            log?.Invoke(string.Create(CultureInfo.InvariantCulture, $"versions catalogue '{source.Address}' read (ETag {read.ETag}, {records.Count} platforms)."));
        }
        catch (InvalidDataException e)
        {
            log?.Invoke($"ERROR {e.Message} (ETag {read.ETag}) {StillAnswering()}");
        }
    }

    private string StillAnswering() => good is { } kept
        ? $"Still answering from the catalogue with ETag {kept.ETag}."
        : "Every version request is answered \"error\" until a good catalogue is read.";

    private async Task PollEveryPeriodAsync(CancellationToken cancellationToken)
    {
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(cancellationToken))
            {
                await PollAsync(cancellationToken);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
        }
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        await polling;
        stopping.Dispose();
        source.Dispose();
    }

    private sealed record Good(IReadOnlyDictionary<string, VersionRecord?> Records, string ETag);
}
