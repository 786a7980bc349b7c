using System.Text;

namespace Tarn.Content.Signing;

/// <summary>
/// The detached signature "ABFiles.txt.sig" beside the bundle file list: the signature text of exactly the list's
/// bytes. The list itself is unchanged, so clients that do not check signatures read it as before.
/// </summary>
public static class FileListSignature
{
    /// <summary>Signs the list bytes into the output folder, or, without a key, removes a signature left by an earlier build.</summary>
    /// <remarks>An old signature beside a new list would only make every checking client refuse the set.</remarks>
    public static void Write(string outputDirectory, byte[] list, string? privateKeyPem)
    {
        ArgumentNullException.ThrowIfNull(list);
        var path = Path.Combine(outputDirectory, ContentLayout.FileListSignatureName);
        if (privateKeyPem is null)
        {
            File.Delete(path);
            return;
        }
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, Encoding.ASCII.GetBytes(DeterministicSignature.Sign(list, privateKeyPem)));
        File.Move(temporary, path, overwrite: true);
    }
}
