using System.Text;
using Tarn.Engine.Logging;
using Tarn.Engine.Platform;

/// <summary>
/// The staging folder of a bundle update: new files are written beside the live set, never over it, and join it only
/// when all of them are verified.
/// </summary>
/// <remarks>
/// The switch-over is a redo log. Writing the new list into the staging folder is the one atomic commit step; after
/// it, the staged files are moved over the live ones and the staged list over the stored list, and the staging
/// folder is removed. <see cref="FinishCommitted"/> repeats the moves that a crash cut short before anything reads
/// the stored list, so a reader sees the old set with its list or the new set with its list, never a mixture.
/// Before the commit the live folder is exactly as it was; a verified staged file is kept for the next attempt.
/// </remarks>
public sealed class StagedUpdate(string livePath, string stagingPath)
{
    /// <summary>The staging folder of the configured data folder and platform.</summary>
    public static StagedUpdate Current => new(AppSetting.PersistentDataPath, AppSetting.StagingDataPath);

    public string LivePath { get; } = livePath;

    public string StagingPath { get; } = stagingPath;

    string StagedListPath => Path.Combine(StagingPath, AppSetting.ABFiles);

    string LiveListPath => Path.Combine(LivePath, AppSetting.ABFiles);

    /// <summary>Whether a committed switch-over still has files to move.</summary>
    public bool IsCommitPending => Folder.HasPlainFile(StagedListPath);

    /// <summary>The data folder holding both: nothing the update writes, moves or deletes lies outside it.</summary>
    public DataFolder Folder => folder ??= DataFolder.Around(LivePath, StagingPath);

    DataFolder? folder;

    /// <summary>The staged copy of a row's file; the row name is checked and held inside the staging folder.</summary>
    public string StagedFile(string relative) => Folder.PathOf(StagingPath, relative);

    /// <summary>The live copy of a row's file.</summary>
    public string LiveFile(string relative) => Folder.PathOf(LivePath, relative);

    /// <summary>
    /// The folder of files still arriving (<see cref="PartialDownload"/>), beside the staging folder rather than in it:
    /// nothing there is verified, so the switch-over never flushes or moves it, and no row name can meet it.
    /// </summary>
    public string PartialPath => Path.TrimEndingDirectorySeparator(StagingPath) + ".partial";

    /// <summary>The partial copy of a row's file as it arrives.</summary>
    public string PartialFile(string relative) => Folder.PathOf(PartialPath, relative);

