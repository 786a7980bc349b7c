using System.Diagnostics;
using System.Globalization;
using Tarn.Engine;

// The download run of the queued rows: a pool of up to five workers, progress and speed. Everything that reads or
// writes files in bulk (the resume check, the switch-over) runs on a worker thread while the run waits for it.
public partial class VersionCheckMgr
{
    const int MaxWorkers = 5;

    /// <summary>The worker pool of the running download; workers leave it when no work is left.</summary>
    internal List<ABDownLoad>? downList;

    /// <summary>Guards the queue of rows while chained workers take from it on their transfers' threads.</summary>
    readonly Lock queuedRowsGate = new();

    /// <summary>The next queued row, or none; safe on any thread while the download runs.</summary>
    ABResFile? TakeNextRow()
    {
        lock (queuedRowsGate) return needUpdateList.Count > 0 ? needUpdateList.Dequeue() : null;
    }

    /// <summary>
    /// Downloads every queued row into the staging folder, verifies the staged set and switches the stored list over
    /// to it in one step; then settles the bundle set from the remote list.
    /// </summary>
    internal async CTask updateABFile()
    {
        CLog.Log("开始热更");
        await KeepVerifiedStagedFiles();
        SetTitle(Format(VerCheckLang.Version_Update, getSizeString(downSizeVer), getSizeString(totalSizeVer), "0K"));
        SetValue(Fraction(downSizeVer), true);

        var downList = this.downList = new List<ABDownLoad>(Math.Min(MaxWorkers, needUpdateList.Count));
        var addresses = new DownloadAddresses(remoteVersion.ResURL!, AppSetting.ContentAddresses, [.. remoteVersion.ResMirrors ?? [], .. AppSetting.ContentMirrors]);
        for (var i = 0; i < downList.Capacity; i++) downList.Add(new ABDownLoad(remoteVersion.ResURL!, addresses));
        long loadCompleteSize = 0;
        long downTime = 0;
        long secDownSize = 0;
        long currDownSize = 0;
        var isFirstSce = true;
        var launchesPerFrame = AppSetting.DownloadLaunchesPerFrame;
        var workerPaced = AppSetting.DownloadPacing == DownloadPacing.Worker;
        Func<ABResFile?> takeNextRow = TakeNextRow;
        long titleLoaded = -1, titleSpeed = -1;
        var stopwatch = Stopwatch.StartNew();

        while (true)
        {
            long loadingSize = 0;
            var launched = 0;
            for (var i = downList.Count - 1; i >= 0; i--)
            {
                var worker = downList[i];
                // A chain takes its rows on the transfers' threads; the pass counts its bytes and sees where it stops.
                var chainEnded = false;
                if (worker.IsChaining)
                {
                    loadCompleteSize += worker.TakeWrittenBytes();
                    if (!worker.EndChainIfStopped())
                    {
                        loadingSize += worker.ChainBytesInFlight;
                        continue;
                    }
                    chainEnded = true;
                }
                if (!worker.IsCanDownload)
                {
                    loadingSize += (long)worker.ByteDownloaded;
                    continue;
                }
                // At most the setting's number of launches per frame (one unless the player's settings raise it). An
                // idle worker over the budget is left as it is, to be picked up (and its bytes counted) next frame;
                // the pass itself never waits, so a worker whose result arrived this frame takes its next row now.
                if (!workerPaced && launched == launchesPerFrame) continue;
                // A chain's files were counted as they were written.
                if (!chainEnded) loadCompleteSize += (long)worker.ByteDownloaded;
                if (TakeNextRow() is not { } row)
                {
                    // The frame's pacing lets one idle worker go per pass; chained workers all leave once done.
                    downList.RemoveAt(i);
                    if (workerPaced) continue;
                    break;
                }
                // The worker's request starts now and its bytes count from the next pass.
                if (workerPaced) worker.StartChain(row, takeNextRow);
                else worker.DownloadAsync(row, false).Run();
                launched++;
            }

            var loaded = loadCompleteSize + loadingSize + (long)downSizeVer;
            downTime += stopwatch.ElapsedMilliseconds;
            stopwatch.Restart();
            if (isFirstSce) currDownSize = loaded;
            if (downTime > 1000)
            {
                downTime -= 1000;
                currDownSize = loaded > secDownSize ? loaded - secDownSize : 0;
                secDownSize = loaded;
                isFirstSce = false;
            }
            // The same figures give the same title: formatting it again every frame would only make garbage.
            if (loaded != titleLoaded || currDownSize != titleSpeed)
            {
                titleLoaded = loaded;
                titleSpeed = currDownSize;
                SetTitle(Format(VerCheckLang.Version_Update, getSizeString((ulong)loaded), getSizeString(totalSizeVer), getSizeString((ulong)currDownSize)));
            }
            SetValue(Fraction((ulong)loaded));
            await RoutineBase.WaitForNextFrame();
            if (downList.Count == 0) break;
        }

        stopwatch.Stop();
        if (await CommitStagedSet() is not { } locations) return;
        SetTitle(VerCheckLang.Version_Update_Complate);
        SetValue(1);
        await RoutineBase.WaitForSeconds(0.5f);
        Settle(remoteABRes!, locations);
        CLog.Log("热更完成");
    }

