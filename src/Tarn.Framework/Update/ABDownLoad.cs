using Tarn.Engine.Logging;
using Tarn.Engine.Net;

/// <summary>
/// One download worker of the bundle update: fetches a row's file from the content server, checks its digest and
/// writes it into the update's staging folder, retrying the same row until it succeeds.
/// </summary>
/// <remarks>
/// A body longer than the row's listed size is cut off by the request and counts as a failed transfer. The digest
/// check and the write run on the transfer's thread before the outcome reaches the main thread (so hashing and
/// writing take no time from a frame), and the routine continues with all three results in the frame the
/// request is seen done. The body is read into a buffer lent by the shared pool and handed back once it is written,
/// so a download leaves no garbage of its own size. Files are written in one move into the staging folder
/// (<see cref="StagedUpdate.Stage"/>), so an interrupted run never leaves a half-written bundle and the live
/// set is untouched until the whole update is verified and flushed to the disk.
/// A file of <see cref="AppSetting.RangeDownloadMinBytes"/> or more is not held in memory: it arrives in a partial
/// copy on the disk (<see cref="PartialDownload"/>), a retry or a later start continues it with a range request, and
/// it joins the staging folder once the whole file's digest matches.
/// </remarks>
public sealed class ABDownLoad
{
    const int TransferErrorsPerDialog = 5;
    const int DigestErrorsPerDialog = 3;

#pragma warning disable CA1051 // worker state read by the download run
    // Set by the transfer's thread when a chain moves on (see StartChain); read by the frame's pass.
    public volatile WebRequest? request;
    public volatile ABResFile? ABFile;
    public string rootURL;
    public int downErrorNum;
    public int saveErrorNum;
#pragma warning restore CA1051

    bool isDownload;
    bool chaining;
    long writtenBytes;
    volatile ChainLink? current;
    StagedUpdate? staging;

    /// <summary>A request and its row; <see cref="Written"/> once the file is checked and in the staging folder.</summary>
    sealed class ChainLink(ABResFile file)
    {
        public ABResFile File { get; } = file;
        public WebRequest Request { get; set; } = null!;
        public volatile bool Written;

        /// <summary>The partial copy a large file arrives in; none for a file received into memory.</summary>
        public PartialDownload? Partial { get; set; }
    }

    public ABDownLoad(string rooturl) : this(rooturl, new DownloadAddresses(rooturl ?? throw new ArgumentNullException(nameof(rooturl)), ContentAddresses.Name))
    {
    }

    /// <summary>A worker of a run that asks for the addresses <paramref name="addresses"/> gives (shared by the run's workers).</summary>
    internal ABDownLoad(string rooturl, DownloadAddresses addresses)
    {
        ArgumentNullException.ThrowIfNull(rooturl);
        rootURL = rooturl;
        this.addresses = addresses;
    }

    readonly DownloadAddresses addresses;

    /// <summary>The bytes the current or last request received, once its progress has moved.</summary>
    public ulong ByteDownloaded => request is { } r && r.downloadProgress != 0 ? BytesHeld(r) : 0;

    /// <summary>A request's bytes of its file: those it received, and those of the partial copy it continued.</summary>
    static ulong BytesHeld(WebRequest r) => (ulong)r.resumedFrom + r.downloadedBytes;

    /// <summary>Idle: fresh, or finished with success. A worker whose file failed stays busy until a retry succeeds.</summary>
    public bool IsCanDownload => isDownload || request is null;

    public bool IsDownload => isDownload;

    /// <summary>The bytes of the last answer when it was an error page; a bundle's own bytes are not kept once written.</summary>
    public byte[]? Data => request?.data;

    /// <summary>One attempt at a row; ends when the file is written or a retry has been launched.</summary>
    public async CTask DownloadAsync(ABResFile file, bool isReLoad)
    {
        ArgumentNullException.ThrowIfNull(file);
        isDownload = false;
        if (!isReLoad)
        {
            downErrorNum = 0;
            saveErrorNum = 0;
        }
        // A finished request holds nothing but its body, which the next one replaces; only a running one is stopped.
        if (request is { isDone: false }) request.Dispose();
        var sent = Send(file, takeNext: null);
        await sent.Request.SendWebRequest();
        await HandleOutcome(sent);
    }

