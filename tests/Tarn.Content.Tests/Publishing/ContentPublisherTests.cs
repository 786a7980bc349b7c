using Tarn.Content.Output;
using Tarn.Content.Publishing;
using Tarn.Engine.Security;

namespace Tarn.Content.Tests.Publishing;

public sealed class ContentPublisherTests
{
    [Fact]
    public async Task Publish_SendsChangedFilesFirst_ThenTheSignature_ThenTheList()
    {
        using var folder = new SignedSet();
        folder.Write("UI/a.txt", "first");
        folder.Write("UI/b.txt", "second");
        folder.Build();
        string origin = Path.Combine(folder.Root, "origin");
        var target = new RecordingTarget(new FolderTarget(origin));

        PublishResult first = await ContentPublisher.PublishAsync(folder.Output, target);

        string[] listed = [.. folder.Rows().Select(r => r.File)];
        Assert.Equal([.. listed, "ABFiles.txt.sig", "ABFiles.txt"], target.Puts);
        Assert.Equal(listed.Length + 2, first.Sent);
        foreach (string name in target.Puts)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Output, name)), File.ReadAllBytes(Path.Combine(origin, name)));
        }

        // A changed source sends its bundle and the manifest again; unchanged bundles stay where they are.
        folder.Write("UI/b.txt", "second, changed");
        folder.Build();
        target.Puts.Clear();
        PublishResult second = await ContentPublisher.PublishAsync(folder.Output, target);

        Assert.Equal("ABFiles.txt", target.Puts[^1]);
        Assert.Equal("ABFiles.txt.sig", target.Puts[^2]);
        Assert.Contains("ui/b.txt.kessel", target.Puts);
        Assert.DoesNotContain("ui/a.txt.kessel", target.Puts);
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
            case "damaged": File.WriteAllBytes(bundle, [.. File.ReadAllBytes(bundle).Select((b, i) => i == 10 ? (byte)~b : b)]); break;
            case "missing": File.Delete(bundle); break;
            case "unsigned": File.Delete(Path.Combine(folder.Output, "ABFiles.txt.sig")); break;
        }
        var target = new RecordingTarget(new FolderTarget(Path.Combine(folder.Root, "origin")));

        Exception error = await Assert.ThrowsAnyAsync<Exception>(() => ContentPublisher.PublishAsync(folder.Output, target));

        Assert.Contains(fault == "unsigned" ? "ABFiles.txt.sig" : "ui/a.txt.kessel", error.Message);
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
        using var target = new S3Target(server.Address, "tarn", "game/linux", server.Credentials);

        PublishResult first = await ContentPublisher.PublishAsync(folder.Output, target);

        string[] expected = [.. folder.Rows().Select(r => r.File), "ABFiles.txt.sig", "ABFiles.txt"];
        Assert.Equal(expected.Select(name => "tarn/game/linux/" + name), server.StoredOrder());
        foreach (string name in expected)
        {
            Assert.Equal(File.ReadAllBytes(Path.Combine(folder.Output, name)), await server.GetAsync("tarn", "game/linux/" + name));
        }

        // The ETags of objects already there are their digests: a second publish sends only the list and its signature.
        PublishResult second = await ContentPublisher.PublishAsync(folder.Output, target);
        Assert.Equal(expected.Length, first.Sent);
        Assert.Equal(2, second.Sent);
        Assert.Equal(expected.Length - 2, second.AlreadyThere);
    }

    /// <summary>A content folder built with a fresh signing key.</summary>
    private sealed class SignedSet : IDisposable
    {
        private readonly ContentFolder folder = new();
        private readonly string privateKey = ContentSignature.GenerateKeyPair().PrivateKeyPem;

        public string Root => folder.Root;

        public string Output => folder.Output;

        public void Write(string relative, string text) => folder.Write(relative, text);

        public void Build() => ContentBuilder.Build(new ContentBuildOptions { SourceDirectory = folder.Source, OutputDirectory = folder.Output, SigningKeyPem = privateKey });

        public IReadOnlyList<BundleFileListRow> Rows() => BundleFileListReader.Read(File.ReadAllBytes(Path.Combine(Output, "ABFiles.txt"))).Rows;

        public void Dispose() => folder.Dispose();
    }

    private sealed class RecordingTarget(IPublishTarget inner) : IPublishTarget
    {
        public List<string> Puts { get; } = [];

        public string Description => inner.Description;

        public Task<bool> HoldsAsync(string relativeName, long size, string md5Hex, CancellationToken cancellationToken) =>
            inner.HoldsAsync(relativeName, size, md5Hex, cancellationToken);

        public Task PutAsync(string relativeName, string localPath, CancellationToken cancellationToken)
        {
            Puts.Add(relativeName);
            return inner.PutAsync(relativeName, localPath, cancellationToken);
        }
    }
}