    /// <summary>
    /// Takes the rows whose staged copies an earlier, interrupted attempt already verified out of the queue: they
    /// count as downloaded and are not fetched again.
    /// </summary>
    async CTask KeepVerifiedStagedFiles()
    {
        var staging = StagedUpdate.Current;
        if (!Directory.Exists(staging.StagingPath)) return;
        var rows = needUpdateList.ToArray();
        // Hashing the staged files of a large update takes far longer than a frame.
        var check = BackgroundOperation<bool[]>.Run(() => Array.ConvertAll(rows, staging.HasVerified));
        await check;
        var verified = check.Result;
        var queued = needUpdateList.Count;
        needUpdateList = new Queue<ABResFile>(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            if (verified[i]) downSizeVer += rows[i].DownloadSize;
            else needUpdateList.Enqueue(rows[i]);
        }
        if (needUpdateList.Count < queued)
            CLog.Log($"Resuming the update: {queued - needUpdateList.Count} staged files verified earlier are kept, {needUpdateList.Count} to download.");
    }

    /// <summary>
    /// Verifies the staged set as a whole (the hot-fix assembly's signature, when the update brings it) and commits
    /// it; gives the new set's bundle locations. Null, with the retry alert up, when the check or the switch-over
    /// fails: before the commit the live set is the old set exactly; after it, a switch-over that cannot be completed
    /// leaves neither set, so the live set is removed and the retry downloads the new set in full.
    /// </summary>
    async CTask<Dictionary<string, string>?> CommitStagedSet()
    {
        var staging = StagedUpdate.Current;
        var remote = remoteABRes!;
        CLog.Log($"Switching over to the staged update (version {remote.Version}).");
        // The signature check, the list's text, thousands of moves and as many bundle locations take far longer than
        // a frame; the run waits for them. Nothing changes the remote list meanwhile.
        var switchOver = BackgroundOperation<SwitchOver>.Run(() =>
        {
            if (StagedHotFixProblem(staging) is { } problem) return new SwitchOver(problem, null, null, null, false);
            IReadOnlyList<string> moved;
            var configMayHaveMoved = false;
            try
            {
                moved = staging.Commit(StoredListText(remote));
            }
            catch (Exception e)
            {
                // Every failure takes this road, not only the disk's: a committed list left behind would be met again
                // by every later start.
                if (!staging.IsCommitPending) return new SwitchOver(null, null, null, e, false);
                if (CompleteAfterFailedSwitchOver(staging, e) is not { } completed) return new SwitchOver(null, null, null, e, true);
                // The failed attempt's own moves are not known: the configuration source may be among them.
                moved = completed;
                configMayHaveMoved = true;
            }
            return new SwitchOver(null, moved, BundleLocations(remote), null, false, configMayHaveMoved);
        });
        await switchOver;
        var outcome = switchOver.Result;
        if (outcome.HotFixProblem is { } hotFixProblem)
        {
            CLog.Error("The update is not installed, the current content is kept: " + hotFixProblem);
            ShowAlert(VerCheckLang.Content_Verify_Error, EVersionCheckState.InstallErrorDialog, EVersionCheckState.FetchingRemoteList);
            return null;
        }
        if (outcome.CommitFailure is { } failure)
        {
            if (outcome.LiveSetRemoved)
            {
                CLog.Error($"The update to version {remote.Version} could not be switched over ({Describe(failure)}); the installed content was removed and is downloaded again in full.");
                // The lists read at this start describe a set that is gone: the retry reads them again.
                ShowAlert(WriteFailure.AlertText(failure), EVersionCheckState.InstallErrorDialog, EVersionCheckState.VersionRequest);
            }
            else
            {
                CLog.Error("The update could not be switched over, the current content is kept: " + Describe(failure));
                ShowAlert(WriteFailure.AlertText(failure), EVersionCheckState.InstallErrorDialog, EVersionCheckState.FetchingRemoteList);
            }
            return null;
        }
        if (outcome.ConfigMayHaveMoved || outcome.Moved!.Contains(AppSetting.ConfigName)) Config.ConfigHaveUpdate();
        return outcome.Locations;
    }

