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

    DevelopmentKeys(string privateKeyPem, string publicKeyPem)
    {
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
            return new DevelopmentKeys(File.ReadAllText(privatePath), File.ReadAllText(publicPath));

        Directory.CreateDirectory(folder);
        var (privatePem, publicPem) = ContentSignature.GenerateKeyPair();
        WritePrivate(privatePath, privatePem);
        File.WriteAllText(publicPath, publicPem);
        return new DevelopmentKeys(privatePem, publicPem);
    }

    /// <summary>Writes the detached signature "<paramref name="file"/>.sig" beside the file.</summary>
    public void SignFile(string file) =>
        File.WriteAllText(file + ContentSignature.FileSuffix, ContentSignature.Sign(File.ReadAllBytes(file), PrivateKeyPem));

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
