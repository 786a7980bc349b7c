namespace Tarn.Engine.Bundles;

/// <summary>
/// Where a published file is found below its content address: by its name, which always holds the newest bytes, or
/// by its digest ("by-md5/{md5}/{name}"), which holds the bytes of one list and never changes once published, so no
/// cache, CDN or proxy between the server and a player can hand out old bytes for a new list.
/// </summary>
public static class BundleAddress
{
    /// <summary>The folder of the copies published under their digests.</summary>
    public const string DigestFolder = "by-md5";

    /// <summary>The folder of the patches between versions of a file.</summary>
    public const string PatchFolder = "patches";

    /// <summary>The digest address of a file; null unless the digest is 32 hexadecimal digits (the list's MD5).</summary>
    public static string? ByDigest(string name, string md5)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(md5);
        if (!IsDigest(md5)) return null;
        return string.Concat(DigestFolder, "/", md5.ToLowerInvariant(), "/", name);
    }

    /// <summary>"patches/{to md5}/{from md5}/{name}.zst", the patch from one version of a file to another; null unless both digests are 32 hexadecimal digits.</summary>
    public static string? Patch(string name, string fromMd5, string toMd5)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!IsDigest(fromMd5) || !IsDigest(toMd5) || name.Length == 0 || name.StartsWith('/') || name.Contains("..", StringComparison.Ordinal) || name.Contains('\\')) return null;
        return string.Concat(PatchFolder, "/", toMd5.ToLowerInvariant(), "/", fromMd5.ToLowerInvariant(), "/", name, ".zst");
    }

    /// <summary>The digest copy a patch leads to ("by-md5/{to md5}/{name}"), from the patch's address; null for any other name.</summary>
    public static string? TargetOfPatch(string patchAddress)
    {
        var parts = patchAddress.Split('/', 4);
        if (parts.Length != 4 || parts[0] != PatchFolder || !parts[3].EndsWith(".zst", StringComparison.Ordinal)) return null;
        return ByDigest(parts[3][..^".zst".Length], parts[1]);
    }

    static bool IsDigest(string? md5) => md5 is { Length: 32 } && md5.All(char.IsAsciiHexDigit);
}