    readonly record struct SwitchOver(string? HotFixProblem, IReadOnlyList<string>? Moved, Dictionary<string, string>? Locations, Exception? CommitFailure,
        bool LiveSetRemoved, bool ConfigMayHaveMoved = false);

    /// <summary>
    /// A committed switch-over that failed part-way is tried once more (what was in the way has been cleared by
    /// then); gives the moved files when that completes it. When it fails too, the live set and the staging folder
    /// are removed, so the next attempt downloads the new set in full, and null is given.
    /// </summary>
    static IReadOnlyList<string>? CompleteAfterFailedSwitchOver(StagedUpdate staging, Exception first)
    {
        try
        {
            var moved = staging.FinishCommitted();
            if (!staging.IsCommitPending) return moved;
        }
        catch (Exception again)
        {
            CLog.Error("The switch-over failed twice: " + Describe(first) + "; then " + Describe(again));
        }
        try
        {
            staging.ResetToCleanDownload();
        }
        catch (Exception e)
        {
            CLog.Error("The installed content could not be removed after a failed switch-over: " + Describe(e));
        }
        return null;
    }

    static string Describe(Exception e) => e.GetType().Name + ": " + e.Message;

    /// <summary>
    /// The staged hot-fix bundle must hold an assembly whose signature verifies: a bad one, even inside a validly
    /// signed list, is dropped (so the next attempt fetches it again) and the update is refused.
    /// </summary>
    static string? StagedHotFixProblem(StagedUpdate staging)
    {
        var file = HotFixSignature.BundleFile;
        var path = staging.StagedFile(file);
        if (!File.Exists(path)) return null;
        try
        {
            HotFixSignature.CheckBundle(File.ReadAllBytes(path), file);
            return null;
        }
        catch (Exception e) when (e is HotFixLoadException or Tarn.Engine.Bundles.InvalidBundleException or IOException)
        {
            staging.Unstage(file);
            return e.Message;
        }
    }

    /// <summary>A byte count as kilobytes up to 1 MiB and as megabytes above, with two decimals: "0.50K", "1024.00K", "1.00M".</summary>
    public static string getSizeString(ulong size)
    {
        float value = size;
        return size <= 1048576
            ? (value * (1f / 1024)).ToString("f2", CultureInfo.InvariantCulture) + "K"
            : (value * (1f / 1048576)).ToString("f2", CultureInfo.InvariantCulture) + "M";
    }

    // An update of empty files only has nothing to measure; it counts as done.
    float Fraction(ulong loaded) => totalSizeVer == 0 ? 1f : (float)loaded / totalSizeVer;

    static string Format(string format, string a, string b, string c) => string.Format(CultureInfo.InvariantCulture, format, a, b, c);
}
