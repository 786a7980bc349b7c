using System.Security.Cryptography;
using Tarn.Engine.Security;

namespace Tarn.Content.Signing;

/// <summary>
/// The content signing key pair on disk: "content-signing.key" (PKCS #8 PEM, readable by its owner only) signs the
/// bundle file list and the hot-fix assembly; "content-signing.pub" (SubjectPublicKeyInfo PEM) goes into the player's
/// settings to verify them.
/// </summary>
public static class ContentSigningKey
{
    public const string PrivateKeyFileName = "content-signing.key";

    public const string PublicKeyFileName = "content-signing.pub";

    /// <summary>Writes a new key pair into the folder (created when missing) and returns the two paths.</summary>
    /// <param name="overwrite">Replace an existing pair; otherwise an existing key file is an error, so a key in use is never lost.</param>
    /// <exception cref="IOException">A key file exists and <paramref name="overwrite"/> is off.</exception>
    public static (string PrivateKeyPath, string PublicKeyPath) Generate(string directory, bool overwrite = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory.CreateDirectory(directory);
        var privatePath = Path.Combine(directory, PrivateKeyFileName);
        var publicPath = Path.Combine(directory, PublicKeyFileName);
        if (!overwrite)
        {
            foreach (var path in new[] { privatePath, publicPath })
                if (File.Exists(path)) throw new IOException($"{path} already exists; an existing key pair is replaced only when asked to.");
        }
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();

        // Created with its final mode, so the private key is never readable by others, not even for a moment.
        File.Delete(privatePath);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var writer = new StreamWriter(privatePath, System.Text.Encoding.ASCII, options)) writer.Write(privatePem + "\n");
        File.WriteAllText(publicPath, publicPem + "\n", System.Text.Encoding.ASCII);
        return (privatePath, publicPath);
    }

    /// <summary>Reads and checks a private key file.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="ArgumentException">The file holds no P-256 private key in PEM form.</exception>
    public static string ReadPrivateKey(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return CheckPrivateKey(File.ReadAllText(path))!;
        }
        catch (ArgumentException e)
        {
            throw new ArgumentException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Returns the text unchanged when it is none or a P-256 private key in PEM form.</summary>
    /// <exception cref="ArgumentException">The text is not such a key (a public key is refused as well).</exception>
    public static string? CheckPrivateKey(string? pem)
    {
        if (pem is null) return null;
        using var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            var parameters = key.ExportParameters(includePrivateParameters: true);
            if (parameters.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new ArgumentException("The content signing key is not on the P-256 curve.");
        }
        catch (CryptographicException e)
        {
            throw new ArgumentException("The content signing key is not a PEM private key (a public key cannot sign).", e);
        }
        return pem;
    }
}
