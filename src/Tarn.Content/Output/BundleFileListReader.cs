using System.Globalization;
using System.Text;

namespace Tarn.Content.Output;

/// <summary>One row of a bundle file list: the file's relative name, its MD5 digest as hex and its size in bytes.</summary>
public readonly record struct BundleFileListRow(string File, string MD5, long Size);

/// <summary>A bundle file list as read: the header's resource version and text, and the rows in file order.</summary>
public sealed record BundleFileList(int Version, string VersionText, IReadOnlyList<BundleFileListRow> Rows);

/// <summary>
/// Reads "ABFiles.txt" as <see cref="BundleFileListWriter"/> writes it, for tools that check or replay a published set
/// (the client has its own reader). A malformed line is an error naming its line number.
/// </summary>
public static class BundleFileListReader
{
    public static BundleFileList Read(ReadOnlySpan<byte> bytes)
    {
        string[] lines = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).Split('\n');
        string[] header = lines[0].TrimEnd('\r').Split('|', 2);
        if (header.Length != 2 || !int.TryParse(header[0], NumberStyles.None, CultureInfo.InvariantCulture, out int version))
        {
            throw new FormatException("Line 1 of the bundle file list is not a 'version|text' header.");
        }

        var rows = new List<BundleFileListRow>(lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            string[] cells = line.Split('|');
            if (cells.Length != 3 || cells[0].Length == 0 || !IsSafeRelativeName(cells[0]) || cells[1].Length != 32
                || !cells[1].All(Uri.IsHexDigit) || !long.TryParse(cells[2], NumberStyles.None, CultureInfo.InvariantCulture, out long size))
            {
                throw new FormatException($"Line {i + 1} of the bundle file list is not a 'file|md5|size' row with a safe relative file name.");
            }
            rows.Add(new BundleFileListRow(cells[0], cells[1], size));
        }
        return new BundleFileList(version, header[1], rows);
    }

    // The same rule the client applies: relative, forward slashes, no "..", no colon or control characters.
    static bool IsSafeRelativeName(string name) =>
        !name.StartsWith('/') && !name.Contains('\\') && !name.Contains(':') && !name.Any(char.IsControl)
        && !name.Split('/').Any(segment => segment is "" or "." or "..");
}
