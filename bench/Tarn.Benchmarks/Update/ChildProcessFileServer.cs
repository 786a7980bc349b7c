using System.Diagnostics;
using System.Reflection;

namespace Tarn.Benchmarks.Update;

/// <summary>
/// The random files of <see cref="UpdateBench.RandomFiles"/> served by a <see cref="KeepAliveFileServer"/> in a second
/// process (this program started with <c>--serve-random</c>), so that the server's allocations and its collections
/// are not in the measured process and connections are kept for the next file, as with a real content server.
/// </summary>
internal sealed class ChildProcessFileServer : IDisposable
{
    public const string Switch = "--serve-random";

    readonly Process child;

    public ChildProcessFileServer(int count, int size, string folder)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Run through the dotnet host, the program's own assembly comes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in new[] { Switch, count.ToString(), size.ToString(), folder }) start.ArgumentList.Add(arg);
        child = Process.Start(start) ?? throw new InvalidOperationException("Could not start the file server process.");
        BaseUrl = child.StandardOutput.ReadLine() is { } line && line.StartsWith("http://", StringComparison.Ordinal)
            ? line
            : throw new InvalidOperationException($"The file server process did not give its address (exit: {(child.HasExited ? child.ExitCode : "running")}).");
    }

    public string BaseUrl { get; }

    /// <summary>The child's side: serves the files, prints the address and runs until its standard input closes.</summary>
    public static void Serve(string[] args)
    {
        var files = new Dictionary<string, byte[]>();
        UpdateBench.RandomFiles(files, int.Parse(args[1]), int.Parse(args[2]), args[3]);
        using var server = new KeepAliveFileServer(files);
        Console.WriteLine(server.BaseUrl);
        Console.Out.Flush();
        while (Console.In.Read() >= 0) { }
    }

    public void Dispose()
    {
        child.StandardInput.Close();
        if (!child.WaitForExit(5000)) child.Kill(entireProcessTree: true);
        child.Dispose();
    }
}
