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

    [Fact]
    public void DeterministicSignature_MatchesThePublishedP256Sha256Vector_AndVerifies()
    {
        // The key and the "sample" signature of the deterministic ECDSA test vectors for P-256 with SHA-256.
        using var key = System.Security.Cryptography.ECDsa.Create();
        key.ImportParameters(new System.Security.Cryptography.ECParameters
        {
            Curve = System.Security.Cryptography.ECCurve.NamedCurves.nistP256,
            D = Convert.FromHexString("C9AFA9D845BA75166B5C215767B1D6934E50C3DB36E89B127B8A622B120F6721"),
        });
        var message = System.Text.Encoding.ASCII.GetBytes("sample");

        var signature = DeterministicSignature.Sign(message, key.ExportPkcs8PrivateKeyPem());

        Assert.Equal(
            "EFD48B2AACB6A8FD1140DD9CD45E81D69D2C877B56AAF991C34D0EA84EAF3716" + "F7CB1C942D657C41D436C7A1B6E29F65F3E900DBB9AFF4064DC4AB2F843ACDA8",
            Convert.ToHexString(Convert.FromBase64String(signature)));
        Assert.True(ContentSignature.Verify(message, signature, key.ExportSubjectPublicKeyInfoPem()));
    }
}
