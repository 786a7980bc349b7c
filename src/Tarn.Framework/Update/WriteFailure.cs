/// <summary>What a failed write of the update tells the player: storage full only when the disk says so.</summary>
public static class WriteFailure
{
    // The disk's own codes for "no space" and "quota exceeded": errno on Linux and macOS, HRESULTs on Windows.
    const int LinuxNoSpace = 28, LinuxQuota = 122, MacQuota = 69;
    const int WindowsDiskFull = unchecked((int)0x80070070), WindowsHandleDiskFull = unchecked((int)0x80070027);

    /// <summary>True when <paramref name="failure"/> is the disk reporting that it is full (or the user's quota is).</summary>
    public static bool IsStorageFull(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        for (var e = failure; e is not null; e = e.InnerException)
        {
            if (e is not IOException) continue;
            var code = e.HResult;
            if (code is WindowsDiskFull or WindowsHandleDiskFull) return true;
            if (code == LinuxNoSpace || (OperatingSystem.IsLinux() && code == LinuxQuota) || (OperatingSystem.IsMacOS() && code == MacQuota)) return true;
        }
        return false;
    }

    /// <summary>The alert for a write of the update that failed: the out-of-storage text when the disk is full, else the cause itself.</summary>
    public static string AlertText(Exception failure) =>
        IsStorageFull(failure)
            ? VerCheckLang.Version_Update_SaveError
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, VerCheckLang.Version_Update_WriteError, failure.Message);
}