    /// <summary>
    /// Starts a chain at <paramref name="first"/>: each file that is checked and written starts the next row that
    /// <paramref name="takeNext"/> gives, on the transfer's thread, until it gives none or a file fails. The frame's
    /// pass follows the chain with <see cref="IsChaining"/> and <see cref="EndChainIfStopped"/>.
    /// </summary>
    internal void StartChain(ABResFile first, Func<ABResFile?> takeNext)
    {
        isDownload = false;
        downErrorNum = 0;
        saveErrorNum = 0;
        chaining = true;
        Send(first, takeNext).Request.SendWebRequest();
    }

    /// <summary>A chain runs: its current request is <see cref="request"/>, for the row <see cref="ABFile"/>.</summary>
    internal bool IsChaining => chaining;

    /// <summary>Bytes of the files this worker has checked and written since the last call.</summary>
    internal long TakeWrittenBytes() => Interlocked.Exchange(ref writtenBytes, 0);

    /// <summary>The bytes the chain's current request has received, until its file is written.</summary>
    internal long ChainBytesInFlight
    {
        get
        {
            var link = current;
            return link is null || link.Written ? 0 : (long)BytesHeld(link.Request);
        }
    }

    /// <summary>
    /// Called by the frame's pass: when the chain's current request is done, the chain has stopped there, for want
    /// of rows (the worker is idle) or because its file failed (the file goes to the retry, as a single download's
    /// would). Returns whether the chain is over.
    /// </summary>
    internal bool EndChainIfStopped()
    {
        var link = current!;
        if (!link.Request.isDone) return false;
        chaining = false;
        if (link.Written) isDownload = true;
        else HandleOutcome(link).Run();
        return true;
    }

    /// <summary>Makes the request for a row; when <paramref name="takeNext"/> is given, a written file starts the next one.</summary>
    ChainLink Send(ABResFile file, Func<ABResFile?>? takeNext)
    {
        // A worker serves one run: its staging folder is worked out once. Row names were checked with the list.
        var stage = staging ??= StagedUpdate.Current;
        var expectedMD5 = file.MD5;
        var patch = file.Patch;
        var link = new ChainLink(file);

        // A checked and written file: the chain's transfer thread starts the next one before this outcome reaches the frame.
        object Accepted(object checkedFile, long bytes)
        {
            if (checkedFile is not DownloadedFileCheck.Outcome { DigestMatches: true, WriteFailure: null } outcome) return checkedFile;
            link.Written = true;
            if (takeNext is null) return outcome;
            Interlocked.Add(ref writtenBytes, bytes);
            if (takeNext() is { } next) Send(next, takeNext).Request.SendWebRequest();
            return outcome;
        }

        WebRequestOptions options;
        if (patch is null && file.Size >= (ulong)AppSetting.RangeDownloadMinBytes)
        {
            var partial = link.Partial = PartialDownload.Open(stage, file);
            options = new WebRequestOptions
            {
                MaxBodyBytes = (long)Math.Min(file.Size, long.MaxValue),
                BodyFile = new WebBodyFile(partial.Path, partial.VerifiedLength)
                {
                    Flushed = partial.Record,
                    Check = body => Accepted(partial.Finish(body), body.Length),
                },
            };
        }
        else
        {
            options = new WebRequestOptions
            {
                MaxBodyBytes = patch is { } q ? q.Size : (long)Math.Min(file.Size, long.MaxValue),
                BodyCheck = data => Accepted(
                    patch is { } entry ? PatchedFile.ApplyAndStage(data, entry, file, stage) : DownloadedFileCheck.CheckAndWrite(data, expectedMD5, stage, file.File),
                    data.Length),
                // Once checked and written the bytes are of no further use: they are read into a pooled buffer.
                KeepBody = false,
            };
        }
        link.Request = WebRequest.Get(patch is { } p ? addresses.Of(p) : addresses.Of(file), options);
        ABFile = file;
        request = link.Request;
        current = link;
        return link;
    }

