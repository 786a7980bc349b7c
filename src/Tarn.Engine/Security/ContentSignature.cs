using System.Security.Cryptography;
using System.Text;

namespace Tarn.Engine.Security;

/// <summary>
/// Detached ECDSA P-256 / SHA-256 signatures of content the client must not take on trust from a content server
/// (the bundle file list, the hot-fix assembly). A signature is stored as base64 text of its 64-byte fixed form;
/// keys are PEM (PKCS #8 private, SubjectPublicKeyInfo public).
/// </summary>
public static class ContentSignature
{
    /// <summary>The file name suffix of a detached signature ("ABFiles.txt" is signed by "ABFiles.txt.sig").</summary>
    public const string FileSuffix = ".sig";

    public static (string PrivateKeyPem, string PublicKeyPem) GenerateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>
    /// What is wrong with <paramref name="pem"/> as the key content is checked with, in words that follow "the file";
    /// null when it is a public key this class verifies with.
    /// </summary>
    public static string? PublicKeyProblem(string pem)
    {
        ArgumentNullException.ThrowIfNull(pem);
        if (!PemEncoding.TryFind(pem, out var fields)) return "holds no PEM key (no \"-----BEGIN PUBLIC KEY-----\" block)";
        var label = pem[fields.Label];
        // A private key would verify too, but it belongs with the publisher and must not travel with a player.
        if (label.EndsWith("PRIVATE KEY", StringComparison.Ordinal))
            return "holds a private key, not a public one; give the public half (the .pub file of 'tarn keys generate')";
        if (label is not "PUBLIC KEY") return $"holds a PEM \"{label}\" block, not a public key";
        using var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(pem[fields.Base64Data]), out _);
        }
        catch (CryptographicException)
        {
            return "holds a public key that is not an ECDSA P-256 key";
        }
        return key.KeySize == 256 ? null : $"holds an ECDSA key of {key.KeySize} bits, not a P-256 key";
    }

    /// <summary>Signs the bytes and returns the signature text.</summary>
    public static string Sign(ReadOnlySpan<byte> data, string privateKeyPem)
    {
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(privateKeyPem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new CryptographicException("The content signing key is not a valid PEM private key.", e);
        }
        return Convert.ToBase64String(key.SignData(data, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>True only when the signature text is a valid signature of the bytes by the public key's owner.</summary>
    public static bool Verify(ReadOnlySpan<byte> data, string? signatureText, string? publicKeyPem)
    {
        if (string.IsNullOrWhiteSpace(signatureText) || string.IsNullOrWhiteSpace(publicKeyPem)) return false;
        Span<byte> signature = stackalloc byte[128];
        if (!Convert.TryFromBase64String(signatureText.Trim(), signature, out var length)) return false;
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(publicKeyPem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            return false;
        }
        return key.VerifyData(data, signature[..length], HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
    }

    public static bool Verify(ReadOnlySpan<byte> data, byte[]? signatureFileBytes, string? publicKeyPem) =>
        signatureFileBytes is not null && Verify(data, Encoding.ASCII.GetString(signatureFileBytes), publicKeyPem);
}
