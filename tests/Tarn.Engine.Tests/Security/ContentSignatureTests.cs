/*
 * Signs a small content list with a fresh key pair and checks when verification accepts it. Good
 * signatures may come as a string or as bytes with a trailing newline. Changed content, another
 * key and malformed input must return false without throwing.
 */
using System.Text;
using Tarn.Engine.Security;

namespace Tarn.Engine.Tests.Security;

public sealed class ContentSignatureTests
{
    static readonly byte[] List = Encoding.UTF8.GetBytes("3|v\nui/a.kessel|0123456789abcdef0123456789abcdef|10\n");

    [Fact]
    public void ASignature_VerifiesOnlyForTheSameBytesAndKey()
    {
        var (privateKey, publicKey) = ContentSignature.GenerateKeyPair();
        var (_, otherPublic) = ContentSignature.GenerateKeyPair();
        var signature = ContentSignature.Sign(List, privateKey);

        Assert.True(ContentSignature.Verify(List, signature, publicKey));
        Assert.True(ContentSignature.Verify(List, Encoding.ASCII.GetBytes(signature + "\n"), publicKey));

        var tampered = (byte[])List.Clone();
        // The third byte from the end is the '1' of "10"; flipping its lowest bit turns it into
        // '0', so a single bit is enough to fail.
        tampered[^3] ^= 1;
        Assert.False(ContentSignature.Verify(tampered, signature, publicKey));
        Assert.False(ContentSignature.Verify(List, signature, otherPublic));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64 at all!")]
    [InlineData("AAAA")]
    public void MissingOrMalformedSignatures_DoNotVerify(string? signature)
    {
        var (_, publicKey) = ContentSignature.GenerateKeyPair();
        Assert.False(ContentSignature.Verify(List, signature, publicKey));
        // An unreadable public key also has to give false and not an exception.
        Assert.False(ContentSignature.Verify(List, signature, "-----BEGIN PUBLIC KEY-----\ngarbage\n-----END PUBLIC KEY-----"));
    }
}
