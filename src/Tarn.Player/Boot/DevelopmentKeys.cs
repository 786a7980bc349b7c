using System.Security.Cryptography;
using Tarn.Engine.Security;

namespace Tarn.Player.Boot;

/// <summary>
/// The development key pair that signs the embedded service's bundle file list. It is made on first use in the
/// writable data folder (never shipped, never committed) and kept there, so later starts verify against the same key.
/// </summary>
public sealed class DevelopmentKeys
{
    public const string FolderName = "DevKeys";
    public const string PrivateKeyFile = "content-signing.key.pem";
    public const string PublicKeyFile = "content-signing.pub.pem";

    public const string SignatureCacheFolder = "signatures";

    readonly string folder;

    DevelopmentKeys(string folder, string privateKeyPem, string publicKeyPem)
    {
        this.folder = folder;
        PrivateKeyPem = privateKeyPem;
        PublicKeyPem = publicKeyPem;
    }

    public string PrivateKeyPem { get; }

    public string PublicKeyPem { get; }

    /// <summary>Loads the pair from <paramref name="dataDirectory"/>, or makes and stores a new one when either half is missing.</summary>
    public static DevelopmentKeys LoadOrCreate(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        var privatePath = Path.Combine(folder, PrivateKeyFile);
        var publicPath = Path.Combine(folder, PublicKeyFile);
        if (File.Exists(privatePath) && File.Exists(publicPath))
            return new DevelopmentKeys(folder, File.ReadAllText(privatePath), File.ReadAllText(publicPath));

        Directory.CreateDirectory(folder);
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();
        WritePrivate(privatePath, privatePem);
        File.WriteAllText(publicPath, publicPem);
        return new DevelopmentKeys(folder, privatePem, publicPem);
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

    static void WritePrivate(string path, string pem)
    {
        // Readable by the user only, where the file system knows such modes.
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(pem);
    }
}