    /// <summary>True when a staged copy of the row exists with its listed size and digest (verified by an earlier attempt).</summary>
    public bool HasVerified(ABResFile row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var path = StagedFile(row.File);
        try
        {
            if (!Folder.HasPlainFile(path)) return false;
            var info = new FileInfo(path);
            if (!info.Exists || (ulong)info.Length != row.Size) return false;
            return MD5Utils.SameDigest(MD5Utils.MD5File(path), row.MD5);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Writes a verified file into the staging folder, making way for it first; see <see cref="WriteStagedFile"/>.</summary>
    public void Stage(string relative, ReadOnlySpan<byte> data)
    {
        var path = StagedFile(relative);
        MakeWayForWrite(path);
        WriteStagedFile(path, data);
    }

    /// <summary>
    /// Puts a verified file straight into the installed set, in one move and flushed: for a single file that was
    /// found damaged there and fetched again, where the stored list already names exactly these bytes.
    /// </summary>
    public void ReplaceLiveFile(string relative, ReadOnlySpan<byte> data)
    {
        var path = LiveFile(relative);
        MakeWayForWrite(path);
        AtomicFile.WriteAllBytes(path, data);
    }

    /// <summary>
    /// The file is written through its temporary copy beside it: the way to it is cleared, and whatever stands at the
    /// temporary name (a crash's leftover, a link, a pipe that would block the write) is removed first.
    /// </summary>
    void MakeWayForWrite(string path)
    {
        Folder.ClearWay(path);
        Folder.Delete(AtomicFile.TempPathFor(path));
    }

    /// <summary>
    /// Writes a verified file to its staged path in one move, so it is never seen half-written. It is not flushed to
    /// the disk on its own: <see cref="Commit"/> flushes the whole staged set before the list that names it, and a
    /// later attempt keeps a staged copy only once its size and digest check out, so a copy a power cut lost is
    /// fetched again. One flush per file while downloading would make every file wait for the disk.
    /// </summary>
    public static void WriteStagedFile(string path, ReadOnlySpan<byte> data) => AtomicFile.WriteAllBytes(path, data, flushToDisk: false);

    /// <summary>Moves a complete, verified file (a partial copy that passed its digest check) to its staged place.</summary>
    public void StageFile(string relative, string completeFile)
    {
        var path = StagedFile(relative);
        MakeWayForWrite(path);
        File.Move(completeFile, path, overwrite: true);
    }

    /// <summary>Removes a staged copy (one that failed a later check).</summary>
    public void Unstage(string relative)
    {
        Folder.Delete(StagedFile(relative));
    }

    /// <summary>
    /// Commits the staged set: writes the new list into the staging folder (the atomic step), then moves everything
    /// over. Gives the names of the files that joined the live set.
    /// </summary>
    public IReadOnlyList<string> Commit(string listText)
    {
        ArgumentNullException.ThrowIfNull(listText);
        FlushStagedFiles();
        MakeWayForWrite(StagedListPath);
        AtomicFile.WriteAllBytes(StagedListPath, new UTF8Encoding(false).GetBytes(listText));
        return FinishCommitted();
    }

    // Flushes run side by side: the disk takes several at once faster than one after another.
    const int FlushConcurrency = 4;

    /// <summary>Makes every staged file durable: the list that commits them must not reach the disk before they do.</summary>
    void FlushStagedFiles()
    {
        if (!Directory.Exists(StagingPath)) return;
        // Links are not the set's and are not followed: the moves that come next replace them.
        var files = Directory.GetFiles(StagingPath, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint });
        try
        {
            Parallel.ForEach(files, new ParallelOptions { MaxDegreeOfParallelism = FlushConcurrency }, static file =>
            {
                using var handle = File.OpenHandle(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
                RandomAccess.FlushToDisk(handle);
            });
        }
        catch (AggregateException e)
        {
            // The first failure as itself, so the caller's handling of disk errors applies.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
    }

    /// <summary>
    /// Completes a committed switch-over (again, after a crash). Without a committed list, leftover staged files are
    /// left for the update that needs them. Gives the names of the files moved into the live set.
    /// </summary>
    public IReadOnlyList<string> FinishCommitted()
    {
        if (!IsCommitPending) return [];
        ABResInfo list;
        try
        {
            list = new ABResInfo(File.ReadAllText(StagedListPath), false);
        }
        catch (FormatException e)
        {
            // Only this class writes the staged list, in one move; a list that cannot be read was damaged on disk (or
            // written by a build that let a bad row through). What it had moved is unknown, so the live set cannot be
            // trusted either: both go, and the next update downloads the new set in full.
            EngineLog.Error($"The staged bundle list {StagedListPath} cannot be read, so the staged update and the installed content are removed and downloaded again: {e.Message}");
            ResetToCleanDownload();
            return [];
        }
        var moved = new List<string>();
        foreach (var row in list.dicFileInfo.Values)
        {
            var staged = StagedFile(row.File);
            // Moved over already by the attempt a crash cut short.
            if (!Folder.HasPlainFile(staged)) continue;
            var live = LiveFile(row.File);
            // A folder, a link or a file on the way is the disk's, not the set's: it makes way, so the move never
            // fails on it and never writes through a link.
            Folder.ClearWay(live);
            File.Move(staged, live, overwrite: true);
            moved.Add(row.File);
        }
        Folder.ClearWay(LiveListPath);
        File.Move(StagedListPath, LiveListPath, overwrite: true);
        Discard();
        return moved;
    }

    /// <summary>
    /// The fallback when neither the old set nor the new set can be completed: the live set with its stored list and
    /// the staging folder are removed, so the next update downloads the new set in full. Only the update's own two
    /// folders are touched, and no link in them is followed.
    /// </summary>
    public void ResetToCleanDownload()
    {
        // The stored list first: without it the files left count for nothing, whatever stops the rest.
        Folder.Delete(LiveListPath);
        Folder.Delete(LivePath);
        Discard();
    }

    /// <summary>Removes the staging folder and the partial files beside it, and their parent when that is left empty.</summary>
    public void Discard()
    {
        try
        {
            Folder.Delete(PartialPath);
            Folder.Delete(StagingPath);
            var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(StagingPath)));
            if (parent is not null && parent.Length >= Folder.Root.Length && Folder.HasPlainFolder(parent) && !Directory.EnumerateFileSystemEntries(parent).Any())
                Directory.Delete(parent);
        }
        catch (Exception e)
        {
            // Left behind, the folder holds no committed list; the next update clears it or reuses what it verified.
            EngineLog.Warning($"The staging folder {StagingPath} could not be removed: {e.Message}");
        }
    }
}
