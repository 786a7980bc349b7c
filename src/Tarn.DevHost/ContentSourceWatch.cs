using System.Diagnostics;
using System.Globalization;
using Tarn.Content;
using Tarn.Engine.Logging;

namespace Tarn.DevHost;

/// <summary>
/// Development: watches the content source and, once a save has settled, builds the published set again at the next
/// resource version and announces that version, so the content served is always the last save that builds. The
/// builder rewrites only the bundles whose bytes changed. A save that does not build logs one line per problem and
/// leaves the served content and version as they were.
/// </summary>
/// <remarks>
/// The folder's events arrive on a pool thread; they only restart a settle timer, whose callback builds. Builds never
/// overlap: a save during a build is built after it.
/// </remarks>
public sealed class ContentSourceWatch : IDisposable
{
    const int SettleMilliseconds = 60;

    readonly Func<int, ContentBuildResult> build;
    readonly Action<int> announce;
    readonly FileSystemWatcher watcher;
    readonly Timer settle;
    readonly Lock building = new();
    int version;
    bool disposed;

    /// <param name="sourceDirectory">The content source folder watched, with its subfolders.</param>
    /// <param name="resourceVersion">The resource version served now; each good build publishes the next.</param>
    /// <param name="build">Builds the published set at the version given.</param>
    /// <param name="announce">Tells the version service the new resource version.</param>
    public ContentSourceWatch(string sourceDirectory, int resourceVersion, Func<int, ContentBuildResult> build, Action<int> announce)
    {
        ArgumentNullException.ThrowIfNull(sourceDirectory);
        this.build = build ?? throw new ArgumentNullException(nameof(build));
        this.announce = announce ?? throw new ArgumentNullException(nameof(announce));
        version = resourceVersion;
        settle = new Timer(_ => Rebuild());
        watcher = new FileSystemWatcher(sourceDirectory)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.Size,
        };
        watcher.Changed += OnSourceChanged;
        watcher.Created += OnSourceChanged;
        watcher.Deleted += OnSourceChanged;
        watcher.Renamed += OnSourceChanged;
        watcher.EnableRaisingEvents = true;
        SourceDirectory = sourceDirectory;
        EngineLog.Info($"Content live reload: watching '{sourceDirectory}'.");
    }

    public string SourceDirectory { get; }

    /// <summary>The resource version of the content served now.</summary>
    public int ResourceVersion => Volatile.Read(ref version);

    /// <summary>Raised on the build's thread after a good build was announced: its resource version and the files it rewrote.</summary>
    public event Action<int, IReadOnlyList<string>>? Published;

    /// <summary>Raised on the build's thread after a save that does not build: its problems, one per line.</summary>
    public event Action<IReadOnlyList<ContentProblem>>? Refused;

    void OnSourceChanged(object sender, FileSystemEventArgs e)
    {
        // Editors' swap and backup files are not content (the builder leaves names starting with '.' out as well).
        if (Path.GetFileName(e.FullPath).StartsWith('.') || e.FullPath.EndsWith('~')) return;
        if (!disposed) settle.Change(SettleMilliseconds, Timeout.Infinite);
    }

    void Rebuild()
    {
        lock (building)
        {
            if (disposed) return;
            var next = version + 1;
            var clock = Stopwatch.StartNew();
            ContentBuildResult result;
            try
            {
                result = build(next);
            }
            catch (ContentBuildException e)
            {
                foreach (var problem in e.Problems) EngineLog.Error("Content live reload: " + problem + " (the served content stays at resource version " + version.ToString(CultureInfo.InvariantCulture) + ")");
                Refused?.Invoke(e.Problems);
                return;
            }
            announce(next);
            Volatile.Write(ref version, next);
            var changed = result.Changed.Select(f => f.Name).ToList();
            EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Content live reload: resource version {0} published in {1:F0} ms, {2} file(s) rebuilt: {3}.",
                next, clock.Elapsed.TotalMilliseconds, changed.Count, string.Join(", ", changed)));
            Published?.Invoke(next, changed);
        }
    }

    public void Dispose()
    {
        lock (building) disposed = true;
        watcher.Dispose();
        settle.Dispose();
    }
}
