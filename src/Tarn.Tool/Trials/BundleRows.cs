using System.Globalization;
using System.Security.Cryptography;

namespace Tarn.Tool.Trials;

/// <summary>A bundle list ("ABFiles.txt") as the trials read it: the header version and each row's digest, size and location.</summary>
public sealed record BundleRows(int Version, IReadOnlyDictionary<string, BundleRows.Row> Files)
{
    public const string ListName = "ABFiles.txt";

    /// <summary>One row; <see cref="Packaged"/> is true for a row the client loads from its packaged set.</summary>
    public sealed record Row(string File, string MD5, long Size, bool Packaged);

    /// <summary>The list at the path, or null when it is missing or cannot be read.</summary>
    public static BundleRows? Read(string path)
    {
        string[] lines;
        try
        {
            if (!System.IO.File.Exists(path)) return null;
            lines = System.IO.File.ReadAllText(path).Split('\n');
        }
        catch (IOException)
        {
            return null;
        }
        var header = lines[0].Split('|');
        if (header.Length < 2 || !int.TryParse(header[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var version)) return null;
        var rows = new Dictionary<string, Row>(StringComparer.Ordinal);
        foreach (var line in lines.Skip(1))
        {
            var fields = line.Split('|');
            if (fields.Length <= 2) continue;
            if (!long.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out var size)) return null;
            rows[fields[0]] = new Row(fields[0], fields[1], size, fields.Length == 5 && fields[3] == "True");
        }
        return new BundleRows(version, rows);
    }

    /// <summary>Whether the file at the path has the row's size and digest.</summary>
    public static bool Matches(string path, Row row)
    {
        try
        {
            var info = new FileInfo(path);
            // A link is never a file of the set, whatever it points to.
            if (!info.Exists || info.LinkTarget is not null || info.Length != row.Size) return false;
            using var stream = info.OpenRead();
            return string.Equals(Convert.ToHexStringLower(MD5.HashData(stream)), row.MD5, StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
