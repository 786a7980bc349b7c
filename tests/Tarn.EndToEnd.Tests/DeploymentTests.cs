/*
 * Each test builds signed content in its temporary folder, starts the deployment scripts through
 * Up, drives real player and tool processes against the entry address Up returns, and calls Down
 * in a finally block. The folder is the shared state: Up derives the published content and
 * versions.json from the run folder's parent, so the run folder must sit directly in it and
 * content must be in place before Up. One test reads the origin's log to show what the cache
 * absorbed; the other publishes a second version while the deployment runs.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The local deployment (deploy/local: nginx origin, Varnish cache, version services behind HAProxy) brought up,
/// players and the load generator updating through it, and brought down with no process left.
/// </summary>
public sealed partial class DeploymentTests(ITestOutputHelper output) : IDisposable
{
    const int PublishedVersion = 4;
    readonly TemporaryFolder folder = new();

    [Fact]
    public void PlayersAndTheLoadGeneratorUpdateThroughTheLoadBalancerAndTheCache_AndDownLeavesNoProcess()
    {
        string publicKey = PublisherSet.Build(folder, PublishedVersion);
        string runDir = folder["deploy-run"];

        string entry = Up(runDir);
        try
        {
            // Two players on fresh devices: the first fills the cache, the second is served from it.
            var first = new TemporaryFolder();
            var second = new TemporaryFolder();
            try
            {
                // One after the other on purpose: the second player can only be served from the
                // cache once the first has finished filling it.
                foreach (TemporaryFolder device in new[] { first, second })
                {
                    var run = PlayerProcess.Player.Run(device, 480, "--headless", "--server", entry, "--public-key", publicKey);
                    Assert.True(run.ExitCode == 0, run.ToString());
                    Assert.Contains("热更完成", run.Output, StringComparison.Ordinal);
                    // Reads the list the player stored on the device, so the installed version is
                    // checked and not just the log line.
                    Assert.Equal(PublishedVersion, BundleList.Load(RoadLayout.ListOf(Path.Combine(device["data"], RoadLayout.Platform))).Version);
                }
            }
            finally
            {
                first.Dispose();
                second.Dispose();
            }

            // Every bundle the players fetched reached the origin once: the second player's copies came from the cache.
            string[] originRequests = File.ReadAllLines(Path.Combine(runDir, "logs", "nginx-access.log"));
            string[] bundleFetches = [.. originRequests.Select(line => BundleRequest().Match(line)).Where(m => m.Success).Select(m => m.Groups[1].Value)];
            // Without this, a log with no bundle request would pass the next check, since an empty
            // list equals its distinct self.
            Assert.NotEmpty(bundleFetches);
            // Distinct keeps first occurrences in order, so a repeat shortens the sequence: a, b,
            // a becomes a, b and the comparison fails.
            Assert.Equal(bundleFetches.Distinct(), bundleFetches);
            // The space after the name keeps longer names such as ABFiles.txt.patches out of the
            // count.
            Assert.True(originRequests.Count(line => line.Contains("GET /ABFiles.txt ", StringComparison.Ordinal)) >= 2, "the list must not be cached");

            // The load generator's simulated players finish with verified sets, and it fails when they cannot verify.
            var load = PlayerProcess.Tool.Run(["load", "--entry", entry, "--public-key", publicKey, "--clients", "200", "--concurrency", "50", "--ramp-up", "2"]);
            Assert.True(load.ExitCode == 0, load.ToString());
            Assert.Contains("players: 200, verified sets: 200, failed: 0", load.Output, StringComparison.Ordinal);
            Assert.Contains("result: every player finished with a verified set", load.Output, StringComparison.Ordinal);

            string otherKey = Path.Combine(folder["other-key"], Tarn.Content.Signing.ContentSigningKey.PublicKeyFileName);
            var keys = PlayerProcess.Tool.Run(["keys", "generate", "--out", folder["other-key"]]);
            // The key file must exist, so that the refusal below comes from a well-formed but
            // unrelated key and not from a missing file.
            Assert.True(keys.ExitCode == 0 && File.Exists(otherKey), keys.ToString());
            var refused = PlayerProcess.Tool.Run(["load", "--entry", entry, "--public-key", otherKey, "--clients", "5", "--attempts", "1", "--ramp-up", "0"]);
            Assert.True(refused.ExitCode == 1, refused.ToString());
            Assert.Contains("result: FAILED", refused.Output, StringComparison.Ordinal);
        }
        finally
        {
            Down(runDir);
        }

        Assert.Empty(ProcessesStartedFrom(runDir));
    }

    [Fact]
    public async Task APublishThatChangesABundleUnderTheSameName_ReachesTheNextStartThroughADayLongCache_WithNoFailedDigestCheck()
    {
        // Built beside the published folder and then published from there, so the old files stay
        // available for the byte comparison below.
        string publicKey = PublisherSet.Build(folder, PublishedVersion, into: "built");
        Publish("built");
        string runDir = folder["deploy-run"];
        string entry = Up(runDir, "--bundle-max-age", "86400");
        using var device = new TemporaryFolder();
        using var http = new HttpClient();
        try
        {
            var first = PlayerProcess.Player.Run(device, 480, "--headless", "--server", entry, "--public-key", publicKey);
            Assert.True(first.ExitCode == 0, first.ToString());
            // A client that asks by name leaves the bundles' old bytes in the cache under their names, for a day.
            string[] names = [.. BundleList.Load(Path.Combine(folder["built"], "ABFiles.txt")).Rows.Keys];
            var cachedByName = new Dictionary<string, byte[]>();
            // The entry address ends in a slash, so a bundle's name can be appended directly.
            // These bytes are the baseline for the stale-cache check after the second publish.
            foreach (string name in names) cachedByName[name] = await http.GetByteArrayAsync(entry + name);

            // The sample's patch changes bundles and keeps their names.
            PublisherSet.Build(folder, PublishedVersion + 1, withPatch: true, into: "built-next");
            Publish("built-next");
            // Only names in both sets count. The name test runs first, so no old file is opened
            // for a bundle that is new in this version.
            var changed = BundleList.Load(Path.Combine(folder["built-next"], "ABFiles.txt")).Rows
                .Where(row => names.Contains(row.Key) && !File.ReadAllBytes(Path.Combine(folder["built"], row.Key)).SequenceEqual(File.ReadAllBytes(Path.Combine(folder["built-next"], row.Key))))
                .Select(row => row.Key).ToArray();
            Assert.NotEmpty(changed);
            // By name, the cache still hands out the old bytes of a changed bundle.
            Assert.Equal(cachedByName[changed[0]], await http.GetByteArrayAsync(entry + changed[0]));

            // The patch list offers the changed files that have an installed version as patches from it. (The sample's
            // patch changes compressed files, a new banner, recompiled code and the packed configuration, so
            // patches save little of it; the figure is printed.)
            string[] patchRows = File.ReadAllLines(Path.Combine(folder["published"], "ABFiles.txt.patches"));
            var builtRows = BundleList.Load(Path.Combine(folder["built"], "ABFiles.txt")).Rows;
            var nextRows = BundleList.Load(Path.Combine(folder["built-next"], "ABFiles.txt")).Rows;
            // What a device on the old version lacks: files that are new, or whose digest differs.
            var toDownload = nextRows.Values.Where(row => !builtRows.TryGetValue(row.File, out var old) || old.MD5 != row.MD5).ToArray();
            long whole = toDownload.Sum(row => row.Size);
            // Patch rows, after a header line, are split at '|': file, old digest, new digest,
            // size. A file costs its smallest patch from the installed digest to the new one, or
            // its whole size when no row matches: 1,000 bytes with patches of 300 and 200 counts
            // as 200, without any as 1,000.
            long withPatches = toDownload.Sum(row => patchRows.Skip(1).Select(line => line.Split('|'))
                .Where(f => f[0] == row.File && f[2] == row.MD5.ToLowerInvariant() && builtRows.TryGetValue(row.File, out var old) && f[1] == old.MD5.ToLowerInvariant())
                .Select(f => long.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(row.Size).Min());
            output.WriteLine($"the sample's patch: {toDownload.Length} files, {whole:N0} bytes whole, {withPatches:N0} bytes with patches ({100.0 * withPatches / whole:F1} %)");
            Assert.True(withPatches < whole, $"{withPatches} bytes with patches against {whole} whole");

            // Same device folder as before, so this start updates an installed version 4 instead
            // of installing afresh.
            var next = PlayerProcess.Player.Run(device, 480, "--headless", "--server", entry, "--public-key", publicKey);
            Assert.True(next.ExitCode == 0, next.ToString());
            Assert.Contains("热更完成", next.Output, StringComparison.Ordinal);
            // On failure the message shows only the lines about patches or the update; "atch"
            // matches both "Patch" and "patch".
            Assert.True((next.Output + next.Error).Contains("changed files come as patches", StringComparison.Ordinal),
                string.Join('\n', (next.Output + next.Error).Split('\n').Where(line => line.Contains("atch", StringComparison.Ordinal) || line.Contains("热更", StringComparison.Ordinal))));
            Assert.Equal(PublishedVersion + 1, BundleList.Load(RoadLayout.ListOf(Path.Combine(device["data"], RoadLayout.Platform))).Version);
            string log = next.Output + next.Error;
            // Exit code 0 would not reveal a stale bundle that was rejected and then fetched
            // again, so the log must be free of digest errors too.
            Assert.DoesNotContain("文件MD5值错误", log, StringComparison.Ordinal);
            Assert.DoesNotContain("integrity check", log, StringComparison.Ordinal);
        }
        finally
        {
            Down(runDir);
        }
    }

    void Publish(string built)
    {
        // Signs with the key in the keys folder, so a PublisherSet.Build call has to come first.
        var result = PlayerProcess.Tool.Run(["content", "publish", folder[built], "--to", folder["published"], "--keep", "3",
            "--patches", "2", "--sign-key", Path.Combine(folder["keys"], "content-signing.key")]);
        Assert.True(result.ExitCode == 0, result.ToString());
    }

    static string Up(string runDir, params string[] options)
    {
        // Ports the system is not using now; up.sh refuses ports in use, so a clash only costs another try.
        for (int attempt = 0; ; attempt++)
        {
            // The upper bound is exclusive: 20000 to 59999.
            int portBase = Random.Shared.Next(20000, 60000);
            var result = Script("up.sh", runDir, ["--content", Path.GetDirectoryName(runDir)! + "/published",
                "--versions", Path.GetDirectoryName(runDir)! + "/versions.json", "--port-base", portBase.ToString(System.Globalization.CultureInfo.InvariantCulture), .. options]);
            if (result.ExitCode == 0)
            {
                // The script's last output line is the entry address; Trim drops the final
                // newline, which would otherwise make the last element empty.
                string entry = result.Output.Trim().Split('\n')[^1];
                Assert.Matches(EntryLine(), entry);
                return entry;
            }
            // Attempts count from 0, so a port clash is retried three times and the fourth failure
            // ends the test. Any other error fails at once.
            if (attempt >= 3 || !result.Error.Contains("already in use", StringComparison.Ordinal))
            {
                Assert.Fail("deploy/local/up.sh failed:\n" + result);
            }
        }
    }

    static void Down(string runDir)
    {
        var result = Script("down.sh", runDir);
        Assert.True(result.ExitCode == 0, "deploy/local/down.sh failed:\n" + result);
    }

    static PlayerProcess.Result Script(string name, string runDir, params string[] arguments)
    {
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(Tarn.Testing.RepositoryRoot.Folder, "deploy", "local", name));
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        // Up and Down must pass the same folder, as this variable is how either script learns
        // which run it acts on.
        start.Environment["TARN_DEPLOY_RUN_DIR"] = runDir;
        using Process process = Process.Start(start)!;
        // Both streams are read while the script runs; a pipe left to fill up would block the
        // script and the wait with it.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        // A safety net for a hung script, not a speed check.
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            // Takes the script's child processes down as well, not only bash.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{name} did not finish within five minutes.");
        }
        // Result waits for the end of each stream, which comes only when no process holds it open,
        // so services left in the background must not keep the script's output.
        return new PlayerProcess.Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Finds processes by a command line that mentions a path under the run folder. Arguments there
    /// are separated by NUL, hence the replacement. A process may end between listing and reading,
    /// which counts as no match. The added slash keeps a sibling such as "deploy-run2" out.
    /// </summary>
    static string[] ProcessesStartedFrom(string runDir) =>
        [.. Directory.EnumerateDirectories("/proc").Select(dir => Path.Combine(dir, "cmdline")).Where(File.Exists)
            .Select(file => { try { return File.ReadAllText(file).Replace('\0', ' '); } catch (IOException) { return ""; } catch (UnauthorizedAccessException) { return ""; } })
            .Where(line => line.Contains(runDir + "/", StringComparison.Ordinal))];

    /// <summary>
    /// Captures the path without its leading slash: "GET /ui/uiroot.prefab.kessel HTTP/1.1" gives
    /// ui/uiroot.prefab.kessel.
    /// </summary>
    [GeneratedRegex(@"""GET /(\S+\.kessel) ")]
    private static partial Regex BundleRequest();

    /// <summary>
    /// The final slash is required because callers append file names to the address.
    /// </summary>
    [GeneratedRegex(@"^http://127\.0\.0\.1:\d+/$")]
    private static partial Regex EntryLine();

    public void Dispose() => folder.Dispose();
}
