using System.Globalization;
using System.Security.Cryptography;
using System.Text;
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

        var lines = Encoding.UTF8.GetString(list).Split('\n');
        if (lines.Length == 0 || lines[0].Split('|') is not [var version, _] || !int.TryParse(version, NumberStyles.None, CultureInfo.InvariantCulture, out _))
            problems.Add($"{ContentLayout.FileListName} line 1: not a header \"version|text\"");
        var listed = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            var where = $"{ContentLayout.FileListName} line {i + 1}";
            var fields = lines[i].Split('|');
            if (fields.Length is not (3 or 5) || !long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
            {
                problems.Add($"{where}: not a row \"file|md5|size\"");
                continue;
            }
            var name = fields[0];
            var path = Path.GetFullPath(Path.Combine(root, name));
            if (!path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                problems.Add($"{where}: '{name}' lies outside the set");
                continue;
            }
            listed.Add(name);
            if (!File.Exists(path))
            {
                problems.Add($"{name}: listed but missing");
                continue;
            }
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != size) problems.Add($"{name}: {bytes.Length} bytes, the list says {size}");
            var digest = Convert.ToHexStringLower(MD5.HashData(bytes));
            if (!string.Equals(digest, fields[1], StringComparison.OrdinalIgnoreCase)) problems.Add($"{name}: MD5 {digest}, the list says {fields[1]}");
        }

        if (listed.Contains(HotFixBundleName) && File.Exists(Path.Combine(root, HotFixBundleName)))
            VerifyHotFix(Path.Combine(root, HotFixBundleName), publicKeyPem, problems);
        return problems;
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
