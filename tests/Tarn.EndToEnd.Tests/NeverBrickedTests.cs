using System.Globalization;
using System.Security.Cryptography;
using Tarn.Engine.Security;
using Tarn.Service;
using Tarn.Service.Versions;
using Xunit.Abstractions;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The real player against the real service on 127.0.0.1, with what a hostile list, a lagging mirror or the disk
/// itself throws at it: each start ends in the game or on a clear alert, the stored set is byte for byte the old or
/// the new one, and nothing outside the player's folders changes. The figures (seconds from the start to the alert's
/// cause) are written to the test output.
/// </summary>
public sealed class NeverBrickedTests(ITestOutputHelper output) : IAsyncLifetime
{
    const int Installed = 3;
    const int Frames = 480;
    const string FirstFrame = "First hot-fix frame done.";
    readonly TemporaryFolder folder = new();
    ContentService service = null!;
    string publicKeyFile = null!;

    public enum Road { DotRow, TrailingSeparatorRow, FolderAtManifest, FolderAtBundle, FileReplacesFolder, LinkedBundleFolder, LinkedStaging, StaleList }

    public async Task InitializeAsync()
    {
        publicKeyFile = PublisherSet.Build(folder, Installed);
        service = await PublisherSet.ServeAsync(folder);
    }

    PlayerProcess.Result Start() => PlayerProcess.Player.Run(folder, Frames, "--headless", "--server", service.BaseUrl, "--public-key", publicKeyFile);

    string Stored => new RoadLayout(folder).Stored;

    string Outside => folder["outside"];

