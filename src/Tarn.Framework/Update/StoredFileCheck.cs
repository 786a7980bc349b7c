using Tarn.Engine.Logging;

/// <summary>
/// The second look at a downloaded file that fails to open: its digest is compared with the stored list's row, and
/// a file damaged on disk is deleted so that the next start's check downloads it again through the normal road.
/// </summary>
public static class StoredFileCheck
{
    /// <summary>
    /// Checks the writable directory's copy of <paramref name="relative"/> against the stored list. True when it was
    /// damaged and has been deleted; false when it matches its row (the content itself is broken), is not listed as a
    /// downloaded file, or is not there.
    /// </summary>
    public static bool DropIfDamaged(string relative) => DropIfDamaged(relative, out _);

    /// <inheritdoc cref="DropIfDamaged(string)"/>
    /// <param name="row">The stored list's row of the deleted file, to fetch it again by; null when nothing was deleted.</param>
    public static bool DropIfDamaged(string relative, out ABResFile? row)
    {
        ArgumentNullException.ThrowIfNull(relative);
        row = null;
        var listPath = Path.Combine(AppSetting.PersistentDataPath, AppSetting.ABFiles);
        try
        {
            if (!File.Exists(listPath)) return false;
            var stored = new ABResInfo(File.ReadAllText(listPath), false);
            if (!stored.dicFileInfo.TryGetValue(relative, out var listed) || listed.isStreaming) return false;
            var path = StagedUpdate.Current.LiveFile(relative);
            if (!File.Exists(path)) return false;
            var digest = MD5Utils.MD5File(path, out var size);
            if (MD5Utils.SameDigest(digest, listed.MD5) && (ulong)size == listed.Size)
            {
                EngineLog.Error($"Downloaded file {relative} matches its list row, so it is kept: the fault is not in the stored copy.");
                return false;
            }
            File.Delete(path);
            EngineLog.Error($"Downloaded file {relative} is damaged (digest {digest}, {size} bytes; the list says {listed.MD5}, {listed.Size} bytes); it is deleted and downloaded again.");
            row = listed;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException)
        {
            EngineLog.Error($"Downloaded file {relative} could not be checked against the stored list: {e.Message}");
            return false;
        }
    }

    /// <summary>The list row name of a bundle location in the writable directory, or null for any other location.</summary>
    public static string? RowOf(string location)
    {
        ArgumentNullException.ThrowIfNull(location);
        var prefix = AppSetting.PersistentDataURL;
        return location.StartsWith(prefix, StringComparison.Ordinal) ? location[prefix.Length..] : null;
    }
}
