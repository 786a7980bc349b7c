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