    /// <summary>Every file below a folder with its digest: the whole of what a set or the outside folder holds.</summary>
    static Dictionary<string, string> Files(string root) => Directory.Exists(root)
        ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(root, f), f => Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(f))))
        : [];

    void ReSign(Func<string, string> change)
    {
        var list = RoadLayout.ListOf(folder["published"]);
        File.WriteAllText(list, change(File.ReadAllText(list)));
        File.WriteAllText(list + ContentSignature.FileSuffix, ContentSignature.Sign(File.ReadAllBytes(list), PublisherSet.PrivateKeyPem(folder)));
    }

    /// <summary>The list as the next version, with the same files.</summary>
    static string Newer(string list) => (Installed + 1).ToString(CultureInfo.InvariantCulture) + list[list.IndexOf('|', StringComparison.Ordinal)..];

    static string WithRow(string list, string name)
    {
        var header = list.IndexOf('\n', StringComparison.Ordinal) + 1;
        return list[..header] + name + "|" + new string('0', 32) + "|1\n" + list[header..];
    }

    void Announce(int version) => VersionsFile.Save(folder["versions.json"], new Dictionary<string, VersionRecord?>
    {
        [RoadLayout.Platform] = new() { Platform = RoadLayout.Platform, AppVersion = "1.0.0", ResVersion = version, ResURL = "" },
    });

    [Theory]
    [InlineData(Road.DotRow, "file name \".\" has a \".\" segment")]
    [InlineData(Road.TrailingSeparatorRow, "file name \"audio/\" ends with a separator")]
    [InlineData(Road.FolderAtManifest, "Stored bundle file Linux cannot be read: Linux/Linux is a folder where a file belongs")]
    [InlineData(Road.FolderAtBundle, "is a folder where a file belongs")]
    [InlineData(Road.FileReplacesFolder, "Removed from the data folder to make way for Linux/extra/inner")]
    [InlineData(Road.LinkedBundleFolder, "The link Linux/data in the data folder was removed; what it pointed to is not touched.")]
    [InlineData(Road.LinkedStaging, "Staging is a link")]
    [InlineData(Road.StaleList, "below the version 5 the version service announces; it is refused as stale")]
    public void EveryRoad_EndsInTheGameOrOnAClearAlert_OnTheOldOrNewSetExactly_WithNothingOutsideTouched(Road road, string logged)
    {
        var install = Start();
        Assert.True(install.ExitCode == 0 && install.Output.Contains(FirstFrame, StringComparison.Ordinal), install.ToString());
        var installed = Files(Stored);
        Directory.CreateDirectory(Path.Combine(Outside, "hotfix"));
        foreach (var file in installed.Keys) WriteOutside(file);
        var outside = Files(Outside);

        var refused = road is Road.DotRow or Road.TrailingSeparatorRow or Road.StaleList;
        switch (road)
        {
            case Road.DotRow:
                ReSign(list => WithRow(Newer(list), "."));
                Announce(Installed + 1);
                break;
            case Road.TrailingSeparatorRow:
                ReSign(list => WithRow(Newer(list), "audio/"));
                Announce(Installed + 1);
                break;
            case Road.StaleList: Announce(5); break;
            case Road.FolderAtManifest: ReplaceWithFolder(Path.Combine(Stored, RoadLayout.Platform)); break;
            case Road.FolderAtBundle: ReplaceWithFolder(Path.Combine(Stored, installed.Keys.First(k => k.StartsWith("data", StringComparison.Ordinal) && k.Contains('/', StringComparison.Ordinal)))); break;
            case Road.FileReplacesFolder:
                // One version brings a folder of files; the next has a file in the folder's place.
                PublishExtra("extra/inner/a.kessel", Installed + 1, []);
                var between = Start();
                Assert.True(between.ExitCode == 0 && File.Exists(Path.Combine(Stored, "extra", "inner", "a.kessel")), between.ToString());
                Directory.Delete(folder["published/extra"], recursive: true);
                PublishExtra("extra/inner", Installed + 2, ["extra/inner/a.kessel"]);
                break;
            case Road.LinkedBundleFolder:
                Directory.Delete(Path.Combine(Stored, "data"), recursive: true);
                Directory.CreateSymbolicLink(Path.Combine(Stored, "data"), Outside);
                break;
            case Road.LinkedStaging:
                // An update is pending, and the staging folder points outside.
                var extra = RandomNumberGenerator.GetBytes(5000);
                Directory.CreateDirectory(folder["published/extra"]);
                File.WriteAllBytes(folder["published/extra/new.kessel"], extra);
                ReSign(list => Newer(list).TrimEnd('\n') + $"\nextra/new.kessel|{Convert.ToHexStringLower(MD5.HashData(extra))}|{extra.Length}\n");
                Announce(Installed + 1);
                Directory.CreateSymbolicLink(folder["data/Staging"], Outside);
                break;
        }

        var damaged = Start();
        var text = damaged.Output + damaged.Error;
        Assert.True(text.Contains(logged, StringComparison.Ordinal), damaged.ToString());
        Assert.Equal(outside, Files(Outside));
        if (refused)
        {
            // A clear alert, the old set exactly.
            Assert.True(damaged.ExitCode == Tarn.Player.PlayerApp.ExitStoppedOnAlert, damaged.ToString());
            Assert.Contains("The boot stopped on an alert: ", damaged.Error, StringComparison.Ordinal);
            Assert.Equal(installed, Files(Stored));
            output.WriteLine($"{road}: alert after {SecondsTo(damaged.Output + "\n" + damaged.Error, logged)} s");
            // The retry, once the server mends its side, reaches the game.
            if (road == Road.StaleList) Announce(Installed);
            else ReSign(list => string.Join('\n', list.Split('\n').Where(l => !l.StartsWith(road == Road.DotRow ? ".|" : "audio/|", StringComparison.Ordinal))));
            damaged = Start();
        }
        Assert.True(damaged.ExitCode == 0 && damaged.Output.Contains(FirstFrame, StringComparison.Ordinal), damaged.ToString());
        var published = BundleList.Load(RoadLayout.ListOf(folder["published"]));
        var stored = BundleList.Load(RoadLayout.ListOf(Stored));
        // A newer list with the same files is settled from the stored list, which keeps its version.
        Assert.Equal(published.Rows.Keys.Order(StringComparer.Ordinal), stored.Rows.Keys.Order(StringComparer.Ordinal));
        foreach (var row in stored.Rows.Values.Where(r => r.Extra[0] == "False"))
            Assert.Equal(published.Rows[row.File].MD5, Files(Stored)[row.File.Replace('/', Path.DirectorySeparatorChar)]);
        Assert.Equal(outside, Files(Outside));
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(folder["data"], "*", SearchOption.AllDirectories), e => new FileInfo(e).LinkTarget is not null);
    }

    /// <summary>Publishes the set at <paramref name="version"/> with one more file, <paramref name="name"/>, and without the rows <paramref name="dropped"/>.</summary>
    void PublishExtra(string name, int version, string[] dropped)
    {
        var bytes = RandomNumberGenerator.GetBytes(5000);
        var path = folder["published/" + name];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        ReSign(list =>
        {
            var rows = list.Split('\n').Skip(1).Where(l => l.Length > 0 && !dropped.Any(d => l.StartsWith(d + "|", StringComparison.Ordinal)));
            return string.Join('\n', [version.ToString(CultureInfo.InvariantCulture) + list[list.IndexOf('|', StringComparison.Ordinal)..list.IndexOf('\n', StringComparison.Ordinal)], .. rows,
                $"{name}|{Convert.ToHexStringLower(MD5.HashData(bytes))}|{bytes.Length}"]) + "\n";
        });
        Announce(version);
    }

    void WriteOutside(string file)
    {
        // Files of the same names as the set's, where a write through a link would land.
        var path = Path.Combine(Outside, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "outside: " + file);
        var below = file.IndexOf(Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (below > 0)
        {
            var linked = Path.Combine(Outside, file[(below + 1)..]);
            Directory.CreateDirectory(Path.GetDirectoryName(linked)!);
            File.WriteAllText(linked, "outside, below a link: " + file);
        }
    }

    static void ReplaceWithFolder(string file)
    {
        File.Delete(file);
        Directory.CreateDirectory(Path.Combine(file, "inner"));
    }

    /// <summary>Seconds from the run's first log line to the first line that contains <paramref name="text"/>.</summary>
    static string SecondsTo(string log, string text)
    {
        var lines = log.Split('\n');
        static TimeSpan? At(string line) => line.Length >= 12 && TimeSpan.TryParseExact(line[..12], @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture, out var at) ? at : null;
        var first = lines.Select(At).FirstOrDefault(t => t is not null);
        var hit = lines.Where(l => l.Contains(text, StringComparison.Ordinal)).Select(At).FirstOrDefault(t => t is not null);
        return first is { } a && hit is { } b ? (b - a).TotalSeconds.ToString("0.00", CultureInfo.InvariantCulture) : "n/a";
    }

    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        folder.Dispose();
    }
}
