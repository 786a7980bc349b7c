using System.Diagnostics;
using System.Globalization;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Threading.Channels;

namespace Tarn.Tool.HotFix;

/// <summary>
/// "tarn hotfix watch": builds a hot-fix project whenever one of its files is saved and puts the assembly and its
/// symbols into the folder a player in development mode reads (<c>--hotfix-dev</c>), which reloads it. Reports, per
/// edit, the time from saving the file to the new code's first frame in the player.
/// </summary>
/// <remarks>
/// A build that does not compile writes nothing: the player keeps the last good code, and the compiler's messages are
/// printed. A changed project file (.csproj, .props, .targets) asks MSBuild for the command line again.
/// </remarks>
public sealed class HotFixWatcher(string projectPath, string outputDirectory, string configuration, TextWriter output)
{
    const string RunningFileName = "HotFix_Tarn.running.json";
    static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(20);
    static readonly TimeSpan PlayerWait = TimeSpan.FromSeconds(20);

    readonly List<double> editToRunning = [];

    /// <summary>The edit-to-running times measured so far, in seconds.</summary>
    public IReadOnlyList<double> EditToRunningSeconds => editToRunning;

    /// <summary>Raised after every build with the written module version id (null after a failed build).</summary>
    public event Action<Guid?>? Built;

