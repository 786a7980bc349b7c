using System.Diagnostics;
using System.Text;

namespace Tarn.Tool.Trials;

/// <summary>
/// One headless player process on a data folder, updating from a trial service; its output is watched for the
/// log lines that mark the moments the trials aim at.
/// </summary>
public sealed class PlayerRun : IDisposable
{
    /// <summary>Logged once the boot chain has run the hot-fix assembly's first frame.</summary>
    public const string FirstFrameMarker = "First hot-fix frame done.";

    /// <summary>Logged just before the stored list switches over to a verified staged update.</summary>
    public const string SwitchOverMarker = "Switching over to the staged update";

    /// <summary>Logged just before the configuration database is unpacked from its source.</summary>
    public const string ConfigUnpackMarker = "Unpacking the configuration database";

    readonly Process process;
    readonly StringBuilder output = new();
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<(string Marker, TaskCompletionSource<TimeSpan> Seen)> watches = [];

    PlayerRun(Process process) => this.process = process;

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public bool HasExited => process.HasExited;

    public int? ExitCode => process.HasExited ? process.ExitCode : null;

    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>The process's peak resident set so far (Linux "VmHWM"), in bytes; null where it cannot be read.</summary>
    public long? PeakWorkingSet
    {
        get
        {
            try
            {
                var line = File.ReadLines($"/proc/{process.Id}/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
                return line is null ? null : long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }
    }

    /// <summary>Starts the built player (<paramref name="playerDll"/>) with <c>dotnet exec</c>, headless and without a frame limit.</summary>
    public static PlayerRun Start(string playerDll, string dataDirectory, string cacheDirectory, string serverUrl, string publicKeyFile)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Path.GetFullPath(playerDll))!,
        };
        foreach (var argument in new[] { "exec", playerDll, "--headless", "--data-dir", dataDirectory, "--cache-dir", cacheDirectory,
                     "--server", serverUrl, "--public-key", publicKeyFile })
            start.ArgumentList.Add(argument);
        var process = new Process { StartInfo = start };
        var run = new PlayerRun(process);
        process.OutputDataReceived += (_, e) => run.Received(e.Data);
        process.ErrorDataReceived += (_, e) => run.Received(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Completes with the time since start when a line containing <paramref name="marker"/> is printed (also one printed already).</summary>
    public Task<TimeSpan> WhenPrinted(string marker)
    {
        var seen = new TaskCompletionSource<TimeSpan>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (output)
        {
            if (output.ToString().Contains(marker, StringComparison.Ordinal)) seen.SetResult(clock.Elapsed);
            else watches.Add((marker, seen));
        }
        return seen.Task;
    }

    /// <summary>Waits for the marker until the timeout or the process's end; true when it was printed.</summary>
    public async Task<bool> WaitForAsync(string marker, TimeSpan timeout)
    {
        var printed = WhenPrinted(marker);
        var exited = process.WaitForExitAsync();
        await Task.WhenAny(printed, exited, Task.Delay(timeout));
        if (printed.IsCompleted) return true;
        // The last lines may still be on their way when the process has just ended.
        if (exited.IsCompleted) await Task.Delay(200);
        return printed.IsCompleted;
    }

    /// <summary>The last lines printed, on one line.</summary>
    public string Tail(int lines = 4) => string.Join(" | ", Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(lines)).Trim();

    /// <summary>Ends the process at once with SIGKILL: no quit callbacks, no flushes, as a power cut.</summary>
    public void Kill()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Ended on its own in the meantime.
        }
        process.WaitForExit();
    }

    void Received(string? line)
    {
        if (line is null) return;
        lock (output)
        {
            output.AppendLine(line);
            for (var i = watches.Count - 1; i >= 0; i--)
            {
                if (!line.Contains(watches[i].Marker, StringComparison.Ordinal)) continue;
                watches[i].Seen.TrySetResult(clock.Elapsed);
                watches.RemoveAt(i);
            }
        }
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }
}
