namespace Tarn.Engine.Storage;

/// <summary>A folder the program must write (its data or cache folder) cannot be created or written.</summary>
public sealed class FolderNotWritableException : IOException
{
    public const string DataFolder = "data folder";

    public const string CacheFolder = "cache folder";

    /// <param name="role">What the folder is to the program, for the message: <see cref="DataFolder"/>, <see cref="CacheFolder"/>.</param>
    public FolderNotWritableException(string folder, string role, Exception reason)
        : base($"The {role} '{folder}' cannot be written: {reason?.Message}", reason)
    {
        Folder = folder;
        Role = role;
    }

    public string Folder { get; }

    public string Role { get; }

    /// <summary>
    /// Creates <paramref name="folder"/> if needed and proves it takes a new file (made and removed at once).
    /// </summary>
    /// <exception cref="FolderNotWritableException">The folder cannot be created, or takes no file (a read-only
    /// file system or folder, no permission).</exception>
    public static void EnsureWritable(string folder, string role)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
            using var probe = new FileStream(Path.Combine(folder, $".write-probe-{Environment.ProcessId}"), FileMode.Create, FileAccess.Write,
                FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FolderNotWritableException(folder, role, e);
        }
    }
}
