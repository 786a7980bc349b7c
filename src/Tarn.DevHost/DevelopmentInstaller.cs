using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using Tarn.Player.Sdk;

namespace Tarn.DevHost;

/// <summary>
/// A stand-in installer package of the next application version, written beside the published set, so that the
/// update's installer road (offer, download, digest check, hand-over) can be walked on the desktop. It is a ZIP
/// archive with a manifest naming the package and its version, and filler in place of the code.
/// </summary>
public sealed record DevelopmentInstaller(string RelativeName, string AppVersion, string Md5, long Length)
{
    public const string FolderName = "Installer";
    public const string PackageName = "com.tarn.game";
    const int FillerBytes = 32 * 1024;

    /// <summary>Writes the package of the version after <paramref name="currentAppVersion"/> into the published set's folder.</summary>
    public static DevelopmentInstaller Write(string publishedDirectory, string currentAppVersion)
    {
        var version = NextVersion(currentAppVersion);
        var relative = RelativeNameFor(currentAppVersion);
        var path = Path.Combine(publishedDirectory, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        byte[] bytes;
        using (var buffer = new MemoryStream())
        {
            using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            {
                WriteEntry(archive, InstallerPackage.ManifestEntry, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string>
                {
                    [InstallerPackage.PackageKey] = PackageName,
                    [InstallerPackage.VersionKey] = version,
                }), CompressionLevel.Optimal);
                var filler = new byte[FillerBytes];
                new Random(16).NextBytes(filler);
                WriteEntry(archive, "classes.dex", filler, CompressionLevel.NoCompression);
            }
            bytes = buffer.ToArray();
        }
        // Left alone when it is already there: a file being served is not rewritten under a client.
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) File.WriteAllBytes(path, bytes);
        return new DevelopmentInstaller(relative, version, Convert.ToHexStringLower(MD5.HashData(bytes)), bytes.LongLength);
    }

    /// <summary>Where, inside the published set's folder, the package of the version after <paramref name="currentAppVersion"/> is served from.</summary>
    public static string RelativeNameFor(string currentAppVersion) => $"{FolderName}/tarn-{NextVersion(currentAppVersion)}.apk";

    static void WriteEntry(ZipArchive archive, string name, byte[] content, CompressionLevel level)
    {
        var entry = archive.CreateEntry(name, level);
        // A fixed time keeps the package's bytes, and so its digest, the same from run to run.
        entry.LastWriteTime = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        using var stream = entry.Open();
        stream.Write(content);
    }

    /// <summary>
    /// A version text the version check takes for newer, as it compares them (text order): the last number one higher
    /// ("1.0.0" → "1.0.1") when that orders after, else ".1" appended ("1.0.9" → "1.0.9.1", since "1.0.10" orders before).
    /// </summary>
    public static string NextVersion(string version)
    {
        ArgumentNullException.ThrowIfNull(version);
        var dot = version.LastIndexOf('.');
        if (int.TryParse(version.AsSpan(dot + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            var raised = version[..(dot + 1)] + (number + 1).ToString(CultureInfo.InvariantCulture);
            if (string.CompareOrdinal(version, raised) < 0) return raised;
        }
        return version + ".1";
    }
}
