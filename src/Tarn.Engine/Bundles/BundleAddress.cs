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

    /// <summary>The digest address of a file; null unless the digest is 32 hexadecimal digits (the list's MD5).</summary>
    public static string? ByDigest(string name, string md5)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(md5);
        if (md5.Length != 32 || !md5.All(char.IsAsciiHexDigit)) return null;
        return string.Concat(DigestFolder, "/", md5.ToLowerInvariant(), "/", name);
    }
}
