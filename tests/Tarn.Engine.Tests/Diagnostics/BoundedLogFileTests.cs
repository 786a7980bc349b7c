/*
 * Checks how FileLogSink limits what reaches the disk, by writing entries with made-up times and
 * reading the file back. At stamps the entries relative to a fixed start, so the repeat interval
 * runs on the entries' times and not on the clock. Tests close the sink before reading, because
 * closing writes the counts still pending. Each test instance has its own temporary folder, which
 * the tests leave to the sink to create and which Dispose removes.
 */
using Tarn.Engine.Logging;

namespace Tarn.Engine.Tests.Diagnostics;

/// <summary>The log file stays bounded whatever is logged: repeats are counted, a full file is moved aside.</summary>
public sealed class BoundedLogFileTests : IDisposable
{
    static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarn-log-" + Guid.NewGuid().ToString("N"));

    string LogPath => Path.Combine(folder, "player.log");

    public void Dispose()
    {
        // The check covers a test that failed before the sink made the folder, where Delete would
        // throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static LogEntry At(double seconds, string message, LogSeverity severity = LogSeverity.Exception) => new(severity, message, null, Start.AddSeconds(seconds));

    // Without the time stamp ("HH:mm:ss.fff "); a stack trace's further lines have none.
    string[] Lines() => File.ReadAllLines(LogPath).Select(l => l.Length > 13 && char.IsAsciiDigit(l[0]) ? l[13..] : l).ToArray();

    [Fact]
    public void AnErrorEveryFrame_IsWrittenOnce_ThenCountedEveryInterval_WithOtherLinesInBetweenKept()
    {
        const string failure = "Main.Update: System.InvalidOperationException: boom\n   at HotFix_Tarn.Main.Update(Single delta)";
        using (var sink = new FileLogSink(LogPath, new FileLogOptions { RepeatSummaryInterval = TimeSpan.FromSeconds(10) }))
        {
            // 15 s at 60 frames a second, with a line of another kind now and then and a warning repeated alongside.
            for (var frame = 0; frame < 900; frame++)
            {
                var seconds = frame / 60.0;
                sink.Write(At(seconds, failure));
                if (frame % 2 == 0) sink.Write(At(seconds, "texture missing", LogSeverity.Warning));
                // Falls between repeats of both other messages and must neither be swallowed nor
                // reset their counts.
                if (frame == 300) sink.Write(At(seconds, "first hot-fix frame done", LogSeverity.Info));
            }
        }

        // Frame 0 writes each message in full. Frame 600 is exactly 10 s later and brings the
        // first summaries: frames 1 to 600 give 600 repeats, and the even ones 300. The rest,
        // frames 601 to 899, give 299 and 149, written on closing since less than another 10 s has
        // passed. A summary quotes the message's first line without the stack trace.
        Assert.Equal(
        [
            "[EXCEPTION] Main.Update: System.InvalidOperationException: boom",
            "   at HotFix_Tarn.Main.Update(Single delta)",
            "[WARN] texture missing",
            "[INFO] first hot-fix frame done",
            "[EXCEPTION] Main.Update: System.InvalidOperationException: boom … repeated 600 times",
            "[WARN] texture missing … repeated 300 times",
            "[EXCEPTION] Main.Update: System.InvalidOperationException: boom … repeated 299 times",
            "[WARN] texture missing … repeated 149 times",
        ], Lines());
    }

    [Fact]
    public void ManyDistinctLines_PushTheOldestsCountOut_WhichIsWrittenBeforeItGoes()
    {
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(At(0, "kept for a while", LogSeverity.Error));
            sink.Write(At(0.1, "kept for a while", LogSeverity.Error));
            for (var i = 0; i < 8; i++) sink.Write(At(0.2, "line " + i, LogSeverity.Info));
        }

        var lines = Lines();
        Assert.Equal(["[ERROR] kept for a while", "[INFO] line 0", "[INFO] line 1", "[INFO] line 2", "[INFO] line 3", "[INFO] line 4", "[INFO] line 5", "[INFO] line 6",
            "[ERROR] kept for a while … repeated once", "[INFO] line 7"], lines);
    }

    [Fact]
    public void AFullFile_IsMovedAside_SoTheTwoNeverHoldMoreThanTwiceTheLimit()
    {
        const int limit = 4096;
        using (var sink = new FileLogSink(LogPath, new FileLogOptions { MaxBytes = limit }))
        {
            // A line takes about 80 bytes (13 for the time, 7 for the tag, up to 58 of message,
            // and the line end), so the file fills up many times over.
            for (var i = 0; i < 1000; i++) sink.Write(At(i, $"distinct line {i} " + new string('x', 40), LogSeverity.Info));
        }

        var rotated = FileLogSink.RotatedPathOf(LogPath);
        Assert.Equal(Path.Combine(folder, "player.1.log"), rotated);
        Assert.InRange(new FileInfo(LogPath).Length, 1, limit);
        // A file is moved once the next line would not fit, so it ends less than one line, and
        // thus under 100 bytes, short of the limit.
        Assert.InRange(new FileInfo(rotated).Length, limit - 100, limit);
        Assert.Contains("distinct line 999 ", File.ReadAllText(LogPath), StringComparison.Ordinal);
        Assert.EndsWith("distinct line 999 " + new string('x', 40), File.ReadAllLines(LogPath)[^1], StringComparison.Ordinal);
        // Two files after many moves show that each move replaces the previous rotated file.
        Assert.Equal(2, Directory.GetFiles(folder).Length);
    }
}
