using System.Security.Cryptography;
using Tarn.Content.Signing;
using Tarn.Engine.Security;

namespace Tarn.DevHost;

/// <summary>
/// The development key pair that signs the content sets the player builds (bundle file lists and the hot-fix
/// assembly). It is made on first use in the writable data folder (never shipped, never committed) and kept there,
/// so later starts verify against the same key.
/// </summary>
public sealed class DevelopmentKeys
{
    public const string FolderName = "DevKeys";
    public const string SignatureCacheFolder = "signatures";

    readonly string folder;
    readonly Lazy<string> privateKeyPem;

    DevelopmentKeys(string folder, string privateKeyPath, string publicKeyPem)
    {
        this.folder = folder;
        privateKeyPem = new Lazy<string>(() => ContentSigningKey.ReadPrivateKey(privateKeyPath));
        PublicKeyPem = publicKeyPem;
    }

    /// <summary>The private key, read and checked when something is first signed: a start whose content is already built signs nothing.</summary>
    /// <exception cref="ArgumentException">The key file does not hold a P-256 private key.</exception>
    public string PrivateKeyPem => privateKeyPem.Value;

    public string PublicKeyPem { get; }

    /// <summary>The private key file, for signing content with the same key elsewhere ("tarn content build --sign-key").</summary>
    public string PrivateKeyFile => Path.Combine(folder, ContentSigningKey.PrivateKeyFileName);

    /// <summary>Loads the pair from <paramref name="dataDirectory"/>, or makes and stores a new one when either half is missing.</summary>
    public static DevelopmentKeys LoadOrCreate(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        var privatePath = Path.Combine(folder, ContentSigningKey.PrivateKeyFileName);
        var publicPath = Path.Combine(folder, ContentSigningKey.PublicKeyFileName);
        if (!File.Exists(privatePath) || !File.Exists(publicPath))
            (privatePath, publicPath) = ContentSigningKey.Generate(folder, overwrite: true);
        return new DevelopmentKeys(folder, privatePath, File.ReadAllText(publicPath));
    }

    /// <summary>
    /// The signature text of the bytes. Signatures are randomised, so each one is kept by the digest of what it signs
    /// and given again for the same bytes: content built twice stays byte-identical.
    /// </summary>
    public string SignCached(byte[] data)
    {
        var cache = Path.Combine(folder, SignatureCacheFolder, Convert.ToHexStringLower(SHA256.HashData(data)) + ContentSignature.FileSuffix);
        if (File.Exists(cache))
        {
            var known = File.ReadAllText(cache);
            if (ContentSignature.Verify(data, known, PublicKeyPem)) return known;
        }
        var signature = ContentSignature.Sign(data, PrivateKeyPem);
        Directory.CreateDirectory(Path.GetDirectoryName(cache)!);
        File.WriteAllText(cache, signature);
        return signature;
    }
}
