namespace Tarn.Service.Versions;

/// <summary>
/// The publisher's versions file as last read, re-read whenever its size or write time moves, so it
/// can be edited while the service runs.
/// </summary>
/// <remarks>
/// Requests run concurrently: the current snapshot is an immutable object swapped in whole, and only
/// one request re-reads the file at a time. A file that fails to read is logged once per change and
/// makes every lookup fail until it is fixed; it never takes the service down.
/// </remarks>
internal sealed class VersionCatalog(string path, Action<string>? log) : IVersionCatalog
{
    private readonly Lock reloadLock = new();
    private volatile Snapshot? current;

    public string Path { get; } = path;

    /// <summary>Finds the record of a platform; false when the platform is unknown or the file is unusable.</summary>
    public bool TryGet(string platform, out VersionRecord? record)
    {
        Snapshot snapshot = GetSnapshot();
        if (snapshot.Records is { } records && records.TryGetValue(platform, out record))
        {
            return true;
        }

        record = null;
        return false;
    }

    private Snapshot GetSnapshot()
    {
        FileStamp stamp = FileStamp.Of(Path);
        Snapshot? snapshot = current;
        if (snapshot is not null && snapshot.Stamp == stamp)
        {
            return snapshot;
        }

        lock (reloadLock)
        {
            snapshot = current;
            if (snapshot is not null && snapshot.Stamp == stamp)
            {
                return snapshot;
            }

            snapshot = Read(stamp);
            current = snapshot;
            return snapshot;
        }
    }

    private Snapshot Read(FileStamp stamp)
    {
        if (!stamp.Exists)
        {
            log?.Invoke($"ERROR versions file '{Path}' does not exist; every version request is answered \"error\".");
            return new Snapshot(stamp, null);
        }

        try
        {
            IReadOnlyDictionary<string, VersionRecord?> records = VersionsFile.Load(Path);
            WarnOfUnknownKeys(records);
            return new Snapshot(stamp, records);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"ERROR {e.Message} Every version request is answered \"error\" until the file is fixed.");
            return new Snapshot(stamp, null);
        }
    }

    // A misspelt key (say "ResUrl") would otherwise pass silently and leave the client without its value.
    private void WarnOfUnknownKeys(IReadOnlyDictionary<string, VersionRecord?> records)
    {
        foreach ((string platform, VersionRecord? record) in records)
        {
            if (record?.ExtraKeys is { Count: > 0 } extra)
            {
                log?.Invoke($"WARNING versions file '{Path}', platform '{platform}': keys {string.Join(", ", extra.Keys)} are no record fields; they are passed on as they stand.");
            }
        }
    }

    private sealed record Snapshot(FileStamp Stamp, IReadOnlyDictionary<string, VersionRecord?>? Records);

    private readonly record struct FileStamp(bool Exists, long Length, DateTime LastWriteUtc)
    {
        public static FileStamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(true, info.Length, info.LastWriteTimeUtc) : default;
        }
    }
}
