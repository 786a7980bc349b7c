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
/// </remarks>
public sealed class ABDownLoad
{
    const int TransferErrorsPerDialog = 5;
    const int DigestErrorsPerDialog = 3;

#pragma warning disable CA1051 // worker state read by the download run
    public WebRequest? request;
    public ABResFile? ABFile;
    public string rootURL;
    public int downErrorNum;
    public int saveErrorNum;
#pragma warning restore CA1051

    bool isDownload;
    StagedUpdate? staging;

    public ABDownLoad(string rooturl)
    {
        ArgumentNullException.ThrowIfNull(rooturl);
        rootURL = rooturl;
    }

    /// <summary>The bytes the current or last request received, once its progress has moved.</summary>
    public ulong ByteDownloaded => request is not null && request.downloadProgress != 0 ? request.downloadedBytes : 0;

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
        ABFile = file;
        if (!isReLoad)
        {
            downErrorNum = 0;
            saveErrorNum = 0;
        }

        var address = rootURL + file.File;
        // A worker serves one run: its staging folder is worked out once. Row names were checked with the list.
        var stage = staging ??= StagedUpdate.Current;
        // A finished request holds nothing but its body, which the next one replaces; only a running one is stopped.
        if (request is { isDone: false }) request.Dispose();
        var expectedMD5 = file.MD5;
        request = WebRequest.Get(address, new WebRequestOptions
        {
            MaxBodyBytes = (long)Math.Min(file.Size, long.MaxValue),
            BodyCheck = data => DownloadedFileCheck.CheckAndWrite(data, expectedMD5, stage, file.File),
            // Once checked and written the bytes are of no further use: they are read into a pooled buffer.
            KeepBody = false,
        });
        await request.SendWebRequest();

        if (request.error is not null)
        {
            CLog.Error("DownLoad Error:" + address + "  " + request.error);
            // A transfer too slow to be of use has already taken a whole window: the user hears of it at once.
            var tooSlow = request.isTooSlow;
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

        var check = (DownloadedFileCheck.Outcome)request.bodyCheckResult!;
        var digest = check.Digest;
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
