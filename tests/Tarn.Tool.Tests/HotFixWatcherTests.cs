using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json;
using Tarn.Testing;
using Tarn.Tool.HotFix;

namespace Tarn.Tool.Tests;

/// <summary>"tarn hotfix watch" on a one-file hot-fix project, with a stand-in for the player's running file.</summary>
public sealed class HotFixWatcherTests : IDisposable
{
    const string Source = """
        namespace HotFix_Tarn;

        public static class Main
        {
            public static int Frames;

            public static void Start() { }

            public static void Update(float deltaTime)
            {
                Frames++;
            }
        }
        """;

    readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task ABrokenSaveWithASecondEvent_PrintsItsErrorsOnce_AndAnEarlierRunsFileIsNoPlayerReport()
    {
        var project = folder["Game"];
        Directory.CreateDirectory(project);
        var template = File.ReadAllText(Path.Combine(RepositoryRoot.Folder, "templates", "hotfix", "HotFix_Game.csproj"));
        File.WriteAllText(Path.Combine(project, "Game.csproj"), template.Replace("TARN_ROOT_PATH", RepositoryRoot.Folder, StringComparison.Ordinal));
        var main = Path.Combine(project, "Main.cs");
        File.WriteAllText(main, Source);
        var output = folder["out"];
        var text = new StringWriter();
        var log = TextWriter.Synchronized(text);
        using var stop = new CancellationTokenSource();
        var watcher = new HotFixWatcher(project, output, "Release", log);
        var builds = new List<Guid?>();
        watcher.Built += mvid => { lock (builds) builds.Add(mvid); };
        var watching = Task.Run(() => watcher.RunAsync(stop.Token));
        await Until(() => text.ToString().Contains("Watching ", StringComparison.Ordinal) || watching.IsCompleted, "the first build", text);
        Assert.False(watching.IsCompleted, text.ToString());

        // A player ran this very text before: its running file names the module the same text builds again.
        var first = ModuleVersionId(Path.Combine(output, "HotFix_Tarn.dll"));
        var longAgo = DateTime.UtcNow.AddMinutes(-5);
        WriteRunning(output, first, seen: longAgo, firstFrame: longAgo.AddSeconds(1));

        // A save that does not compile, and a second event for it (the editor touching the file again).
        File.WriteAllText(main, Source.Replace("        Frames++;", "        Frames++ oops;", StringComparison.Ordinal));
        await Until(() => BuildCount(builds) == 1, "the broken build", text);
        File.SetLastWriteTimeUtc(main, DateTime.UtcNow);
        await Task.Delay(300); // lets the second event settle into a batch of its own

        // Back to the first text: the same module again, which no player has reported yet.
        File.WriteAllText(main, Source);
        await Until(() => BuildCount(builds) == 2, "the build of the first text again", text);
        Assert.Equal([null, first], builds);
        await Task.Delay(300); // time to misread the earlier run's file as this build's report
        var seen = DateTime.UtcNow;
        WriteRunning(output, first, seen, firstFrame: seen.AddMilliseconds(50));
        await Until(() => watcher.EditToRunningSeconds.Count == 1, "the player's report", text);
        await stop.CancelAsync();
        await watching;

        var printed = text.ToString();
        Assert.Equal(1, Occurrences(printed, "error CS1002"));
        Assert.Equal(1, Occurrences(printed, "build failed"));
        Assert.True(watcher.EditToRunningSeconds[0] > 0, printed);
        Assert.Equal(1, Occurrences(printed, "edit to running: "));
    }

    static int BuildCount(List<Guid?> builds)
    {
        lock (builds) return builds.Count;
    }

    static int Occurrences(string text, string part) => (text.Length - text.Replace(part, "", StringComparison.Ordinal).Length) / part.Length;

    /// <summary>What the player writes beside the build after a load's first frame.</summary>
    static void WriteRunning(string folder, Guid module, DateTime seen, DateTime firstFrame)
    {
        var state = new { Generation = 1, ModuleVersionId = module.ToString("D"), BuildSeenUtc = seen, FirstFrameUtc = firstFrame, Error = (string?)null };
        var path = Path.Combine(folder, "HotFix_Tarn.running.json");
        File.WriteAllText(path + ".tmp", JsonSerializer.Serialize(state));
        File.Move(path + ".tmp", path, overwrite: true);
    }

    static Guid ModuleVersionId(string assembly)
    {
        using var pe = new PEReader(File.OpenRead(assembly));
        var metadata = pe.GetMetadataReader();
        return metadata.GetGuid(metadata.GetModuleDefinition().Mvid);
    }

    static async Task Until(Func<bool> condition, string what, StringWriter watcherOutput)
    {
        // A safety net against a hung build, not a speed check.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"gave up waiting for {what}; the watcher printed:\n{watcherOutput}");
            await Task.Delay(20);
        }
    }
}
