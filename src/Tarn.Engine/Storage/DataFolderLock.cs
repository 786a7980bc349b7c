using System.Globalization;
using System.Text;
using Tarn.Engine.Platform;

namespace Tarn.Engine.Storage;

/// <summary>
/// The lock file of a data folder: one process at a time may write the folder. The lock is the operating system's
/// lock on the open file, so it goes with the process however that ends (a crash or a kill frees it). A locked file
/// cannot be read by others, so the holder's process id is noted in <see cref="OwnerFileName"/> beside it.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tarn.lock";

    public const string OwnerFileName = "tarn.lock.owner";

    readonly FileStream stream;

    DataFolderLock(FileStream stream, string path)
    {
        this.stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>
    /// Takes the folder's lock; null when another process holds it, with <paramref name="holder"/> naming that
    /// process as its lock file tells it (its id, or "another process" when the file says nothing readable).
    /// </summary>
    /// <exception cref="FolderNotWritableException">The folder cannot be written (a read-only file system or
    /// folder, no permission), so no player could run on it.</exception>
    /// <exception cref="IOException">The lock file cannot be created for another reason (a full disk).</exception>
    public static DataFolderLock? TryAcquire(string folder, out string holder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock file left by an earlier run also fails to open in a folder that cannot be written: only a folder
            // that takes a new file is one whose lock another process holds.
            FolderNotWritableException.EnsureWritable(folder, FolderNotWritableException.DataFolder);
            if (e is UnauthorizedAccessException || !File.Exists(path)) throw;
            holder = ReadHolder(System.IO.Path.Combine(folder, OwnerFileName));
            return null;
        }
        try
        {
            AtomicFile.WriteAllBytes(System.IO.Path.Combine(folder, OwnerFileName),
                Encoding.UTF8.GetBytes("process " + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            FolderNotWritableException.EnsureWritable(folder, FolderNotWritableException.DataFolder);
            throw;
        }
        holder = string.Empty;
        return new DataFolderLock(stream, path);
    }

    static string ReadHolder(string path)
    {
        try
        {
            var text = File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
            return text.StartsWith("process ", StringComparison.Ordinal) && int.TryParse(text.AsSpan(8), NumberStyles.None, CultureInfo.InvariantCulture, out _)
                ? text
                : "another process";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "another process";
        }
    }

    public void Dispose() => stream.Dispose();
}
