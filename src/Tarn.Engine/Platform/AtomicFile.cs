namespace Tarn.Engine.Platform;

/// <summary>
/// Replaces a file's content so that a crash at any moment leaves either the old file or the new one, never a mix.
/// </summary>
/// <remarks>
/// The bytes go to a temporary file in the same folder (so the final move is a rename on one volume), are flushed
/// to the disk (unless the caller sees to that later), and only then replace the target in one move.
/// </remarks>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file written beside the target.</summary>
    public const string TempSuffix = ".tmp";

    public static string TempPathFor(string path) => path + TempSuffix;

    /// <summary>Replaces the file's content with <paramref name="bytes"/>.</summary>
    /// <param name="flushToDisk">
    /// False skips the flush: a reader still never sees a mix, but a power cut may lose the new bytes. Only for files
    /// whose durability a later step sees to (a staged update flushes its whole set before it commits it).
    /// </param>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);

        var temp = TempPathFor(path);
        try
        {
            // A bare handle: no stream and no write buffer of its own, which would only be copied through.
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, 0);
                if (flushToDisk) RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
