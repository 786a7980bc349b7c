using System.Text;
using Tarn.Engine.Bundles;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;
using Tarn.Engine.Platform;
using Tarn.Engine.Security;

// The three bundle file lists: packaged, stored and remote; their comparison and the stored list's writing.
public partial class VersionCheckMgr
{
    /// <summary>Reads the packaged list into <see cref="streamingABRes"/>; a list that cannot be read is logged and left as it was.</summary>
    async CTask loadStreamingABFiles()
    {
        var address = AppSetting.StreamingAssetsURL + AppSetting.ABFiles;
        CLog.Log(address);
        using var request = WebRequest.Get(address);
        await request.SendWebRequest();
        if (request.error is not null)
        {
            // A program shipped without a packaged set is no failure: every bundle comes from the server. Said once.
            if (!File.Exists(AppSetting.StreamingAssetsPath + AppSetting.ABFiles))
            {
                if (!noPackagedSetLogged)
                {
                    var missing = Directory.Exists(AppSetting.StreamingAssetsDir) ? AppSetting.StreamingAssetsPath + AppSetting.ABFiles : AppSetting.StreamingAssetsDir;
                    CLog.Log($"No packaged bundle set ('{missing}' does not exist): every bundle comes from the server.");
                }
                noPackagedSetLogged = true;
                return;
            }
            CLog.Error("Load StreamingAssets Error:" + request.error);
            return;
        }
        if (TryParseList(request.text ?? string.Empty, true, address) is { } list) streamingABRes = list;
    }

    bool noPackagedSetLogged;

    /// <summary>Reads the stored list into <see cref="persistentABRes"/>, with the packaged list standing in for a missing one.</summary>
    async CTask loadPersistentABFiles()
    {
        await loadStreamingABFiles();
        if (streamingABRes is not null && streamingABRes.Version >= remoteVersion.ResVersion)
        {
            persistentABRes = streamingABRes;
            CLog.Log("Use StreamingABFiles");
            return;
        }

        var address = AppSetting.PersistentDataURL + AppSetting.ABFiles;
        using var request = WebRequest.Get(address);
        await request.SendWebRequest();

        // A stored list that cannot be read counts as none: the next comparison downloads what it needs again.
        if (request.error is null && TryParseList(request.text ?? string.Empty, false, address) is { } stored)
        {
            persistentABRes = stored;
            return;
        }
        await loadStreamingABFiles();
        persistentABRes = streamingABRes;
    }