    /// <summary>What follows a finished request: the retry and its alert after a failure, or the worker set idle.</summary>
    async CTask HandleOutcome(ChainLink link)
    {
        var file = link.File;
        var done = link.Request;
        var address = done.url;
        // On any doubt about a patch (it is missing, damaged, or for other bytes) the whole file is fetched, at once.
        if (file.Patch is { } patch && (done.error is not null || done.bodyCheckResult is PatchedFile.Refused))
        {
            EngineLog.Warning("Patch for " + file.File + " not used (" + (done.bodyCheckResult is PatchedFile.Refused refused ? refused.Problem : done.error) + "): fetching the whole file.");
            file.Patch = null;
            if (Mgr.VersionCheck is { } road) road.totalSizeVer += file.Size - (ulong)patch.Size;
            DownloadAsync(file, true).Run();
            return;
        }
        // The disk failed the partial copy: no address is to blame.
        if (done.bodyFileFailure is { } copyFailure)
        {
            await SaveFailed(file, copyFailure);
            return;
        }
        // A server that will not continue the partial copy (the range lies past its file's end, or it answered
        // another range and nothing was written): the copy is started over, at once.
        if (link.Partial is { VerifiedLength: > 0 } stale && done.error is not null
            && (done.responseCode == 416 || (done.responseCode == 206 && done.resumedFrom == 0 && done.downloadedBytes == 0)))
        {
            CLog.Warning($"{address} would not continue the partial copy of {file.File} after {stale.VerifiedLength} bytes ({done.error}): fetching the whole file.");
            stale.Discard();
            DownloadAsync(file, true).Run();
            return;
        }
        if (done.error is not null && (addresses.DigestCopyMissing(done) || addresses.SetAsideAndTryAnother(address, done.error)))
        {
            DownloadAsync(file, true).Run();
            return;
        }
        if (done.error is not null)
        {
            CLog.Error("DownLoad Error:" + address + "  " + done.error);
            // A transfer too slow to be of use has already taken a whole window: the user hears of it at once.
            var tooSlow = done.isTooSlow;
            downErrorNum = tooSlow ? 0 : downErrorNum + 1;
            await RoutineBase.WaitForSeconds(2);
            DownloadAsync(file, true).Run();
            if (tooSlow || downErrorNum >= TransferErrorsPerDialog)
            {
                downErrorNum = 0;
                Mgr.VersionCheck.ShowError(string.Format(System.Globalization.CultureInfo.InvariantCulture, tooSlow ? VerCheckLang.Version_Update_TooSlow : VerCheckLang.Version_Update_Error, file.File));
            }
            return;
        }

        var check = (DownloadedFileCheck.Outcome)done.bodyCheckResult!;
        var digest = check.Digest;
        // A continued copy that fails the whole file's digest has been deleted; the file is fetched whole, at once,
        // before any address or the count of failures takes the blame.
        if (!check.DigestMatches && link.Partial is not null && done.resumedFrom > 0)
        {
            CLog.Warning($"The continued download of {file.File} (from byte {done.resumedFrom}) had the digest {digest}, not {file.MD5}: its partial copy was deleted and the whole file is fetched.");
            DownloadAsync(file, true).Run();
            return;
        }
        if (!check.DigestMatches && addresses.SetAsideAndTryAnother(address, $"{file.File} had the digest {digest}, not {file.MD5}"))
        {
            DownloadAsync(file, true).Run();
            return;
        }
        if (!check.DigestMatches)
        {
            downErrorNum++;
            if (downErrorNum >= DigestErrorsPerDialog)
            {
                downErrorNum = 0;
                Mgr.VersionCheck.ShowError(string.Format(System.Globalization.CultureInfo.InvariantCulture, VerCheckLang.Version_Update_MD5Error, file.File));
            }
            CLog.Error("文件MD5值错误 配置MD5:" + file.MD5 + "  实际下载MD5:" + digest);
            await RoutineBase.WaitForSeconds(2);
            DownloadAsync(file, true).Run();
            return;
        }

        if (check.WriteFailure is { } failure)
        {
            await SaveFailed(file, failure);
            return;
        }

        isDownload = true;
    }

    async CTask SaveFailed(ABResFile file, Exception failure)
    {
        CLog.Error("文件保存失败！！！！" + file.File + "\n" + failure.GetType().Name + ": " + failure.Message);
        saveErrorNum = 0;
        // The alert names the cause: out of storage only when the disk said so.
        Mgr.VersionCheck.ShowError(WriteFailure.AlertText(failure));
        await RoutineBase.WaitForSeconds(3);
        DownloadAsync(file, true).Run();
    }
}
