using System.Globalization;
using Tarn.Engine.Logging;
using Tarn.Service.Faults;
using Xunit.Abstractions;

namespace Tarn.Framework.Tests.Update;

/// <summary>
/// Large files arrive in a partial copy on the disk: a transfer cut short continues where it stopped, in the same run
/// or after a restart, and the whole file's digest decides whether the copy is installed.
/// </summary>
public sealed class ResumableDownloadTests(ITestOutputHelper output) : UpdateRoadTest
{
    const string Big = "video/intro.bin.kessel";

    public enum Cut
    {
        /// <summary>The retry in the same run continues the copy.</summary>
        RetriedInTheSameRun,

        /// <summary>As retried in the same run, with workers that take their next file themselves.</summary>
        RetriedByAWorkerPacedRun,

        /// <summary>The server answers the retry's range with the whole file.</summary>
        ServerIgnoresRanges,

        /// <summary>The player is stopped between the attempts; the next start continues the copy.</summary>
        KilledAndRestarted,

        /// <summary>As killed and restarted, with a byte of the copy changed on the disk meanwhile.</summary>
        KilledAndCopyDamaged,

        /// <summary>The player is stopped while the slow first transfer runs, after its first checkpoint.</summary>
        KilledMidTransfer,
    }

    // The answers of the big file after a cut at 80 % (or a stop before it), and at most how much of it comes again.
    [Theory]
    [InlineData(Cut.RetriedInTheSameRun, 50, "200 206", 0.25)]
    [InlineData(Cut.RetriedByAWorkerPacedRun, 10, "200 206", 0.25)]
    [InlineData(Cut.ServerIgnoresRanges, 10, "200 200", 1.0)]
    [InlineData(Cut.KilledAndRestarted, 10, "200 206", 0.25)]
    [InlineData(Cut.KilledAndCopyDamaged, 10, "200 206 200", 1.25)]
    [InlineData(Cut.KilledMidTransfer, 10, "200 206", 0.6)]
    public void AnInterruptedFile_ContinuesFromItsPartialCopy_AndIsInstalledOnlyWhole(Cut cut, int megabytes, string answers, double mostFetchedAgain)
    {
        var size = megabytes * 1024 * 1024;
        var big = TestContentSet.Bytes(size, 5);
        TestContentSet.Write(PublishedPath, 1, [(Big, big), ("Config", TestContentSet.DefaultConfig)], TestContentSet.Keys.PrivateKeyPem);
        SetFaults(new FaultOptions
        {
            Truncate = new TruncateFault { Files = new HashSet<string> { Big }, FirstRequests = 1, KeepFraction = 0.8 },
            IgnoreRange = cut == Cut.ServerIgnoresRanges ? new FaultRule() : null,
            Throttle = cut == Cut.KilledMidTransfer ? new ThrottleFault { Files = new HashSet<string> { Big }, FirstRequests = 1, BytesPerSecond = 4 * 1024 * 1024 } : null,
        });
        var started = System.Diagnostics.Stopwatch.StartNew();
        StartWorld();
        if (cut == Cut.RetriedByAWorkerPacedRun) AppSetting.ConfigureUpdate(new AppUpdateSettings { DownloadPacing = DownloadPacing.Worker });
        StartCheck();
        var copy = Path.Combine(PartialPath, Big);
        if (cut is Cut.KilledAndRestarted or Cut.KilledAndCopyDamaged or Cut.KilledMidTransfer)
        {
            Assert.True(cut == Cut.KilledMidTransfer
                ? RunUntil(() => File.Exists(copy + ".verified.tmp"))
                : RunUntil(() => Errors.Any(e => e.StartsWith("DownLoad Error:", StringComparison.Ordinal))), "the first transfer was not cut");
            StopWorld();
            Assert.True(File.Exists(copy), "no partial copy was left for the next start");
            if (cut == Cut.KilledAndCopyDamaged)
            {
                using var file = File.OpenWrite(copy);
                file.Position = 1000;
                file.WriteByte((byte)(big[1000] ^ 0xFF));
            }
            StartWorld();
            StartCheck();
        }
        Assert.True(RunUntil(() => CheckDone), "the update did not complete");
        started.Stop();

        Assert.Equal(big, File.ReadAllBytes(Path.Combine(PersistentPath, Big)));
        var served = Served(Big);
        Assert.Equal(answers, string.Join(' ', served.Select(a => a.Status)));
        var fetchedAgain = served.Skip(1).Sum(a => a.Sent);
        Assert.InRange(fetchedAgain, 1, (long)(size * mostFetchedAgain));
        if (cut == Cut.KilledAndCopyDamaged)
            Assert.Contains(Log.Messages(LogSeverity.Warning), m => m.StartsWith($"The continued download of {Big} (from byte ", StringComparison.Ordinal));
        Assert.False(Directory.Exists(PartialPath), "the partial copies outlived the update");
        output.WriteLine($"{cut}, {megabytes} MB: the first answer sent {served[0].Sent} bytes, then {fetchedAgain} more ({100.0 * fetchedAgain / size:F1} % of the file) in {served.Length - 1} answer(s); {started.Elapsed.TotalSeconds:F2} s in all");
    }

