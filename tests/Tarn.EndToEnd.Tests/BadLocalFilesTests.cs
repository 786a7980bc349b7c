/*
 * Runs the player as a separate process against a served, signed content set, damages one local
 * file between two starts, and checks what the second start logs and leaves on disk.
 * InitializeAsync builds the set and starts the service before a test runs, and Start launches the
 * player with the same folder each time, so the second start finds what the first one stored. The
 * theory covers files the start itself checks. The fact covers a bundle whose damage shows only
 * when the game opens it. FlipByte and Cut do the damage, and the closing checks compare stored
 * files with the published ones.
 */
using System.Security.Cryptography;
using Tarn.Service;

namespace Tarn.EndToEnd.Tests;

/// <summary>
/// The player alone, after a complete update, finds a local file damaged: each case logs a clear error and heals on
/// its own road (downloaded again, rebuilt) by the next start at the latest, with no still screen in between.
/// </summary>
public sealed class BadLocalFilesTests : IAsyncLifetime
{
    /// <summary>
    /// The version InitializeAsync publishes; the banner test publishes one above it, so its set is
    /// newer than the one the service started with.
    /// </summary>
    const int PublishedVersion = 3;
    const int Frames = 480;
    const string FirstFrame = "First hot-fix frame done.";
    const string HotFixBundle = "data/hotfix/hotfix_tarn.bytes.kessel";
    readonly TemporaryFolder folder = new();
    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits on a new instance before each test case, so no
    /// case sees another's service or damaged files.
    /// </summary>
    ContentService service = null!;
    string publicKeyFile = null!;

    /// <summary>
    /// Each value needs its own arm in the switch of the theory: only CachedBundleByte is meant to
    /// reach the default arm, and a value without an arm would damage a cached bundle instead.
    /// </summary>
    public enum Damage
    {
        HotFixBundleByte,
        ManifestBundleByte,
        BundleDeleted,
        BundleCut,
        StoredListGarbage,
        ConfigDatabaseCut,
        KeyValueStoreGarbage,
        CachedBundleByte,
    }

    public async Task InitializeAsync()
    {
        publicKeyFile = PublisherSet.Build(folder, PublishedVersion);
        service = await PublisherSet.ServeAsync(folder);
    }

    PlayerProcess.Result Start() => PlayerProcess.Player.Run(folder, Frames, "--headless", "--server", service.BaseUrl, "--public-key", publicKeyFile);

    string Stored => new RoadLayout(folder).Stored;

