/// <summary>
/// The digest check and the crash-safe write of one downloaded bundle file, run on the transfer's worker thread
/// while the download worker's routine waits for its request, so that hashing and writing never take time
/// from a frame.
/// </summary>
/// <remarks>
/// Only the file's bytes, its expected digest and its staged name cross to the worker thread; the counters stay on
/// the main thread. Any failure of the write is handed back as the outcome, never thrown on the transfer's thread.
/// </remarks>
internal static class DownloadedFileCheck
{
    /// <summary>What the check found: the digest it computed, whether it matched, and the write's failure (none when written or not tried).</summary>
    internal readonly record struct Outcome(string Digest, bool DigestMatches, Exception? WriteFailure);

    /// <summary>
    /// Computes the digest of <paramref name="data"/> and, when it matches <paramref name="expectedMD5"/>, stages the
    /// bytes as <paramref name="relative"/>, or with <paramref name="intoLiveSet"/> puts them straight into the
    /// installed set (a damaged installed file fetched again).
    /// </summary>
    public static Outcome CheckAndWrite(ReadOnlySpan<byte> data, string expectedMD5, StagedUpdate staging, string relative, bool intoLiveSet = false)
    {
        var digest = MD5Utils.MD5ByteFile(data);
        if (!MD5Utils.SameDigest(digest, expectedMD5)) return new Outcome(digest, false, null);
        try
        {
            if (intoLiveSet) staging.ReplaceLiveFile(relative, data);
            else staging.Stage(relative, data);
            return new Outcome(digest, true, null);
        }
        catch (Exception e)
        {
            return new Outcome(digest, true, e);
        }
    }
}
