using System.Security.Cryptography;
using Org.BouncyCastle.Asn1.Nist;
using Org.BouncyCastle.Crypto.Digests;
using Org.BouncyCastle.Crypto.Parameters;
using Org.BouncyCastle.Crypto.Signers;
using Tarn.Engine.Security;
using BigInteger = Org.BouncyCastle.Math.BigInteger;

namespace Tarn.Content.Signing;

/// <summary>
/// Content signatures whose nonce comes from the key and the message (RFC 6979) instead of a random source: the same
/// bytes signed with the same key give the same signature, so a build of unchanged sources stays byte-identical
/// even where a signature is stored inside a bundle. The signatures are ordinary ECDSA P-256 / SHA-256 ones, in the
/// text form <see cref="ContentSignature.Verify(ReadOnlySpan{byte}, string?, string?)"/> checks.
/// </summary>
public static class DeterministicSignature
{
    const int FieldBytes = 32;

    /// <summary>Signs the bytes with a P-256 private key in PEM form and returns the signature text.</summary>
    /// <exception cref="CryptographicException">The key is not a P-256 private key in PEM form.</exception>
    public static string Sign(ReadOnlySpan<byte> data, string privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(privateKeyPem);
        byte[] scalar;
        using (var key = ECDsa.Create())
        {
            try
            {
                key.ImportFromPem(privateKeyPem);
                var parameters = key.ExportParameters(includePrivateParameters: true);
                if (parameters.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value) throw new CryptographicException("The content signing key is not on the P-256 curve.");
                scalar = parameters.D!;
            }
            catch (ArgumentException e)
            {
                throw new CryptographicException("The content signing key is not a valid PEM private key.", e);
            }
        }

        var curve = NistNamedCurves.GetByName("P-256");
        var domain = new ECDomainParameters(curve.Curve, curve.G, curve.N, curve.H, curve.GetSeed());
        var signer = new ECDsaSigner(new HMacDsaKCalculator(new Sha256Digest()));
        signer.Init(true, new ECPrivateKeyParameters(new BigInteger(1, scalar), domain));
        CryptographicOperations.ZeroMemory(scalar);
        var rs = signer.GenerateSignature(SHA256.HashData(data));

        // The fixed form: r then s, each big-endian in 32 bytes.
        var signature = new byte[2 * FieldBytes];
        WriteFixed(rs[0], signature.AsSpan(0, FieldBytes));
        WriteFixed(rs[1], signature.AsSpan(FieldBytes));
        return Convert.ToBase64String(signature);
    }

    static void WriteFixed(BigInteger value, Span<byte> field)
    {
        var bytes = value.ToByteArrayUnsigned();
        bytes.CopyTo(field[(field.Length - bytes.Length)..]);
    }
}
