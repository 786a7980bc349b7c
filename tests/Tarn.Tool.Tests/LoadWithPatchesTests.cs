/*
 * Runs the tool as a separate process to build and publish two versions of a set, serves them from
 * a ContentService in the test, and compares the counts that "tarn load" prints. BuildAndPublish
 * must run for version 1 before version 2, because the second publish makes its patches from the
 * first. OfferedPatches works out from the published lists how many patches a player should take,
 * and Load turns each printed report into a Run for the assertions.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tarn.Content.Output;
using Tarn.Engine.Bundles;
using Tarn.Service;
using Tarn.Service.Versions;
using Tarn.Testing;

namespace Tarn.Tool.Tests;

/// <summary>"tarn load --from-version/--from-set": players holding an earlier published set take its patches, or the whole files.</summary>
public sealed partial class LoadWithPatchesTests : IDisposable
{
    private static readonly PlayerProcess Tool = new("tarn.dll");

    private readonly TemporaryFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public async Task PlayersHoldingVersion1_PatchWhatThePatchListOffers_FallBackOnADamagedPatch_AndSendFewerBytesThanWhole()
    {
        string keys = folder["keys"];
        // The keys come first: BuildAndPublish signs with the private key and the players check
        // with the public one.
        Assert.Equal(0, Tool.Run(["keys", "generate", "--out", keys]).ExitCode);
        string origin = folder["origin"];
        string text = string.Concat(Enumerable.Range(0, 4000).Select(i => $"line {i}: the quick brown fox jumps over the lazy dog\n"));
        BuildAndPublish(version: 1, text);
        // Changes one line of 4000, so a patch can be far smaller than the whole file. The colon
        // keeps the match exact.
        BuildAndPublish(version: 2, text.Replace("line 1234:", "line 1234 (changed):", StringComparison.Ordinal));
        int offered = OfferedPatches(origin);
        // With nothing offered, the patched run's expected counts would be zero and would prove
        // nothing.
        Assert.True(offered > 0, "the second publish made no patch from the first");

        string versions = folder["versions.json"];
        VersionsFile.Save(versions, new Dictionary<string, VersionRecord?> { ["Linux"] = new() { Platform = "Linux", AppVersion = "1.0.0", ResVersion = 2, ResURL = "" } });
        await using ContentService service = await ContentService.StartAsync(new ServiceOptions { Urls = "http://127.0.0.1:0", ContentDirectory = origin, VersionsFile = versions });
        // The 4 clients are the factor 4 in the expected counts below, and Load looks for the same
        // number in the output.
        string[] load = ["load", "--entry", service.BaseUrl, "--public-key", Path.Combine(keys, "content-signing.pub"), "--clients", "4", "--concurrency", "2", "--ramp-up", "0", "--attempts", "3"];

        Run patched = Load([.. load, "--from-version", "1"]);
        Run patchedFromFolder = Load([.. load, "--from-set", folder["set1"]]);
        Run whole = Load([.. load, "--from-version", "1", "--whole-files"]);
        // Sorting by ordinal makes the choice the same on each run. The three runs above must come
        // before the damage, as all of them read this origin.
        string damaged = Directory.GetFiles(Path.Combine(origin, BundleAddress.PatchFolder), "*.zst", SearchOption.AllDirectories).Order(StringComparer.Ordinal).First();
        byte[] patch = File.ReadAllBytes(damaged);
        // XOR with a non-zero value is sure to change the byte while the length stays the same, so
        // the size alone cannot give the damage away.
        patch[patch.Length / 2] ^= 0x5A;
        File.WriteAllBytes(damaged, patch);
        Run fellBack = Load([.. load, "--from-version", "1"]);

        Assert.Equal((4 * offered, 0), (patched.Patched, patched.FellBack));
        // Record equality compares all three counts and the bytes per update, so both ways of
        // naming the held set must act alike.
        Assert.Equal(patched, patchedFromFolder);
        Assert.Equal((0, 0), (whole.Patched, whole.FellBack));
        // Each of the 4 players falls back once, on the one damaged patch: with 3 offered, 8 files
        // are patched and 4 patches fall back.
        Assert.Equal((4 * (offered - 1), 4), (fellBack.Patched, fellBack.FellBack));
        // A patched file is one that would otherwise be fetched whole, so the two kinds add up to
        // the whole-files count.
        Assert.Equal(whole.Whole, patched.Whole + patched.Patched);
        Assert.True(patched.BytesPerUpdate < whole.BytesPerUpdate, $"{patched.BytesPerUpdate} bytes per update with patches, {whole.BytesPerUpdate} without");
    }

    /// <summary>
    /// Each version gets its own source and set folders, but all are published to the same origin.
    /// The set folder stays behind for the "--from-set" run.
    /// </summary>
    private void BuildAndPublish(int version, string text)
    {
        string source = folder[$"source{version}"];
        Directory.CreateDirectory(Path.Combine(source, "data"));
        File.WriteAllText(Path.Combine(source, "data", "story.txt"), text);
        File.WriteAllText(Path.Combine(source, "data", "note.txt"), "hello");
        // A set the tool builds is one a player boots from: it needs the UI root.
        Directory.CreateDirectory(Path.Combine(source, "UI"));
        File.WriteAllText(Path.Combine(source, "UI", "UIRoot.prefab"), """{"name": "UIRoot", "rectTransform": {}}""");
        string set = folder[$"set{version}"];
        string key = Path.Combine(folder["keys"], "content-signing.key");
        var built = Tool.Run(["content", "build", source, "--out", set, "--sign-key", key, "--res-version", version.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(built.ExitCode == 0, built.ToString());
        var published = Tool.Run(["content", "publish", set, "--to", folder["origin"], "--patches", "1", "--sign-key", key]);
        Assert.True(published.ExitCode == 0, published.ToString());
    }

    // The patches a holder of version 1 takes: from its file's digest, smaller than the file they lead to.
    private static int OfferedPatches(string origin)
    {
        // Digests are lower-cased here and compared without regard to case below, so the letter
        // case of the hex does not matter.
        var from = BundleFileListReader.Read(File.ReadAllBytes(Path.Combine(origin, "lists", "ABFiles.1.txt"))).Rows.ToDictionary(r => r.File, r => r.MD5.ToLowerInvariant());
        var to = BundleFileListReader.Read(File.ReadAllBytes(Path.Combine(origin, "ABFiles.txt"))).Rows.ToDictionary(r => r.File);
        // A file that version 1 lacks gives null and never matches. A patch must also lead to the
        // current digest and be strictly smaller: for a 1000-byte file, 999 bytes count and 1000
        // do not.
        return BundlePatchList.Read(File.ReadAllText(Path.Combine(origin, BundlePatchList.FileName)))
            .Count(e => from.GetValueOrDefault(e.File) == e.FromMD5.ToLowerInvariant() && to[e.File].MD5.Equals(e.ToMD5, StringComparison.OrdinalIgnoreCase) && e.Size < to[e.File].Size);
    }

    private static Run Load(string[] arguments)
    {
        var result = Tool.Run(arguments);
        Assert.True(result.ExitCode == 0, result.ToString());
        // Checked for every run, so players that fell back must still end with a verified set.
        Assert.Contains("players: 4, verified sets: 4, failed: 0", result.Output, StringComparison.Ordinal);
        Match held = HeldLine().Match(result.Output);
        Match perUpdate = PerUpdateLine().Match(result.Output);
        Assert.True(held.Success && perUpdate.Success, result.ToString());
        // The byte count is printed with thousands separators, which long.Parse refuses by
        // default: "1,234" is read as 1234.
        return new Run(Number(held, 1), Number(held, 2), Number(held, 3), long.Parse(perUpdate.Groups[1].Value.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture));
    }

    private static int Number(Match match, int group) => int.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The three counts are totals over all players, while BytesPerUpdate is the printed figure for
    /// one update.
    /// </summary>
    private sealed record Run(int Patched, int Whole, int FellBack, long BytesPerUpdate);

    /// <summary>
    /// The groups are in the order of Run's first three parameters. The version is fixed at 1, so a
    /// run with "--from-set" must also report its folder as version 1; the text in parentheses may
    /// vary.
    /// </summary>
    [GeneratedRegex(@"holding version 1 \([^)]*\): (\d+) files patched, (\d+) fetched whole, (\d+) patches fell back")]
    private static partial Regex HeldLine();

    [GeneratedRegex(@"per update: ([\d,]+) bytes")]
    private static partial Regex PerUpdateLine();
}
