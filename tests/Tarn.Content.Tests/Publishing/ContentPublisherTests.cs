/*
 * Checks how ContentPublisher sends a built and signed content set to a folder or an S3-compatible
 * server. Each test builds through SignedSet, publishes its output folder, then looks at what the
 * target stores and in which order. RecordingTarget wraps a real target where the order of puts
 * matters. Several tests build and publish again into the same target, because skipping, pruning
 * and patching depend on what earlier publishes left there. Expected names come from the rows of
 * the built ABFiles.txt.
 */
using Tarn.Content.Output;
using Tarn.Content.Publishing;
using Tarn.Engine.Bundles;
using Tarn.Engine.Security;

namespace Tarn.Content.Tests.Publishing;

public sealed class ContentPublisherTests
{
    [Fact]
    public async Task Publish_SendsChangedFilesFirst_UnderTheirDigestsAndNames_ThenTheSignature_ThenTheList()
    {
        using var folder = new SignedSet();
        folder.Write("UI/a.txt", "first");
        folder.Write("UI/b.txt", "second");
        folder.Build();
        string origin = Path.Combine(folder.Root, "origin");
        // The wrapper notes the order of the puts while the folder target really stores the files,
        // so both order and bytes can be checked.
        var target = new RecordingTarget(new FolderTarget(origin));

        PublishResult first = await ContentPublisher.PublishAsync(folder.Output, target);

        string[] listed = [.. folder.Rows().Select(r => r.File)];
        string[] digests = [.. folder.Rows().Select(r => BundleAddress.ByDigest(r.File, r.MD5)!)];
        Assert.All(digests, d => Assert.StartsWith("by-md5/", d, StringComparison.Ordinal));
        // The order matters to a player that reads during a publish: the list comes last, so
        // everything it names is in place by the time it can be seen.
        Assert.Equal([.. digests, .. listed, "lists/ABFiles.1.txt", "ABFiles.txt.sig", "ABFiles.txt"], target.Puts);
        // Each listed file is sent twice, under its digest and under its name. The other three are
        // the numbered list, the signature and the list; with three listed files that makes 9.
        Assert.Equal(2 * listed.Length + 3, first.Sent);
        // Each pair gives a name at the origin and the built file it must equal. Both the digest
        // copy and the plain name come from one bundle, and the numbered list is a copy of
        // ABFiles.txt.
        foreach (var (name, built) in digests.Zip(listed).Concat(listed.Zip(listed)).Append(("lists/ABFiles.1.txt", "ABFiles.txt")).Append(("ABFiles.txt", "ABFiles.txt")))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Output, built)), File.ReadAllBytes(Path.Combine(origin, name)));
        }

        // A changed source sends its bundle and the manifest again; unchanged bundles stay where they are.
        folder.Write("UI/b.txt", "second, changed");
        folder.Build();
        // Clearing leaves only the second publish's puts to be examined.
        target.Puts.Clear();
        PublishResult second = await ContentPublisher.PublishAsync(folder.Output, target);

        Assert.Equal("ABFiles.txt", target.Puts[^1]);
        Assert.Equal("ABFiles.txt.sig", target.Puts[^2]);
        Assert.Contains("ui/b.txt.kessel", target.Puts);
        Assert.DoesNotContain("ui/a.txt.kessel", target.Puts);
        // listed and digests run in parallel, so a file's index in one finds its address in the
        // other. Both still describe the first build.
        Assert.DoesNotContain(digests[listed.IndexOf("ui/a.txt.kessel")], target.Puts);
        // The first list's digest copy of the changed file stays: a player holding that list still finds its bytes.
        Assert.Equal("second", Unpacked(File.ReadAllBytes(Path.Combine(origin, digests[listed.IndexOf("ui/b.txt.kessel")]))));
        // At least the unchanged ui/a.txt.kessel must be counted as present.
        Assert.True(second.AlreadyThere >= 1);
        Assert.Empty(Directory.EnumerateFiles(origin, "*.publishing", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("damaged")]
    [InlineData("missing")]
    [InlineData("unsigned")]
    public async Task Publish_ABuiltSetThatIsNotWhole_IsRefusedBeforeAnythingIsSent(string fault)
    {
        using var folder = new SignedSet();
        folder.Write("UI/a.txt", "first");
        folder.Build();
        string bundle = Path.Combine(folder.Output, "ui/a.txt.kessel");
        switch (fault)
        {
            // Inverting the byte at index 10 leaves the length as it was, so a check of sizes
            // alone would miss it.
            case "damaged": File.WriteAllBytes(bundle, [.. File.ReadAllBytes(bundle).Select((b, i) => i == 10 ? (byte)~b : b)]); break;
            case "missing": File.Delete(bundle); break;
            case "unsigned": File.Delete(Path.Combine(folder.Output, "ABFiles.txt.sig")); break;
        }
        var target = new RecordingTarget(new FolderTarget(Path.Combine(folder.Root, "origin")));

        // ThrowsAny accepts any exception type, so the faults need not share one; the message
        // check below ties the error to the right file.
        Exception error = await Assert.ThrowsAnyAsync<Exception>(() => ContentPublisher.PublishAsync(folder.Output, target));

        Assert.Contains(fault == "unsigned" ? "ABFiles.txt.sig" : "ui/a.txt.kessel", error.Message);
        // RecordingTarget notes a put before passing it on, so an empty list means that none was
        // even tried.
        Assert.Empty(target.Puts);
    }

    [Fact]
    public async Task Publish_ToAnS3CompatibleServer_PutsEveryObjectAndTheListLast()
    {
        using var folder = new SignedSet();
        folder.Write("UI/a.txt", "first");
        folder.Write("UI/b.txt", "second");
        folder.Build();
        await using var server = await LocalS3Server.StartAsync(Path.Combine(folder.Root, "s3"), bucket: "tarn");
        // The prefix game/linux goes in front of each object name, and the server reports the
        // bucket in front of that. ABFiles.txt is therefore stored as tarn/game/linux/ABFiles.txt.
        using var target = new S3Target(server.Address, "tarn", "game/linux", server.Credentials);

        PublishResult first = await ContentPublisher.PublishAsync(folder.Output, target);

        string[] listed = [.. folder.Rows().Select(r => r.File)];
        string[] expected = [.. folder.Rows().Select(r => BundleAddress.ByDigest(r.File, r.MD5)!), .. listed, "lists/ABFiles.1.txt", "ABFiles.txt.sig", "ABFiles.txt"];
        Assert.Equal(expected.Select(name => "tarn/game/linux/" + name), server.StoredOrder());
        // The second sequence follows the order of expected: the built files once for the digest
        // copies, once for the plain names, then the list for its numbered copy, the signature and
        // the list itself.
        foreach (var (name, built) in expected.Zip([.. listed, .. listed, "ABFiles.txt", "ABFiles.txt.sig", "ABFiles.txt"]))
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Output, built)), await server.GetAsync("tarn", "game/linux/" + name));
        }

        // The ETags of objects already there are their digests: a second publish sends only the lists and the signature.
        PublishResult second = await ContentPublisher.PublishAsync(folder.Output, target);
        // The server starts empty, so the first publish must send every object.
        Assert.Equal(expected.Length, first.Sent);
        Assert.Equal(3, second.Sent);
        Assert.Equal(expected.Length - 3, second.AlreadyThere);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("s3")]
    public async Task Publish_WithKeep_RemovesOnlyTheDigestCopiesNoKeptListNames(string kind)
    {
        using var folder = new SignedSet();
        // For the folder case server and s3 stay null, which await using and using both accept.
        // When they exist, the target is disposed before the server it talks to.
        await using var server = kind == "s3" ? await LocalS3Server.StartAsync(Path.Combine(folder.Root, "s3"), bucket: "tarn") : null;
        using var s3 = server is null ? null : new S3Target(server.Address, "tarn", "game", server.Credentials);
        IPublishTarget target = s3 ?? (IPublishTarget)new FolderTarget(Path.Combine(folder.Root, "origin"));
        // The entry at version - 1 maps each file of that version to its digest address.
        var copies = new List<Dictionary<string, string>>();
        // This text is written once, so its digest copy is shared by all versions and must outlive
        // the pruning.
        folder.Write("UI/a.txt", "kept by every list");
        for (int version = 1; version <= 3; version++)
        {
            folder.Write("UI/b.txt", "changed in version " + version);
            folder.Build(version);
            copies.Add(folder.Rows().ToDictionary(r => r.File, r => BundleAddress.ByDigest(r.File, r.MD5)!));
            PublishResult result = await ContentPublisher.PublishAsync(folder.Output, target, new PublishOptions { Keep = 2 });
            // The third publish drops the first list and the copies only it named (the changed text, the manifest).
            int onlyInFirst = version == 3 ? copies[0].Values.Except(copies[1].Values).Except(copies[2].Values).Count() : 0;
            // The added 1 is the first numbered list itself. If the text and the manifest are the
            // only copies that just the first list names, 3 objects are pruned. The first two
            // publishes fit within Keep = 2 and prune nothing.
            Assert.Equal(version == 3 ? onlyInFirst + 1 : 0, result.Pruned);
        }

        IReadOnlyList<string> left = await target.ListAsync(BundleAddress.DigestFolder, CancellationToken.None);
        // Union counts a copy named by both kept lists once. The target has to return its names in
        // ordinal order for the sequences to match.
        Assert.Equal(copies[1].Values.Union(copies[2].Values).Order(StringComparer.Ordinal), left);
        Assert.DoesNotContain(copies[0]["ui/b.txt.kessel"], left);
        Assert.Equal(["lists/ABFiles.2.txt", "lists/ABFiles.3.txt"], await target.ListAsync(ContentPublisher.ListsFolder, CancellationToken.None));
        Assert.Equal("changed in version 2", Unpacked(await target.ReadAsync(copies[1]["ui/b.txt.kessel"], CancellationToken.None)));

        // A kept list that cannot be read stops the pruning: what it names is not known, so nothing goes.
        string damaged = Path.Combine(folder.Root, "damaged.txt");
        File.WriteAllText(damaged, "not a list");
        // The number 9 is higher than the version 4 built next, so the bad list counts among the
        // newest even with Keep = 1.
        await target.PutAsync("lists/ABFiles.9.txt", damaged, CancellationToken.None);
        folder.Build(4);
        Exception error = await Assert.ThrowsAsync<InvalidDataException>(() => ContentPublisher.PublishAsync(folder.Output, target, new PublishOptions { Keep = 1 }));
        Assert.Contains("lists/ABFiles.9.txt", error.Message, StringComparison.Ordinal);
        // The digest folder must hold the same names as before the failed publish, with none
        // removed and none added.
        Assert.Equal(left, await target.ListAsync(BundleAddress.DigestFolder, CancellationToken.None));
    }

    [Fact]
    public async Task Publish_WithPatches_OffersASignedPatchFromEachEarlierVersionOfAChangedFile_ThatGivesItsBytesExactly()
    {
        using var folder = new SignedSet();
        var origin = new FolderTarget(Path.Combine(folder.Root, "origin"));
        // A fixed seed gives the same text in each run, so patch sizes do not vary from run to
        // run.
        var random = new Random(7);
        // Each line is 8 random bytes as 16 hex digits. Random digits compress poorly, so the
        // bundle stays large and a small patch means that the old bytes were really reused.
        string Text(int lines) => string.Join('\n', Enumerable.Range(0, lines).Select(_ => Convert.ToHexString(BitConverter.GetBytes(random.NextInt64()))));
        string large = Text(20_000);
        folder.Write("UI/small.txt", "small");
        var versions = new List<IReadOnlyList<BundleFileListRow>>();
        for (int version = 1; version <= 3; version++)
        {
            // Only the last line differs between versions; the 20,000 lines before it stay the
            // same.
            folder.Write("UI/large.txt", large + $"\nversion {version}");
            folder.Build(version);
            // The rows are kept now because the next build writes over the same output folder.
            versions.Add(folder.Rows());
            // Patches = 2 reaches back two versions, so the third publish can offer patches from
            // both earlier ones. The key is needed here as well because the patch list is signed
            // at publish time.
            await ContentPublisher.PublishAsync(folder.Output, origin, new PublishOptions { Patches = 2, SigningKeyPem = folder.PrivateKey });
        }

        byte[] listBytes = await origin.ReadAsync(BundlePatchList.FileName, CancellationToken.None);
        byte[] signature = await origin.ReadAsync(BundlePatchList.FileName + ContentSignature.FileSuffix, CancellationToken.None);
        // The signature covers the raw bytes of the list, so it is checked on them and not on the
        // decoded text.
        Assert.True(ContentSignature.Verify(listBytes, signature, folder.PublicKey));
        var entries = BundlePatchList.Read(System.Text.Encoding.UTF8.GetString(listBytes));
        // Versions count from 1 and the list from 0, so version 3 is found at index 2.
        BundleFileListRow Row(int version, string file) => versions[version - 1].Single(r => r.File == file);
        // The large text changed in each version: patches from versions 1 and 2; the manifest's are too small to be worth one.
        var large3 = Row(3, "ui/large.txt.kessel");
        // Digests are put in lower case to match the entries, and both sides are sorted because
        // the order of the patches is not part of the rule.
        Assert.Equal(new[] { Row(2, large3.File).MD5, Row(1, large3.File).MD5 }.Select(m => m.ToLowerInvariant()).Order(), entries.Where(e => e.File == large3.File).Select(e => e.FromMD5).Order());
        Assert.DoesNotContain(entries, e => e.File == "ui/small.txt.kessel");
        foreach (BundlePatchEntry entry in entries.Where(e => e.File == large3.File))
        {
            // The old bytes come from the origin by digest, as the patch's base. This works only
            // while the earlier version's copy is still stored there.
            byte[] from = await origin.ReadAsync(BundleAddress.ByDigest(entry.File, entry.FromMD5)!, CancellationToken.None);
            byte[] patch = await origin.ReadAsync(entry.Address, CancellationToken.None);
            Assert.Equal(entry.Size, patch.Length);
            // The patch must be smaller than a twentieth of the file: for 200,000 bytes, fewer
            // than 10,000.
            Assert.True(patch.Length * 20 < large3.Size, $"a patch of {patch.Length} bytes for a {large3.Size}-byte file");
            // The buffer has exactly the size the new list gives, and TryApply fills it.
            byte[] made = new byte[large3.Size];
            Assert.True(BundlePatch.TryApply(from, patch, made, out string? problem), problem);
            // The output folder still holds the third build, the version that the patches lead to.
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Output, large3.File)), made);
        }
    }

    /// <summary>The text asset inside a built one-entry bundle.</summary>
    private static string Unpacked(byte[] bundle)
    {
        using var archive = new System.IO.Compression.ZipArchive(new MemoryStream(bundle));
        // A bundle is a ZIP archive. The text is taken from the first entry that ends in .txt or
        // has no dot in its name; First throws if there is none.
        System.IO.Compression.ZipArchiveEntry entry = archive.Entries.First(e => e.FullName.EndsWith(".txt", StringComparison.Ordinal) || !e.FullName.Contains('.'));
        using var reader = new StreamReader(entry.Open());
        return reader.ReadToEnd();
    }

    /// <summary>A content folder built with a fresh signing key.</summary>
    private sealed class SignedSet : IDisposable
    {
        private readonly ContentFolder folder = new();
        /// <summary>
        /// The pair is made once for each set, so repeated builds are signed with the same key and
        /// one public key verifies them all.
        /// </summary>
        private readonly (string PrivateKeyPem, string PublicKeyPem) keys = ContentSignature.GenerateKeyPair();

        public string PrivateKey => keys.PrivateKeyPem;

        public string PublicKey => keys.PublicKeyPem;

        public string Root => folder.Root;

        public string Output => folder.Output;

        public void Write(string relative, string text) => folder.Write(relative, text);

        /// <summary>
        /// Each build reuses the same source and output folders. The version also ends up in the
        /// name of the published list copy: version 2 becomes lists/ABFiles.2.txt.
        /// </summary>
        public void Build(int version = 1) => ContentBuilder.Build(new ContentBuildOptions { SourceDirectory = folder.Source, OutputDirectory = folder.Output, SigningKeyPem = keys.PrivateKeyPem, ResourceVersion = version });

        /// <summary>
        /// The list is read from disk on each call, so the rows describe the latest build, and
        /// calling this before any build fails.
        /// </summary>
        public IReadOnlyList<BundleFileListRow> Rows() => BundleFileListReader.Read(File.ReadAllBytes(Path.Combine(Output, "ABFiles.txt"))).Rows;

        public void Dispose() => folder.Dispose();
    }

    /// <summary>
    /// Passes each call on to the inner target and records only puts; reads, listings and deletes
    /// leave no trace in Puts.
    /// </summary>
    private sealed class RecordingTarget(IPublishTarget inner) : IPublishTarget
    {
        public List<string> Puts { get; } = [];

        public string Description => inner.Description;

        public Task<bool> HoldsAsync(string relativeName, long size, string md5Hex, CancellationToken cancellationToken) =>
            inner.HoldsAsync(relativeName, size, md5Hex, cancellationToken);

        public Task PutAsync(string relativeName, string localPath, CancellationToken cancellationToken)
        {
            // The name is noted before the inner call, so a put that fails is recorded too.
            Puts.Add(relativeName);
            return inner.PutAsync(relativeName, localPath, cancellationToken);
        }

        public Task<IReadOnlyList<string>> ListAsync(string folder, CancellationToken cancellationToken) => inner.ListAsync(folder, cancellationToken);

        public Task<byte[]> ReadAsync(string relativeName, CancellationToken cancellationToken) => inner.ReadAsync(relativeName, cancellationToken);

        public Task DeleteAsync(string relativeName, CancellationToken cancellationToken) => inner.DeleteAsync(relativeName, cancellationToken);
    }
}
