using System.Diagnostics;

namespace Tarn.Engine.Diagnostics;

/// <summary>
/// Per-frame main-thread CPU time with the named spans that ran in it, for finding the frames that hitch. Off unless
/// <see cref="Start"/> was called: a span is then one flag test. The run loop brackets each frame with
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/>; code marks its own work with <c>using (FrameProfile.Span("…"))</c>.
/// Spans opened on other threads are not counted (they are not the frame's work). Nested spans each count their
/// whole length.
/// </summary>
public static class FrameProfile
{
    /// <summary>One frame's main-thread CPU milliseconds and its spans' totals, slowest first.</summary>
    public sealed record Frame(int Index, double CpuMilliseconds, IReadOnlyList<(string Name, double Milliseconds)> Spans, IReadOnlyList<string> Notes);

    static bool enabled;
    static int mainThreadId;
    static int frameIndex;
    static double frameStart, frameJitStart;
    static readonly Dictionary<string, double> CurrentSpans = new(16);
    static readonly List<string> CurrentNotes = new(4);
    static readonly List<Frame> Frames = new(1024);

    /// <summary>Turns recording on for this process; the calling thread is the main thread.</summary>
    public static void Start()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        enabled = true;
    }

    public static bool Enabled => enabled;

    /// <summary>Turns recording off and forgets the frames recorded so far.</summary>
    public static void Stop()
    {
        enabled = false;
        Frames.Clear();
        CurrentSpans.Clear();
        CurrentNotes.Clear();
        frameIndex = 0;
    }

    public static void BeginFrame()
    {
        if (!enabled) return;
        CurrentSpans.Clear();
        CurrentNotes.Clear();
        frameStart = ThreadCpuMilliseconds();
        frameJitStart = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
    }

    public static void EndFrame()
    {
        if (!enabled) return;
        var cpu = ThreadCpuMilliseconds() - frameStart;
        // Compiling code on its first call is part of the frame's work too; it shows as a span of its own.
        CurrentSpans["(JIT)"] = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - frameJitStart;
        var spans = CurrentSpans.Select(s => (s.Key, s.Value)).OrderByDescending(s => s.Value).ToArray();
        Frames.Add(new Frame(frameIndex++, cpu, spans, CurrentNotes.ToArray()));
    }

    /// <summary>Notes that something happened in this frame (a panel began to open); callers test <see cref="Enabled"/> before building the text.</summary>
    public static void Note(string note)
    {
        if (enabled && Environment.CurrentManagedThreadId == mainThreadId) CurrentNotes.Add(note);
    }

    /// <summary>The frames recorded so far, the slowest <paramref name="count"/> first.</summary>
    public static IReadOnlyList<Frame> Slowest(int count, int skipFirst = 1) =>
        Frames.Skip(skipFirst).OrderByDescending(f => f.CpuMilliseconds).Take(count).ToArray();

    public static IReadOnlyList<Frame> All => Frames;

    /// <summary>Marks <paramref name="name"/> around a piece of main-thread work until the scope is disposed.</summary>
    public static SpanScope Span(string name) =>
        enabled && Environment.CurrentManagedThreadId == mainThreadId ? new SpanScope(name, ThreadCpuMilliseconds()) : default;

    public readonly struct SpanScope(string? name, double start) : IDisposable
    {
        public void Dispose()
        {
            if (name is null) return;
            var length = ThreadCpuMilliseconds() - start;
            CurrentSpans[name] = CurrentSpans.GetValueOrDefault(name) + length;
        }
    }

    /// <summary>CPU milliseconds the calling thread has used (Linux); elsewhere wall-clock milliseconds.</summary>
    public static double ThreadCpuMilliseconds() =>
        ThreadCpuClock.Milliseconds() is var cpu && !double.IsNaN(cpu) ? cpu : Stopwatch.GetTimestamp() * 1000.0 / Stopwatch.Frequency;
}
