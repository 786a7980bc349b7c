using Tarn.Engine.Logging;
using Tarn.Engine.Net;

/// <summary>
/// A downloaded file found damaged when it was opened, fetched again from the content server in the same run: the
/// body is checked against the stored list's row and put back in place in one move on the transfer's thread, so the
/// load that found the damage can open it again and the game goes on without a restart.
/// </summary>
public sealed class StoredFileRepair : AssetBundles.IBundleRefetch
{
    readonly WebRequest request;

    StoredFileRepair(ABResFile row, WebRequest request)
    {
        Row = row;
        this.request = request;
    }

    /// <summary>The stored list's row being fetched again.</summary>
    public ABResFile Row { get; }

    public bool isDone => request.isDone;

    /// <summary>Why the file could not be put back (the transfer, its digest or the write), or null once it was; set when done.</summary>
    public string? error { get; private set; }

    /// <summary>Starts fetching <paramref name="row"/> again from <paramref name="contentAddress"/>; null when there is no content address to fetch from.</summary>
    public static StoredFileRepair? Start(ABResFile row, string? contentAddress)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (string.IsNullOrEmpty(contentAddress)) return null;
        var staging = StagedUpdate.Current;
        var request = WebRequest.Get(contentAddress + row.File, new WebRequestOptions
        {
            MaxBodyBytes = (long)Math.Min(row.Size, long.MaxValue),
            BodyCheck = data => DownloadedFileCheck.CheckAndWrite(data, row.MD5, staging, row.File, intoLiveSet: true),
            KeepBody = false,
        });
        request.SendWebRequest();
        EngineLog.Warning($"Fetching {row.File} again from the content server to replace the damaged copy.");
        return new StoredFileRepair(row, request);
    }

    /// <summary>Turns the finished transfer into <see cref="error"/>; call once <see cref="isDone"/>.</summary>
    public void Finish()
    {
        error = request.error ?? (request.bodyCheckResult is DownloadedFileCheck.Outcome check ? Problem(check) : null);
        if (error is null) EngineLog.Info($"{Row.File} was fetched again and matches its list row.");
        else EngineLog.Error($"{Row.File} could not be fetched again: {error}");
    }

    string? Problem(DownloadedFileCheck.Outcome check) =>
        !check.DigestMatches ? $"the server's copy has the digest {check.Digest} where the list says {Row.MD5}"
        : check.WriteFailure is { } failure ? $"it could not be written ({failure.Message})"
        : null;

    public void Dispose() => request.Dispose();
}
