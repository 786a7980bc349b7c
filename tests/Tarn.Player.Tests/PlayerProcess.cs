/*
 * Runs the built player with the dotnet host and returns its exit code and both output streams.
 * Run starts the child, gathers its lines through asynchronous handlers and waits for the exit
 * before reading the collected text. DotnetHost picks the host program.
 */
using System.Diagnostics;
using System.Text;

namespace Tarn.Player.Tests;

/// <summary>Starts the built player as a child process, as a user would, and collects what it printed.</summary>
internal static class PlayerProcess
{
    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
    }

    /// <summary>
    /// The child inherits this process's environment; an entry with a value sets or replaces a
    /// variable, and one with null removes it.
    /// </summary>
    public static Result Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var player = Path.Combine(AppContext.BaseDirectory, "Tarn.Player.dll");
        if (!File.Exists(player)) throw new FileNotFoundException($"The player was not built beside the tests: '{player}'.");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(player);
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The player process did not start.");
        var output = new StringBuilder();
        var error = new StringBuilder();
        // Both streams are read as they arrive, because a child blocks once an unread pipe is
        // full. The handlers run on other threads, hence the lock; null data only marks the end of
        // a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // A hung player must not hang the test run; this is a safety net, not a speed check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The player did not exit within three minutes.\n{output}\n{error}");
        }
        // The wait with a timeout can return before the last lines are handled. This overload also
        // waits for the end of both streams, so the text is complete.
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // The order is the host named by the environment, then this process if it is itself
        // dotnet, then whatever dotnet the PATH gives.
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
