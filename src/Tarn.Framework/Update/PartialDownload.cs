using System.Globalization;
using System.Text;
using Tarn.Engine.Logging;
using Tarn.Engine.Net;
using Tarn.Engine.Platform;

/// <summary>
/// A large row's file as it arrives: received straight into a partial copy (<see cref="StagedUpdate.PartialFile"/>),
/// with a checkpoint beside it that records the row's digest and the copy's last verified point, so that a transfer
/// that breaks off, or a player that is stopped or killed, continues from there with a range request.
/// </summary>
/// <remarks>
/// The last verified point is a length the checkpoint records: every byte below it was flushed to the disk before it
/// was recorded (the request reports each flush, <see cref="WebBodyFile.Flushed"/>), so at any moment the copy holds
/// at least that many of the bytes the server sent, and whatever lies past it is cut off before a transfer goes on.
/// The bytes are not checked piece by piece (no digest covers part of a file): what makes continuing safe is the
/// digest check of the whole file at the end. A copy whose bytes went wrong in any way (the disk, a middle server, a
/// file changed under its name) fails it, is deleted, and the file is fetched whole. The copy joins the staging
/// folder, in one move, only once it has passed.
/// </remarks>
internal sealed class PartialDownload
{
    // No row name ends a segment with the update's temporary suffix, so no partial copy is ever named like this.
    const string CheckpointSuffix = ".verified" + AtomicFile.TempSuffix;

    readonly StagedUpdate staging;
    readonly ABResFile row;
    readonly string checkpoint;

    PartialDownload(StagedUpdate staging, ABResFile row, string path, long verifiedLength)
    {
        this.staging = staging;
        this.row = row;
        Path = path;
        checkpoint = path + CheckpointSuffix;
        VerifiedLength = verifiedLength;
    }

    /// <summary>The partial copy.</summary>
    public string Path { get; }

    /// <summary>Where the next transfer continues: the last verified point, or 0 to fetch the file whole.</summary>
    public long VerifiedLength { get; }

    /// <summary>The row's partial copy as an earlier transfer left it (none, or one for other bytes, starts at 0).</summary>
    public static PartialDownload Open(StagedUpdate staging, ABResFile row)
    {
        var path = staging.PartialFile(row.File);
        var download = new PartialDownload(staging, row, path, 0);
        try
        {
            staging.Folder.ClearWay(path);
            var verified = download.ReadCheckpoint();
            if (verified > 0) return new PartialDownload(staging, row, path, verified);
            // A copy started over must never be read with an older checkpoint that claims more than it holds.
            staging.Folder.Delete(download.checkpoint);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The request's own opening of the copy fails in turn, as a write failure that says why.
            EngineLog.Warning($"The partial copy of {row.File} cannot be prepared: {e.Message}");
        }
        return download;
    }

    long ReadCheckpoint()
    {
        try
        {
            if (!File.Exists(checkpoint) || !File.Exists(Path)) return 0;
            var fields = File.ReadAllText(checkpoint).Split(' ');
            if (fields.Length != 2 || !MD5Utils.SameDigest(fields[0], row.MD5)
                || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var recorded)) return 0;
            if (recorded > new FileInfo(Path).Length) return 0;
            // A copy recorded whole was cut short of its check: its last byte is asked for again, so the server's
            // answer is a range (a request past the end would be refused) and the check runs as for any other.
            return (ulong)recorded >= row.Size ? (long)row.Size - 1 : recorded;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>Records that the copy's first <paramref name="length"/> bytes are on the disk (0: it starts over). On the transfer's thread.</summary>
    public void Record(long length)
    {
        try
        {
            if (length == 0) File.Delete(checkpoint);
            else AtomicFile.WriteAllBytes(checkpoint, Encoding.ASCII.GetBytes(row.MD5 + " " + length.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The checkpoint before stays true (the copy holds at least as much): a later transfer only starts further back.
            EngineLog.Warning($"The checkpoint of {row.File}'s partial download could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// Checks the complete copy against the row's digest and, when it matches, moves it to its staged place; a copy
    /// that fails is deleted. On the transfer's thread.
    /// </summary>
    public DownloadedFileCheck.Outcome Finish(WebFileBody body)
    {
        string digest;
        try
        {
            digest = MD5Utils.MD5File(body.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DownloadedFileCheck.Outcome(string.Empty, true, e);
        }
        if (!MD5Utils.SameDigest(digest, row.MD5))
        {
            Discard();
            return new DownloadedFileCheck.Outcome(digest, false, null);
        }
        try
        {
            staging.StageFile(row.File, Path);
            File.Delete(checkpoint);
            return new DownloadedFileCheck.Outcome(digest, true, null);
        }
        catch (Exception e)
        {
            return new DownloadedFileCheck.Outcome(digest, true, e);
        }
    }

    /// <summary>Deletes the copy and its checkpoint (the checkpoint first), so the next transfer fetches the file whole.</summary>
    public void Discard()
    {
        try
        {
            staging.Folder.Delete(checkpoint);
            staging.Folder.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind, the copy is cut back to its checkpoint and checked whole again by the next transfer.
            EngineLog.Warning($"The partial copy of {row.File} could not be deleted: {e.Message}");
        }
    }
}
