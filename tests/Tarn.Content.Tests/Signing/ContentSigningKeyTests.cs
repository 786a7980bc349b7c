using Tarn.Content.Signing;
using Tarn.Content.Tests.Config;
using Tarn.Engine.Security;

namespace Tarn.Content.Tests.Signing;

public class ContentSigningKeyTests
{
    [Fact]
    public void Generate_WritesAnOwnerOnlyPrivateKeyAndItsPublicKey()
    {
        using var folder = new TempFolder();
        var target = Path.Combine(folder.Path, "keys");

        var (privatePath, publicPath) = ContentSigningKey.Generate(target);

        Assert.Equal(Path.Combine(target, "content-signing.key"), privatePath);
        Assert.Equal(Path.Combine(target, "content-signing.pub"), publicPath);
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(privatePath));
        Assert.StartsWith("-----BEGIN PUBLIC KEY-----", File.ReadAllText(publicPath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
        var data = "list"u8.ToArray();
        var signature = ContentSignature.Sign(data, ContentSigningKey.ReadPrivateKey(privatePath));
        Assert.True(ContentSignature.Verify(data, signature, File.ReadAllText(publicPath)));
    }

    [Fact]
    public void Generate_ExistingPair_IsKeptUnlessOverwriteIsAsked()
    {
        using var folder = new TempFolder();
        var (privatePath, _) = ContentSigningKey.Generate(folder.Path);
        var original = File.ReadAllText(privatePath);

        Assert.Throws<IOException>(() => ContentSigningKey.Generate(folder.Path));
        Assert.Equal(original, File.ReadAllText(privatePath));

        ContentSigningKey.Generate(folder.Path, overwrite: true);
        Assert.NotEqual(original, File.ReadAllText(privatePath));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
    }

    [Fact]
    public void CheckPrivateKey_RefusesPublicKeysAndOtherText()
    {
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();

        Assert.Equal(privatePem, ContentSigningKey.CheckPrivateKey(privatePem));
        Assert.Null(ContentSigningKey.CheckPrivateKey(null));
        Assert.Throws<ArgumentException>(() => ContentSigningKey.CheckPrivateKey(publicPem));
        Assert.Throws<ArgumentException>(() => ContentSigningKey.CheckPrivateKey("not a key"));
        Assert.Throws<ArgumentException>(() => new ContentBuildOptions { SourceDirectory = "s", OutputDirectory = "o", SigningKeyPem = publicPem });
    }
}
