using System.Diagnostics;

namespace Tarn.Framework.Tests.Update;

/// <summary>
/// Makes a folder refuse new and removed entries, as a failing disk would, even for a privileged user (the immutable
/// flag); an unprivileged one is refused by the folder's mode. Disposing gives the folder its rights back.
/// </summary>
internal sealed class UnwritableFolder : IDisposable
{
    readonly string path;

    public UnwritableFolder(string path)
    {
        this.path = path;
        Directory.CreateDirectory(path);
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("A folder that refuses writes is staged with Unix rights.");
        if (Environment.IsPrivilegedProcess) Attribute("+i");
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(path, "probe"), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        throw new InvalidOperationException($"The folder {path} still takes new files; the test cannot stage a failing write.");
    }

    void Attribute(string change)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true })!;
        chattr.WaitForExit();
        if (chattr.ExitCode != 0) throw new InvalidOperationException($"chattr {change} {path} failed: {chattr.StandardError.ReadToEnd()}");
    }

    public void Dispose()
    {
        if (Environment.IsPrivilegedProcess) Attribute("-i");
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
