using System.Security.Cryptography;
using Tarn.Content.Config;
using Tarn.Content.Tests.Config;
using Tarn.Engine.Security;

namespace Tarn.Content.Tests.Signing;

public class FileListSignatureTests
{
    static ContentBuildResult Build(TempFolder source, string output, string? key) => ContentBuilder.Build(new ContentBuildOptions
    {
        SourceDirectory = source.Path,
        OutputDirectory = output,
        ResourceVersion = 3,
        Contributors = [ConfigDatabaseContributor.ForSource(source.Path)!],
        SigningKeyPem = key,
    });

    static TempFolder Source()
    {
        var source = new TempFolder();
        source.Write("Data/notes.txt", "a text asset");
        source.Write("Config/Items.csv", "id:int,name\n1,Potion\n2,Sword\n");
        source.Write("Config/Lang.csv", "id,zh_cn,en\nOK,确定,OK\n");
        source.Write("Config/index.sql", "CREATE INDEX Items_id ON Items (id);");
        return source;
    }

    [Fact]
    public void Build_WithTables_ListsThePackedConfigWithItsDigestAndLeavesTheTablesUnbundled()
    {
        using var source = Source();
        using var output = new TempFolder();

        var result = Build(source, output.Path, key: null);

        var packed = File.ReadAllBytes(Path.Combine(output.Path, "Config"));
        var expected = ConfigDatabasePacker.Pack(ConfigTablesSource.Read(Path.Combine(source.Path, "Config")).BuildDatabase("Config"));
        Assert.Equal(expected, packed);
        var rows = File.ReadAllText(Path.Combine(output.Path, "ABFiles.txt")).Split('\n');
        Assert.Equal("3|", rows[0]);
        Assert.Contains($"Config|{Convert.ToHexStringLower(MD5.HashData(packed))}|{packed.Length}", rows);
        Assert.Contains(rows, r => r.StartsWith("data/notes.txt.kessel|", StringComparison.Ordinal));
        Assert.DoesNotContain(result.Files, f => f.Name.StartsWith("config/", StringComparison.OrdinalIgnoreCase));
        Assert.False(File.Exists(Path.Combine(output.Path, "ABFiles.txt.sig")));
    }

    [Fact]
    public void Build_TwiceFromTheSameSource_GivesIdenticalConfigAndList()
    {
        using var source = Source();
        using var first = new TempFolder();
        using var second = new TempFolder();

        Build(source, first.Path, key: null);
        Thread.Sleep(1100);
        Build(source, second.Path, key: null);

        foreach (var name in new[] { "Config", "ABFiles.txt" })
            Assert.Equal(File.ReadAllBytes(Path.Combine(first.Path, name)), File.ReadAllBytes(Path.Combine(second.Path, name)));
    }

    [Fact]
    public void Build_WithKey_SignsExactlyTheListBytes()
    {
        using var source = Source();
        using var output = new TempFolder();
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();

        Build(source, output.Path, privatePem);

        var list = File.ReadAllBytes(Path.Combine(output.Path, "ABFiles.txt"));
        var signature = File.ReadAllBytes(Path.Combine(output.Path, "ABFiles.txt.sig"));
        Assert.True(ContentSignature.Verify(list, signature, publicPem));
        Assert.False(ContentSignature.Verify(list, signature, ContentSignature.GenerateKeyPair().PublicKeyPem));
        for (var i = 0; i < list.Length; i += Math.Max(1, list.Length / 7))
        {
            var changed = (byte[])list.Clone();
            changed[i] ^= 0x01;
            Assert.False(ContentSignature.Verify(changed, signature, publicPem), $"a change of byte {i} still verifies");
        }
        Assert.DoesNotContain("ABFiles.txt.sig", File.ReadAllText(Path.Combine(output.Path, "ABFiles.txt")));
    }

    [Fact]
    public void Build_WithoutKeyAfterASignedBuild_RemovesTheOldSignature()
    {
        using var source = Source();
        using var output = new TempFolder();
        Build(source, output.Path, ContentSignature.GenerateKeyPair().PrivateKeyPem);
        Assert.True(File.Exists(Path.Combine(output.Path, "ABFiles.txt.sig")));

        source.Write("Config/Items.csv", "id:int,name\n1,Potion\n");
        Build(source, output.Path, key: null);

        Assert.False(File.Exists(Path.Combine(output.Path, "ABFiles.txt.sig")));
    }

    [Fact]
    public void Build_MalformedTable_FailsNamingTheFileAndWritesNothing()
    {
        using var source = Source();
        source.Write("Config/Items.csv", "id:int,name\n1,Potion\n2,Sword,extra\n");
        using var output = new TempFolder();

        var error = Assert.Throws<ContentBuildException>(() => Build(source, output.Path, key: null));

        var problem = Assert.Single(error.Problems);
        Assert.Equal("Config/Items.csv", problem.SourcePath);
        Assert.StartsWith("line 3, column 3: ", problem.Reason);
        Assert.Empty(Directory.EnumerateFileSystemEntries(output.Path));
    }
}
