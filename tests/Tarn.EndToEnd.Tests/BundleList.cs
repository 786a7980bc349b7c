using System.Globalization;

namespace Tarn.EndToEnd.Tests;

/// <summary>A bundle file list read the simple way: header version, then rows of name, digest, size and the stored flags.</summary>
internal sealed record BundleList(int Version, IReadOnlyDictionary<string, BundleList.Row> Rows)
{
    public sealed record Row(string File, string MD5, long Size, string[] Extra);

    public static BundleList Load(string path)
    {
        var lines = File.ReadAllLines(path).Where(l => l.Length > 0).ToArray();
        var version = int.Parse(lines[0].Split('|')[0], CultureInfo.InvariantCulture);
        var rows = lines.Skip(1).Select(l => l.Split('|'))
            .Select(f => new Row(f[0], f[1], long.Parse(f[2], CultureInfo.InvariantCulture), f[3..]))
            .ToDictionary(r => r.File, StringComparer.Ordinal);
        return new BundleList(version, rows);
    }
}
