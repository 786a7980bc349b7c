using System.Diagnostics;
using System.Text.RegularExpressions;
using Amazon.Runtime;
using Amazon.S3;

namespace Tarn.Content.Tests.Publishing;

/// <summary>
/// A local S3-compatible server (the npm package s3rver, from tests/Tools/s3rver) on 127.0.0.1 and a port the system
/// picks; its request log tells the order in which objects were written.
/// </summary>
internal sealed partial class LocalS3Server : IAsyncDisposable
{
    private readonly Process process;
    private readonly List<string> log = [];

    private LocalS3Server(Process process) => this.process = process;

    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    /// <summary>The server's fixed development key pair.</summary>
    public AWSCredentials Credentials { get; } = new BasicAWSCredentials("S3RVER", "S3RVER");

    public static async Task<LocalS3Server> StartAsync(string dataFolder, string bucket)
    {
        string tools = Path.Combine(Tarn.Testing.RepositoryRoot.Folder, "tests", "Tools", "s3rver");
        string program = Path.Combine(tools, "node_modules", "s3rver", "bin", "s3rver.js");
        if (!File.Exists(program))
        {
            // The package comes from the npm registry on first use (CI installs it up front).
            await RunAsync("npm", tools, "install", "--no-audit", "--no-fund");
        }
        Directory.CreateDirectory(dataFolder);
        var start = new ProcessStartInfo("node") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { program, "-d", dataFolder, "-a", "127.0.0.1", "-p", "0", "--configure-bucket", bucket })
            start.ArgumentList.Add(argument);
        Process process = Process.Start(start) ?? throw new InvalidOperationException("node did not start.");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = new LocalS3Server(process);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (server.log) server.log.Add(e.Data);
            Match match = ListeningLine().Match(e.Data);
            if (match.Success) listening.TrySetResult(new Uri($"http://127.0.0.1:{match.Groups[1].Value}/"));
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (server.log) server.log.Add(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Task finished = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromMinutes(1)));
        if (finished != listening.Task)
        {
            process.Kill();
            throw new InvalidOperationException("s3rver did not start: " + string.Join('\n', server.log));
        }
        server.Address = await listening.Task;
        return server;
    }

    /// <summary>"bucket/key" of every object the server stored, in order.</summary>
    public IEnumerable<string> StoredOrder()
    {
        lock (log) return [.. log.Select(line => StoredLine().Match(line)).Where(m => m.Success).Select(m => m.Groups[2].Value + "/" + m.Groups[1].Value)];
    }

    public async Task<byte[]> GetAsync(string bucket, string key)
    {
        using var client = new AmazonS3Client(Credentials, new AmazonS3Config { ServiceURL = Address.AbsoluteUri, ForcePathStyle = true, AuthenticationRegion = "us-east-1" });
        using var response = await client.GetObjectAsync(bucket, key);
        using var bytes = new MemoryStream();
        await response.ResponseStream.CopyToAsync(bytes);
        return bytes.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        process.Dispose();
    }

    private static async Task RunAsync(string program, string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        await process.WaitForExitAsync();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed in {folder}.");
    }

    [GeneratedRegex(@"listening on [^:]+:(\d+)")]
    private static partial Regex ListeningLine();

    [GeneratedRegex("Stored object \"([^\"]+)\" in bucket \"([^\"]+)\"")]
    private static partial Regex StoredLine();
}