    /// <summary>
    /// Completes a switch-over that a crash cut short, so the stored list read later always matches the files. One
    /// that cannot be completed leaves neither set whole: the installed content is removed and the update downloads
    /// the new set in full, instead of meeting the same committed list at every start.
    /// </summary>
    static void FinishInterruptedSwitchOver()
    {
        var staging = StagedUpdate.Current;
        if (!staging.IsCommitPending) return;
        try
        {
            var moved = staging.FinishCommitted();
            CLog.Log($"Completed an interrupted switch-over to the staged update ({moved.Count} files).");
            if (moved.Contains(AppSetting.ConfigName)) Config.ConfigHaveUpdate();
            return;
        }
        catch (Exception e)
        {
            CLog.Error($"The interrupted switch-over to the staged update cannot be completed ({e.GetType().Name}: {e.Message}); the installed content is removed and downloaded again in full.");
        }
        try
        {
            staging.ResetToCleanDownload();
            Config.ConfigHaveUpdate();
        }
        catch (Exception e)
        {
            // The committed list stays; the next start tries the same road again.
            CLog.Error($"The installed content could not be removed after the failed switch-over: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Removes the links the installed set's folder holds (wherever they point, nothing of the set lies behind one),
    /// so that no later read or write of the update goes through them.
    /// </summary>
    static void RemoveLinksFromTheInstalledSet()
    {
        var staging = StagedUpdate.Current;
        try
        {
            foreach (var link in staging.Folder.RemoveLinksBelow(staging.LivePath)) CLog.Error($"The link {link} in the data folder was removed; what it pointed to is not touched.");
        }
        catch (Exception e)
        {
            // Whatever is left, the update makes way again where it writes.
            CLog.Error($"The links in {staging.LivePath} could not all be removed ({e.GetType().Name}: {e.Message}).");
        }
    }

    /// <summary>
    /// Checks that every file the stored list places in the writable directory is there, as a plain file, with its
    /// listed size (and, for the files the boot opens first, its digest). A file of the wrong size or digest, or a
    /// folder or link where the file belongs, is removed; either way the normal download road fetches it again. True
    /// when all are whole.
    /// </summary>
    bool StoredFilesAreWhole(ABResInfo stored)
    {
        var whole = true;
        var staging = StagedUpdate.Current;
        foreach (var row in stored.dicFileInfo.Values)
        {
            if (row.isStreaming) continue;
            try
            {
                var path = staging.LiveFile(row.File);
                if (staging.Folder.Obstacle(path) is { } obstacle)
                {
                    whole = false;
                    CLog.Error($"Stored bundle file {row.File} cannot be read: {obstacle}; it is removed and the file downloaded again.");
                    staging.Folder.ClearWay(path);
                    continue;
                }
                var info = new FileInfo(path);
                if (info.Exists && (ulong)info.Length == row.Size)
                {
                    if (!IsOpenedByTheBoot(row.File)) continue;
                    // The few files the boot opens next are checked by digest too: one damaged on disk is fetched
                    // again now, instead of stopping this start on an alert and healing only at the next.
                    var digest = MD5Utils.MD5File(path);
                    if (MD5Utils.SameDigest(digest, row.MD5)) continue;
                    whole = false;
                    CLog.Error($"Stored bundle file {row.File} has the digest {digest} where the list says {row.MD5}; it is deleted and downloaded again.");
                    File.Delete(path);
                    continue;
                }
                whole = false;
                CLog.Error(info.Exists
                    ? $"Stored bundle file {row.File} has {info.Length} bytes where the list says {row.Size}; it is deleted and downloaded again."
                    : $"Stored bundle file {row.File} is missing; it is downloaded again.");
                if (info.Exists) File.Delete(path);
            }
            catch (Exception e)
            {
                // Whatever is left in the way, the switch-over makes way again or falls back to a clean download.
                whole = false;
                CLog.Error($"Stored bundle file {row.File} could not be checked ({e.GetType().Name}: {e.Message}); it is downloaded again.");
            }
        }
        return whole;
    }

    /// <summary>
    /// Reads the patch list published beside the bundle list (checked like it) and gives each queued row whose
    /// installed copy a patch starts from that patch, so the download takes the patch's bytes. Without a usable patch
    /// list every row is fetched whole.
    /// </summary>
    async CTask TakePatches(string listAddress)
    {
        if (persistentABRes is null) return;
        var address = listAddress[..^AppSetting.ABFiles.Length] + BundlePatchList.FileName;
        using var request = WebRequest.Get(address, new WebRequestOptions { MaxBodyBytes = AppSetting.BundleListMaxBytes });
        await request.SendWebRequest();
        if (request.error is not null)
        {
            if (request.responseCode != 404) EngineLog.Warning("Patch list " + address + " not read (" + request.error + "): files are fetched whole.");
            return;
        }
        var signature = await VerifyListSignature(address, request.data ?? []);
        IReadOnlyList<BundlePatchEntry> entries;
        try
        {
            entries = signature.Failure is null ? BundlePatchList.Read(request.text ?? "") : throw new FormatException(signature.Failure);
        }
        catch (FormatException e)
        {
            EngineLog.Warning("Patch list " + address + " not used (" + e.Message + "): files are fetched whole.");
            return;
        }
        var offered = new BundlePatchIndex(entries);
        ulong saved = 0;
        var patched = 0;
        foreach (var row in needUpdateList)
        {
            if (row.Size > int.MaxValue || !persistentABRes.dicFileInfo.TryGetValue(row.File, out var installed)
                || offered.For(row.File, installed.MD5, row.MD5, row.Size) is not { } entry) continue;
            row.Patch = entry;
            // A packaged copy is as good a base as a downloaded one: its bytes are checked before the patch is applied.
            row.PatchBase = installed.isStreaming ? AppSetting.StreamingAssetsPath + row.File : null;
            saved += row.Size - (ulong)entry.Size;
            patched++;
        }
        totalSizeVer -= saved;
        if (patched > 0) EngineLog.Info($"{patched} changed files come as patches: {getSizeString(saved)} less to download.");
    }

    /// <summary>What fetching the list from one address gave: the list, or why it was not taken.</summary>
    readonly record struct ListFetch(string? Address, ABResInfo? Remote, string? Failure, bool Unverified, bool TooSlow, bool Stale);

    /// <summary>Fetches the list from one address and checks its signature, its rows and its version.</summary>
    async CTask<ListFetch> FetchRemoteList(string address)
    {
        using var request = WebRequest.Get(address, new WebRequestOptions { MaxBodyBytes = AppSetting.BundleListMaxBytes });
        await request.SendWebRequest();
        var failure = request.error;
        var unverified = false;
        var tooSlow = request.isTooSlow;
        if (failure is null)
        {
            var signature = await VerifyListSignature(address, request.data ?? []);
            failure = signature.Failure;
            unverified = signature.Unverified;
            tooSlow = signature.TooSlow;
        }
        ABResInfo? remote = null;
        if (failure is null)
        {
            try
            {
                remote = new ABResInfo(request.text ?? string.Empty, false);
            }
            catch (FormatException e)
            {
                // A list that reads wrong (a row whose name cannot be a path, say) is refused whole, before any
                // download: it is the content that fails its check, not the network.
                failure = e.Message;
                unverified = true;
            }
        }
        // A validly signed list older than the one installed is a replay: taking it would roll the content back.
        if (remote is not null && persistentABRes is not null && remote.Version < persistentABRes.Version)
        {
            failure = $"the list has version {remote.Version}, older than the installed version {persistentABRes.Version}; it is refused";
            remote = null;
        }
        // A validly signed list older than the version the service announces is stale (a lagging or replaying
        // mirror): installing it on a fresh device would freeze the content at an old version.
        var stale = false;
        if (remote is not null && remote.Version < remoteVersion.ResVersion)
        {
            failure = $"the list has version {remote.Version}, below the version {remoteVersion.ResVersion} the version service announces; it is refused as stale";
            remote = null;
            stale = true;
        }
        return new ListFetch(address, remote, failure, unverified, tooSlow, stale);
    }

    /// <summary>The manifest, the configuration source and the hot-fix bundle: opened by the boot right after the check.</summary>
    static bool IsOpenedByTheBoot(string row) =>
        row == AppSetting.PlatformName || row == AppSetting.ConfigName || row == HotFixSignature.BundleFile;

    /// <summary>Fetches and checks the remote list, compares it with the stored one and takes the download decision.</summary>
    async CTask loadRemoteABFiles()
    {
        // The content address first, then its mirrors: the list is signed, so any of them may serve it.
        ListFetch fetched = default;
        string[] roots = [remoteVersion.ResURL!, .. remoteVersion.ResMirrors ?? [], .. AppSetting.ContentMirrors];
        foreach (var root in roots.Distinct(StringComparer.Ordinal))
        {
            var attempt = await FetchRemoteList(root + AppSetting.ABFiles);
            if (attempt.Remote is not null || fetched.Address is null) fetched = attempt;
            if (attempt.Remote is not null) break;
            if (roots.Length > 1) EngineLog.Warning("Bundle list from " + attempt.Address + " not taken (" + attempt.Failure + "); trying the next content address.");
        }
        var (address, remote, failure, unverified, tooSlow, stale) = fetched;
        if (remote is null)
        {
            isUpdateCheckComplete = false;
            if (stale)
            {
                CLog.Error("Stale bundle list [" + address + "]: " + failure);
                // The version service is asked again too: either of the two may have moved on.
                ShowAlert(VerCheckLang.Content_Stale_Error, EVersionCheckState.RemoteListErrorDialog, EVersionCheckState.VersionRequest);
            }
            else if (unverified)
            {
                CLog.Error("Content verification failed [" + address + "]: " + failure);
                ShowAlert(VerCheckLang.Content_Verify_Error, EVersionCheckState.RemoteListErrorDialog, EVersionCheckState.FetchingRemoteList);
            }
            else
            {
                CLog.Error("URL Error[" + address + "]:" + failure + " ");
                ShowAlert(tooSlow ? VerCheckLang.Server_Too_Slow : VerCheckLang.Request_Version_Error, EVersionCheckState.RemoteListErrorDialog, EVersionCheckState.FetchingRemoteList);
            }
            return;
        }

        remoteABRes = remote;
        Enter(EVersionCheckState.Comparing);
        CompareLists();
        if (needUpdateList.Count == 0)
        {
            SetComplate(persistentABRes ?? remote);
            return;
        }
        if (AppSetting.DownloadPatches) await TakePatches(address!);
        CLog.Log("需要更新资源数：" + needUpdateList.Count);
        if (Application.internetReachability == NetworkReachability.ViaCarrierDataNetwork)
        {
            CLog.Log("是数据流量");
            Enter(EVersionCheckState.CarrierConfirmation);
            checkUI!.Confirm(() => Enter(EVersionCheckState.Downloading), () => Enter(EVersionCheckState.Quit),
                string.Format(System.Globalization.CultureInfo.InvariantCulture, VerCheckLang.Version_Update_Confirm_Content, getSizeString(totalSizeVer - downSizeVer)),
                VerCheckLang.Version_Update_Confirm_Title, false);
        }
        else
        {
            Enter(EVersionCheckState.Downloading);
        }
    }

    /// <summary>
    /// The content server is not trusted with what the client runs: the list (which names every bundle's digest)
    /// must carry a detached signature by the configured key. Gives no failure when the list is signed; otherwise the
    /// cause, whether it is the content that could not be verified (a missing, refused or wrong signature, no key)
    /// rather than the network that failed on the way, and whether the server sent the signature too slowly.
    /// </summary>
    static async CTask<(string? Failure, bool Unverified, bool TooSlow)> VerifyListSignature(string listAddress, byte[] list)
    {
        if (!AppSetting.IsContentSignatureRequired)
        {
            CLog.Warning("Content signature check is switched off (development mode): " + listAddress);
            return (null, false, false);
        }
        if (string.IsNullOrWhiteSpace(AppSetting.ContentPublicKey)) return ("no content public key is configured, so the list cannot be verified", true, false);
        var signatureAddress = listAddress + ContentSignature.FileSuffix;
        using var request = WebRequest.Get(signatureAddress, new WebRequestOptions { MaxBodyBytes = 4096 });
        await request.SendWebRequest();
        if (request.error is not null)
            return ("signature " + signatureAddress + ": " + request.error, request.errorKind != WebRequestErrorKind.ConnectionError, request.isTooSlow);
        return ContentSignature.Verify(list, request.data, AppSetting.ContentPublicKey)
            ? (null, false, false)
            : ("the signature " + signatureAddress + " does not match the list", true, false);
    }

    /// <summary>Queues the remote rows to download and counts the update's sizes (rows already at the new version count as done).</summary>
    void CompareLists()
    {
        var remote = remoteABRes!;
        needUpdateList = new Queue<ABResFile>();
        totalSizeVer = 0;
        if (persistentABRes is null || persistentABRes.Version == 0)
        {
            CLog.Log("全部需要重新下载");
            foreach (var row in remote.dicFileInfo.Values)
            {
                row.Version = remote.Version;
                needUpdateList.Enqueue(row);
                totalSizeVer += row.Size;
            }
            return;
        }
        foreach (var row in remote.dicFileInfo.Values)
        {
            var stored = persistentABRes.dicFileInfo.GetValueOrDefault(row.File);
            if (NeedsDownload(stored, row, remote.Version, AppSetting.PersistentDataPath))
            {
                row.isStreaming = false;
                row.Version = remote.Version;
                needUpdateList.Enqueue(row);
                totalSizeVer += row.Size;
            }
            else if (stored!.Version == remote.Version)
            {
                row.Version = stored.Version;
                totalSizeVer += row.Size;
                downSizeVer += row.Size;
            }
            else
            {
                row.isStreaming = stored.isStreaming;
                row.Version = stored.Version;
            }
        }
    }

    /// <summary>
    /// Whether a remote row must be downloaded: the stored list lacks it, its digest moved in a newer version, or the
    /// downloaded copy the stored list names is missing (or is a folder, or reached through a link: not the set's own file).
    /// </summary>
    internal static bool NeedsDownload(ABResFile? stored, ABResFile row, int remoteVersion, string persistentPath) =>
        stored is null
        || (!MD5Utils.SameDigest(stored.MD5, row.MD5) && stored.Version < remoteVersion)
        || (!stored.isStreaming && !new DataFolder(persistentPath).HasPlainFile(Path.Combine(persistentPath, stored.File)));

    /// <summary>The stored list's text for a complete update: the remote list's header and rows, with the locations and versions settled.</summary>
    static string StoredListText(ABResInfo remote)
    {
        var text = new StringBuilder();
        text.Append(remote.Version).Append('|').Append(remote.VersionData).Append('\n');
        foreach (var row in remote.dicFileInfo.Values) text.Append(row.GetFileString()).Append('\n');
        return text.ToString();
    }

    static ABResInfo? TryParseList(string text, bool isStreaming, string address)
    {
        try
        {
            return new ABResInfo(text, isStreaming);
        }
        catch (FormatException e)
        {
            EngineLog.Error("Bundle list " + address + " cannot be read, so it is not used: " + e.Message);
            return null;
        }
    }
}
