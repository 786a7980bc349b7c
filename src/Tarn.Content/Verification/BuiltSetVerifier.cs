using System.Security.Cryptography;
using System.Text;
using Tarn.Content.Output;
using Tarn.Engine;
using Tarn.Engine.Bundles;
using Tarn.Engine.Security;

namespace Tarn.Content.Verification;

/// <summary>
/// Checks a built or published set as a client would before it is served: every row of "ABFiles.txt" names a file of
/// that size and MD5 inside the folder, the list's detached signature verifies with the public key, and so does the
/// signature the hot-fix assembly carries in its bundle.
/// </summary>
public static class BuiltSetVerifier
{
    /// <summary>The bundle that holds the hot-fix assembly, as the builder names it.</summary>
    public static readonly string HotFixBundleName = (ContentLayout.HotFixAssemblyPath + BundleFormat.Suffix).ToLowerInvariant();

    /// <summary>What is wrong with the set, one text per problem; empty when it verifies.</summary>
    public static IReadOnlyList<string> Verify(string directory, string publicKeyPem)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(publicKeyPem);
        var problems = new List<string>();
        var root = Path.GetFullPath(directory);
        var listPath = Path.Combine(root, ContentLayout.FileListName);
        if (!File.Exists(listPath))
        {
            problems.Add($"{ContentLayout.FileListName}: missing from {root}");
            return problems;
        }
        var list = File.ReadAllBytes(listPath);

        var signaturePath = Path.Combine(root, ContentLayout.FileListSignatureName);
        if (!File.Exists(signaturePath)) problems.Add($"{ContentLayout.FileListSignatureName}: missing, so no checking client accepts the list");
        else if (!ContentSignature.Verify(list, File.ReadAllBytes(signaturePath), publicKeyPem)) problems.Add($"{ContentLayout.FileListSignatureName}: does not verify the list with this public key");

        BundleFileList rows;
        try
        {
            rows = BundleFileListReader.Read(list);
        }
        catch (Exception e) when (e is FormatException or DecoderFallbackException)
        {
            problems.Add($"{ContentLayout.FileListName}: {e.Message}");
            return problems;
        }
        problems.AddRange(RowProblems(root, rows));

        if (rows.Rows.Any(row => row.File == HotFixBundleName) && File.Exists(Path.Combine(root, HotFixBundleName)))
            VerifyHotFix(Path.Combine(root, HotFixBundleName), publicKeyPem, problems);
        return problems;
    }

    /// <summary>Every listed file that is missing from <paramref name="root"/> or differs from its row in size or MD5.</summary>
    public static IEnumerable<string> RowProblems(string root, BundleFileList list)
    {
        foreach (var row in list.Rows)
        {
            var path = Path.Combine(root, row.File);
            if (!File.Exists(path))
            {
                yield return $"{row.File}: listed but missing";
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != row.Size) yield return $"{row.File}: {bytes.Length} bytes, the list says {row.Size}";
            var digest = Convert.ToHexStringLower(MD5.HashData(bytes));
            if (!string.Equals(digest, row.MD5, StringComparison.OrdinalIgnoreCase)) yield return $"{row.File}: MD5 {digest}, the list says {row.MD5}";
        }
    }

    static void VerifyHotFix(string bundlePath, string publicKeyPem, List<string> problems)
    {
        if (!AssetBundle.TryLoadFromMemory(File.ReadAllBytes(bundlePath), HotFixBundleName, out var bundle, out var error))
        {
            problems.Add($"{HotFixBundleName}: cannot be opened: {error}");
            return;
        }
        try
        {
            var assembly = bundle!.LoadAsset<TextAsset>(Path.GetFileNameWithoutExtension(ContentLayout.HotFixAssemblyPath));
            var signature = bundle.LoadAsset<TextAsset>(ContentLayout.HotFixSignatureAssetName);
            if (assembly is null) problems.Add($"{HotFixBundleName}: holds no hot-fix assembly");
            else if (signature is null) problems.Add($"{HotFixBundleName}: the hot-fix assembly is not signed, so no client runs it");
            else if (!ContentSignature.Verify(assembly.bytes, signature.bytes, publicKeyPem)) problems.Add($"{HotFixBundleName}: the hot-fix assembly's signature does not verify with this public key");
        }
        finally
        {
            bundle!.Unload(true);
        }
    }
}