    /// <summary>
    /// The last argument is matched as a substring of the log. The digest rows stop just before the
    /// digest itself, and "has 100 bytes" must agree with the length BundleCut cuts to.
    /// </summary>
    [Theory]
    [InlineData(Damage.HotFixBundleByte, true, "Stored bundle file data/hotfix/hotfix_tarn.bytes.kessel has the digest ")]
    [InlineData(Damage.ManifestBundleByte, true, "Stored bundle file Linux has the digest ")]
    [InlineData(Damage.BundleDeleted, true, "Stored bundle file data/hotfix/hotfix_tarn.bytes.kessel is missing; it is downloaded again.")]
    [InlineData(Damage.BundleCut, true, "Stored bundle file data/hotfix/hotfix_tarn.bytes.kessel has 100 bytes")]
    [InlineData(Damage.StoredListGarbage, true, "ABFiles.txt cannot be read, so it is not used")]
    [InlineData(Damage.ConfigDatabaseCut, true, "does not match its recorded digest (damaged or edited); it is rebuilt from its source.")]
    [InlineData(Damage.KeyValueStoreGarbage, true, "keyvalues.json' is damaged")]
    [InlineData(Damage.CachedBundleByte, true, "does not match its hash; it is deleted and the bundle is read from its source again.")]
    public void ADamagedLocalFile_IsLogged_AndHealsOnItsOwnRoad(Damage damage, bool healsAtOnce, string logged)
    {
        var install = Start();
        Assert.True(install.ExitCode == 0 && install.Output.Contains(FirstFrame, StringComparison.Ordinal), install.ToString());
        // Extra holds the row's fields after name, digest and size, so Extra[0] is the fourth. The
        // damage cases rely on this bundle lying in the stored folder, which "False" confirms.
        Assert.Equal("False", BundleList.Load(RoadLayout.ListOf(Stored)).Rows[HotFixBundle].Extra[0]); // a downloaded bundle

        switch (damage)
        {
            case Damage.HotFixBundleByte:
                // The temporary cache would answer with its own, hash-checked copy; without it the file itself is read.
                FlipByte(Path.Combine(Stored, HotFixBundle));
                Directory.Delete(folder["cache/BundleCache"], recursive: true);
                break;
            case Damage.ManifestBundleByte: FlipByte(Path.Combine(Stored, RoadLayout.Platform)); break;
            case Damage.BundleDeleted: File.Delete(Path.Combine(Stored, HotFixBundle)); break;
            case Damage.BundleCut: Cut(Path.Combine(Stored, HotFixBundle), 100); break;
            case Damage.StoredListGarbage: File.WriteAllText(RoadLayout.ListOf(Stored), "\u001b[2J not a list"); break;
            case Damage.ConfigDatabaseCut: Cut(folder["cache/temp"], 1000); break;
            case Damage.KeyValueStoreGarbage: File.WriteAllText(folder["data/keyvalues.json"], "{\"ints\": [1, 2"); break;
            // Sorting by ordinal path picks the same file whatever order the file system lists
            // them in; First throws if the install left no cached bundle.
            default: FlipByte(Directory.EnumerateFiles(folder["cache/BundleCache"], "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal).First()); break;
        }

        var damaged = Start();
        // A start that stops on the boot alert ends its frames with the alert's exit code.
        Assert.True(damaged.ExitCode == (healsAtOnce ? 0 : Tarn.Player.PlayerApp.ExitStoppedOnAlert), damaged.ToString());
        // Both streams are searched together, so the case does not depend on which of them carries
        // the message.
        Assert.True((damaged.Output + damaged.Error).Contains(logged, StringComparison.Ordinal), damaged.ToString());
        Assert.Equal(healsAtOnce, damaged.Output.Contains(FirstFrame, StringComparison.Ordinal));
        if (!healsAtOnce)
        {
            // The boot stopped with the alert up (not a still screen); the next start downloads the deleted file.
            Assert.Contains("Routine failed", damaged.Error, StringComparison.Ordinal);
            Assert.Contains("The boot stopped on an alert: ", damaged.Error, StringComparison.Ordinal);
            var healed = Start();
            Assert.True(healed.ExitCode == 0 && healed.Output.Contains(FirstFrame, StringComparison.Ordinal), healed.ToString());
            Assert.True(healed.Output.Contains("it is downloaded again.", StringComparison.Ordinal) || healed.Error.Contains("it is downloaded again.", StringComparison.Ordinal), healed.ToString());
        }

        // Whatever was damaged, the folder must end at the published version with sound files.
        // Digests come from the published list, not the stored one, because the stored list may
        // itself be the damaged file.
        var stored = BundleList.Load(RoadLayout.ListOf(Stored));
        var published = BundleList.Load(RoadLayout.ListOf(folder["published"]));
        Assert.Equal(published.Version, stored.Version);
        foreach (var row in stored.Rows.Values.Where(r => r.Extra[0] == "False"))
            Assert.Equal(published.Rows[row.File].MD5, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(Stored, row.File)))));
    }

    /// <summary>
    /// The second Build runs while the service is already up, and its returned key path is not
    /// kept: Start still passes the key file from InitializeAsync, which must therefore fit the
    /// newer set's signature too.
    /// </summary>
    [Fact]
    public void ABundleTheGameOpens_FoundDamagedWhenOpened_IsFetchedAgainInTheSameStart_AndTheGameGoesOn()
    {
        // The patch's banner differs from the packaged one, so it is downloaded; the start checks it by size only.
        PublisherSet.Build(folder, PublishedVersion + 1, withPatch: true);
        var install = Start();
        Assert.True(install.ExitCode == 0 && install.Output.Contains(FirstFrame, StringComparison.Ordinal), install.ToString());
        var banner = Path.Combine(Stored, "textures", "release", "banner.png.kessel");
        var whole = File.ReadAllBytes(banner);
        // Changing a byte in place keeps the length, so the size check at the start passes and the
        // damage is left for the opening of the bundle to find.
        FlipByte(banner, at: 0);
        // A cached copy could answer in place of the damaged file, so the cache goes too; the
        // check is there because Directory.Delete throws on a missing folder.
        if (Directory.Exists(folder["cache/BundleCache"])) Directory.Delete(folder["cache/BundleCache"], recursive: true);

        var damaged = Start();

        var text = damaged.Output + damaged.Error;
        Assert.True(damaged.ExitCode == 0 && damaged.Output.Contains(FirstFrame, StringComparison.Ordinal), damaged.ToString());
        Assert.True(text.Contains("Downloaded file textures/release/banner.png.kessel is damaged", StringComparison.Ordinal), damaged.ToString());
        Assert.True(text.Contains("textures/release/banner.png.kessel was fetched again and matches its list row.", StringComparison.Ordinal), damaged.ToString());
        Assert.DoesNotContain("fetching it again failed", text, StringComparison.Ordinal);
        // The bytes read before the damage are the measure here, so a log line claiming the repair
        // is not enough.
        Assert.Equal(whole, File.ReadAllBytes(banner));
    }

    /// <summary>
    /// Flips one bit and keeps the length, so only a digest can tell. Without a position it takes
    /// the middle: a file of 101 bytes is changed at index 50. An empty file throws.
    /// </summary>
    static void FlipByte(string path, int? at = null)
    {
        var bytes = File.ReadAllBytes(path);
        bytes[at ?? bytes.Length / 2] ^= 0x40;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Keeps the first bytes only; a file shorter than the wanted length throws instead of passing
    /// as cut.
    /// </summary>
    static void Cut(string path, int length)
    {
        var bytes = File.ReadAllBytes(path);
        File.WriteAllBytes(path, bytes[..length]);
    }

    /// <summary>
    /// The service stops first, since it serves files out of the folder that is deleted next.
    /// </summary>
    public async Task DisposeAsync()
    {
        await service.DisposeAsync();
        folder.Dispose();
    }
}
