using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarn.Testing;

/// <summary>Starts a built program that runs the player as a child process, as a user would, and collects what it printed.</summary>
/// <param name="programFile">The program's assembly, built beside the tests.</param>
internal sealed class PlayerProcess(string programFile)
{
    /// <summary>The shipped player: a client of the service that --server or its settings file names.</summary>
    public static PlayerProcess Player { get; } = new("Tarn.Player.dll");

    /// <summary>The development host: builds, signs and serves the sample content, then runs the player against it.</summary>
    public static PlayerProcess DevHost { get; } = new("Tarn.DevHost.dll");

    /// <summary>The <c>tarn</c> command, for the projects that build it beside their tests.</summary>
    public static PlayerProcess Tool { get; } = new("tarn.dll");

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit code {ExitCode}\n--- stdout ---\n{Output}\n--- stderr ---\n{Error}";
    }

    /// <summary>A player process left running, with what it has printed so far.</summary>
    public sealed class Running(Process process, StringBuilder output) : IDisposable
    {
        public string Output
        {
            get { lock (output) return output.ToString(); }
        }

        public bool HasExited => process.HasExited;

        /// <summary>The process id (its window carries it, so tests can find that window among others).</summary>
        public int Id => process.Id;

        /// <summary>Waits for the process to end by itself; false when it is still running after the timeout.</summary>
        public bool WaitForExit(TimeSpan timeout) => process.WaitForExit(timeout);

        /// <summary>Waits for the process to end by itself and gives its exit code.</summary>
        public int WaitForExit()
        {
            process.WaitForExit();
            return process.ExitCode;
        }

        /// <summary>Ends the process at once, as a crash or a power cut would: no quit callbacks, no saves.</summary>
        public void Kill()
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited) Kill();
            process.Dispose();
        }
    }

    /// <summary>Runs the player for a number of frames with its data and cache folders inside <paramref name="folder"/>.</summary>
    public Result Run(TemporaryFolder folder, int frames, params string[] arguments) =>
        Run(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", folder["data"], "--cache-dir", folder["cache"], .. arguments]);

    /// <summary>Runs the player to its end and returns its exit code and what it printed.</summary>
    public Result Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment = null) => Run(StartInfo(arguments, environment));

    /// <summary>
    /// Runs the program to its end as another user (by <c>setpriv</c>), for what a folder's permissions refuse: a
    /// test run as root is refused nothing. Only a process running as root may do this.
    /// </summary>
    public Result RunAsUser(int userId, IEnumerable<string> arguments)
    {
        var start = StartInfo(arguments, null);
        start.ArgumentList.Insert(0, start.FileName);
        foreach (var a in new[] { "--", "--clear-groups", $"--regid={userId}", $"--reuid={userId}" }) start.ArgumentList.Insert(0, a);
        start.FileName = "setpriv";
        return Run(start);
    }

    Result Run(ProcessStartInfo start)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"The process of {programFile} did not start.");
        var output = new StringBuilder();
        var error = new StringBuilder();
        Collect(process, output, error);
        // A hung player must not hang the test run; this is a safety net, not a speed check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{programFile} did not exit within three minutes.\n{output}\n{error}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }

    /// <summary>Starts the player with its data and cache folders inside <paramref name="folder"/> and leaves it running.</summary>
    public Running Start(TemporaryFolder folder, params string[] arguments) => Start(folder, null, arguments);

    /// <summary>The same, with changes to the player's environment (a value of null removes the variable).</summary>
    public Running Start(TemporaryFolder folder, IReadOnlyDictionary<string, string?>? environment, params string[] arguments)
    {
        var process = Process.Start(StartInfo(["--data-dir", folder["data"], "--cache-dir", folder["cache"], .. arguments], environment))
            ?? throw new InvalidOperationException($"The process of {programFile} did not start.");
        var output = new StringBuilder();
        Collect(process, output, output);
        return new Running(process, output);
    }

    static void Collect(Process process, StringBuilder output, StringBuilder error)
    {
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (error) error.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    ProcessStartInfo StartInfo(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?>? environment)
    {
        var player = Path.Combine(AppContext.BaseDirectory, programFile);
        if (!File.Exists(player)) throw new FileNotFoundException($"The program was not built beside the tests: '{player}'.");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(player);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (key, value) in environment)
            {
                if (value is null) start.Environment.Remove(key);
                else start.Environment[key] = value;
            }
        return start;
    }

    static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var current = Environment.ProcessPath;
        return current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet" ? current : "dotnet";
    }
}
