using System.Diagnostics;

namespace Tarn.Engine.Platform;

/// <summary>Starts a program; the seam that lets tests see what <see cref="AppInfo.OpenURL"/> would run.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo startInfo);
}

/// <summary>Starts programs for real, without a shell.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public static SystemProcessLauncher Instance { get; } = new();

    public void Start(ProcessStartInfo startInfo)
    {
        ArgumentNullException.ThrowIfNull(startInfo);
        using var process = Process.Start(startInfo)
            ?? throw new InvalidOperationException($"'{startInfo.FileName}' did not start.");
    }
}