    public async Task<int> RunAsync(CancellationToken cancellation)
    {
        var projectFile = HotFixProject.FindProjectFile(projectPath);
        var outputFolder = Path.GetFullPath(outputDirectory);
        Directory.CreateDirectory(outputFolder);
        output.WriteLine($"Building {projectFile} ({configuration}) ...");
        var compiler = await LoadCompilerAsync(projectFile, cancellation);
        var started = Stopwatch.GetTimestamp();
        var first = compiler.Emit();
        if (!first.Succeeded) PrintErrors(first);
        else Write(first, outputFolder, compiler.AssemblyName, Stopwatch.GetElapsedTime(started));
        output.WriteLine($"Watching {Path.GetDirectoryName(projectFile)} for changes; start the player with --hotfix-dev {outputFolder}  (Ctrl+C stops)");

        var changes = Channel.CreateUnbounded<(string Path, DateTime SeenUtc)>();
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(projectFile)!)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
        };
        void OnEvent(string path) => changes.Writer.TryWrite((path, DateTime.UtcNow));
        watcher.Changed += (_, e) => OnEvent(e.FullPath);
        watcher.Created += (_, e) => OnEvent(e.FullPath);
        watcher.Deleted += (_, e) => OnEvent(e.FullPath);
        watcher.Renamed += (_, e) =>
        {
            OnEvent(e.OldFullPath);
            OnEvent(e.FullPath);
        };
        watcher.EnableRaisingEvents = true;

        try
        {
            while (!cancellation.IsCancellationRequested)
            {
                var batch = await CollectBatchAsync(changes.Reader, cancellation);
                var projectChanged = batch.Keys.Any(IsProjectFile);
                var sources = batch.Keys.Where(compiler.IsSource).ToList();
                if (!projectChanged && sources.Count == 0) continue;

                // The moment of saving: the earliest write among the files of this edit.
                var savedUtc = batch.Min(change => File.Exists(change.Key) ? Min(File.GetLastWriteTimeUtc(change.Key), change.Value) : change.Value);
                var buildStarted = Stopwatch.GetTimestamp();
                if (projectChanged)
                {
                    output.WriteLine("Project file changed; asking MSBuild again ...");
                    compiler = await LoadCompilerAsync(projectFile, cancellation);
                }
                else if (!compiler.Update(sources))
                {
                    // The same text again: its build, or its errors, are already out.
                    continue;
                }
                var build = compiler.Emit();
                var buildTime = Stopwatch.GetElapsedTime(buildStarted);
                if (!build.Succeeded)
                {
                    PrintErrors(build);
                    Built?.Invoke(null);
                    continue;
                }
                var writtenUtc = DateTime.UtcNow;
                var mvid = Write(build, outputFolder, compiler.AssemblyName, buildTime);
                Built?.Invoke(mvid);
                _ = ReportWhenRunningAsync(outputFolder, mvid, savedUtc, writtenUtc, buildTime, cancellation);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        return 0;
    }

    async Task<HotFixCompiler> LoadCompilerAsync(string projectFile, CancellationToken cancellation)
    {
        var started = Stopwatch.GetTimestamp();
        var compiler = new HotFixCompiler(await HotFixProject.LoadAsync(projectFile, configuration, cancellation));
        output.WriteLine($"Project read in {Stopwatch.GetElapsedTime(started).TotalSeconds:F1} s.");
        return compiler;
    }

    static async Task<Dictionary<string, DateTime>> CollectBatchAsync(ChannelReader<(string Path, DateTime SeenUtc)> reader, CancellationToken cancellation)
    {
        var batch = new Dictionary<string, DateTime>(StringComparer.Ordinal);
        var (path, seen) = await reader.ReadAsync(cancellation);
        batch.TryAdd(path, seen);
        // An editor's save is often several events (write, rename, attribute change): wait until they stop.
        while (true)
        {
            using var quiet = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            quiet.CancelAfter(Settle);
            try
            {
                (path, seen) = await reader.ReadAsync(quiet.Token);
                batch.TryAdd(path, seen);
            }
            catch (OperationCanceledException) when (!cancellation.IsCancellationRequested)
            {
                return batch;
            }
        }
    }

    Guid Write(HotFixBuild build, string folder, string assemblyName, TimeSpan buildTime)
    {
        // Symbols first, assembly last, each renamed into place whole: the player reloads when the assembly changes.
        WriteWhole(Path.Combine(folder, assemblyName + ".pdb"), build.Symbols!);
        WriteWhole(Path.Combine(folder, assemblyName + ".dll"), build.Assembly!);
        var mvid = ModuleVersionId(build.Assembly!);
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:HH:mm:ss} built {1}.dll in {2:F2} s ({3:N0} bytes) into {4}",
            DateTime.Now, assemblyName, buildTime.TotalSeconds, build.Assembly!.Length, folder));
        return mvid;
    }

    async Task ReportWhenRunningAsync(string folder, Guid mvid, DateTime savedUtc, DateTime writtenUtc, TimeSpan buildTime, CancellationToken cancellation)
    {
        var path = Path.Combine(folder, RunningFileName);
        var deadline = DateTime.UtcNow + PlayerWait;
        var wanted = mvid.ToString("D");
        string? reported = null;
        while (DateTime.UtcNow < deadline && !cancellation.IsCancellationRequested)
        {
            // Only what a player wrote about this very write counts: the same text builds the same module id, so an
            // earlier run's file may name it too.
            if (TryReadRunning(path) is { } running && running.BuildSeenUtc >= writtenUtc)
            {
                if (running.ModuleVersionId == wanted && running.FirstFrameUtc is { } firstFrame)
                {
                    var total = (firstFrame - savedUtc).TotalSeconds;
                    lock (editToRunning) editToRunning.Add(total);
                    output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                        "  edit to running: {0:F2} s (build {1:F2} s, player load to first frame {2:F2} s); median of {3}: {4:F2} s",
                        total, buildTime.TotalSeconds, (firstFrame - running.BuildSeenUtc).TotalSeconds, editToRunning.Count, Median(editToRunning)));
                    return;
                }
                // A refusal is printed once; the player may still take a later try (symbols and assembly arrive one after the other).
                if (running.Error is { } error && error != reported)
                {
                    output.WriteLine("  the player did not load this build: " + error);
                    reported = error;
                }
            }
            try
            {
                await Task.Delay(10, cancellation);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    void PrintErrors(HotFixBuild build)
    {
        output.WriteLine($"{DateTime.Now:HH:mm:ss} build failed; the player keeps running the last good build:");
        foreach (var error in build.Errors) output.WriteLine("  " + error);
    }

    static RunningState? TryReadRunning(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<RunningState>(File.ReadAllText(path)) : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    static void WriteWhole(string path, byte[] bytes)
    {
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }

    static Guid ModuleVersionId(byte[] assembly)
    {
        using var pe = new PEReader(ImmutableCollectionsMarshal.AsImmutableArray(assembly));
        var metadata = pe.GetMetadataReader();
        return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
    }

    static bool IsProjectFile(string path) =>
        Path.GetExtension(path) is ".csproj" or ".props" or ".targets" && !path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    static DateTime Min(DateTime a, DateTime b) => a < b ? a : b;

    internal static double Median(IReadOnlyList<double> values)
    {
        double[] sorted;
        lock (values) sorted = [.. values.Order()];
        if (sorted.Length == 0) return double.NaN;
        var middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    /// <summary>The player's <c>HotFixLiveReload.RunningState</c>, as written after each load's first frame.</summary>
    sealed record RunningState(int Generation, string? ModuleVersionId, DateTime BuildSeenUtc, DateTime? FirstFrameUtc, string? Error);
}