    [Fact]
    public void ACopyTheServerWillNotContinue_IsStartedOver()
    {
        var size = 10 * 1024 * 1024;
        var big = TestContentSet.Bytes(size, 7);
        TestContentSet.Write(PublishedPath, 1, [(Big, big), ("Config", TestContentSet.DefaultConfig)], TestContentSet.Keys.PrivateKeyPem);
        SetFaults(new FaultOptions { Truncate = new TruncateFault { Files = new HashSet<string> { Big }, FirstRequests = 1, KeepFraction = 0.8 } });
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => Errors.Any(e => e.StartsWith("DownLoad Error:", StringComparison.Ordinal))), "the first transfer was not cut");
        StopWorld();
        // The server's copy is now shorter than the partial one: the range asked for lies past its end.
        var published = Path.Combine(PublishedPath, Big);
        File.WriteAllBytes(published, big[..(size / 2)]);

        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => Log.Messages(LogSeverity.Warning).Any(m => m.Contains($"would not continue the partial copy of {Big} after {size * 8 / 10} bytes", StringComparison.Ordinal))),
            "the refused range did not start the copy over");
        // Replaced in one move, as a publisher does: an answer on its way keeps the bytes it began with.
        File.WriteAllBytes(published + ".new", big);
        File.Move(published + ".new", published, overwrite: true);
        Assert.True(RunUntil(() => CheckDone), "the update did not complete");

        Assert.Equal(big, File.ReadAllBytes(Path.Combine(PersistentPath, Big)));
        // The refused range is followed by the whole file, from its start.
        Assert.Equal("200 416 200", string.Join(' ', Served(Big).Take(3).Select(a => a.Status)));
    }

    [Fact]
    public void APartialCopyThatCannotBeWritten_ShowsTheSaveAlert_AndRetriesUntilItFits()
    {
        var big = TestContentSet.Bytes(10 * 1024 * 1024, 8);
        TestContentSet.Write(PublishedPath, 1, [(Big, big), ("Config", TestContentSet.DefaultConfig)], TestContentSet.Keys.PrivateKeyPem);
        // Neither the staging folder nor the partial copies beside it can be made.
        var refusing = new UnwritableFolder(Path.Combine(PersistentRoot, "Staging"));
        StartWorld();
        StartCheck();

        var prefix = VerCheckLang.Version_Update_WriteError[..VerCheckLang.Version_Update_WriteError.IndexOf('{', StringComparison.Ordinal)];
        Assert.True(RunUntil(() => DialogOpen && Screen.txtConfirmContent.text.StartsWith(prefix, StringComparison.Ordinal)), "no save alert");
        Assert.Contains(Errors, e => e.StartsWith("文件保存失败！！！！" + Big, StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.StartsWith("DownLoad Error:", StringComparison.Ordinal));

        refusing.Dispose();
        Press(Screen.btnConfirm);
        Assert.True(RunUntil(() => CheckDone), "the download did not resume once the copy could be written");
        Assert.Equal(big, File.ReadAllBytes(Path.Combine(PersistentPath, Big)));
    }

    [Fact]
    public void AFileBelowTheThreshold_IsReceivedIntoMemory_AndARetryFetchesItWhole()
    {
        var small = TestContentSet.Bytes(1024 * 1024, 6);
        TestContentSet.Write(PublishedPath, 1, [(Big, small), ("Config", TestContentSet.DefaultConfig)], TestContentSet.Keys.PrivateKeyPem);
        SetFaults(new FaultOptions { Truncate = new TruncateFault { Files = new HashSet<string> { Big }, FirstRequests = 1, KeepFraction = 0.8 } });
        StartWorld();
        StartCheck();
        Assert.True(RunUntil(() => CheckDone), "the update did not complete");

        Assert.Equal(small, File.ReadAllBytes(Path.Combine(PersistentPath, Big)));
        Assert.Equal("200 200", string.Join(' ', Served(Big).Select(a => a.Status)));
        Assert.False(Directory.Exists(PartialPath));
    }

    string PartialPath => StagingPath + ".partial";

    /// <summary>The service's answers to GETs of the file, in order: status and body bytes sent.</summary>
    (string Status, long Sent)[] Served(string file) => [.. Requests
        .Where(line => line.StartsWith("GET /" + file + " ", StringComparison.Ordinal))
        .Select(line => line.Split(' '))
        .Select(fields => (fields[2], long.Parse(fields[3][..fields[3].IndexOf('/', StringComparison.Ordinal)], CultureInfo.InvariantCulture)))];
}
