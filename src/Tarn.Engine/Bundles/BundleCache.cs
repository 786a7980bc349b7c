using System.Security.Cryptography;
using Tarn.Engine.Platform;

namespace Tarn.Engine.Bundles;

/// <summary>
/// Bundle files kept by content hash in "BundleCache" under the temporary cache directory. A file is stored only when
/// its bytes match the hash, and is checked again when read, so a damaged cache file is refetched, never opened.
/// </summary>
public static class BundleCache
{
    public const string FolderName = "BundleCache";

    public static string FolderFor(World world) => Path.Combine(AppInfo.For(world).TemporaryCachePath, FolderName);

    /// <summary>The content hash of bundle bytes: 32 lower-case hexadecimal digits of their MD5.</summary>
    public static string HashOf(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));

    /// <summary>Whether a text can serve as a cache key (hexadecimal digits only, so it is a safe file name).</summary>
    public static bool IsValidHash(string? hash) =>
        !string.IsNullOrEmpty(hash) && hash.Length <= 128 && hash.All(char.IsAsciiHexDigit);

    /// <summary>The cached bytes of that hash, or null when absent or damaged (a damaged file is deleted).</summary>
    public static byte[]? TryRead(string folder, string hash)
    {
        var path = Path.Combine(folder, hash.ToLowerInvariant());
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        if (string.Equals(HashOf(data), hash, StringComparison.OrdinalIgnoreCase)) return data;
        Logging.EngineLog.Warning($"Cached bundle '{path}' does not match its hash; it is deleted and the bundle is read from its source again.");
        TryDelete(path);
        return null;
    }

    /// <summary>Stores bytes under their hash when they match it; a failure to write only costs the next start a fetch.</summary>
    public static bool TryStore(string folder, string hash, byte[] data)
    {
        if (!string.Equals(HashOf(data), hash, StringComparison.OrdinalIgnoreCase)) return false;
        var path = Path.Combine(folder, hash.ToLowerInvariant());
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, data);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Deletes every cached bundle.</summary>
    public static void Clear(string folder)
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
