using System.Globalization;
using System.Text;

namespace Tarn.Content.Output;

/// <summary>
/// Writes the bundle file list "ABFiles.txt": the header "version|text", then one "file|md5|size" row per file, each
/// line ended by LF, UTF-8 without a byte-order mark.
/// </summary>
public static class BundleFileListWriter
{
    public static byte[] Write(int version, string versionText, IEnumerable<(string File, string MD5, long Size)> rows)
    {
        ArgumentNullException.ThrowIfNull(versionText);
        if (versionText.Contains('\n') || versionText.Contains('\r')) throw new ArgumentException("The version text must be one line.", nameof(versionText));
        var text = new StringBuilder();
        text.Append(version.ToString(CultureInfo.InvariantCulture)).Append('|').Append(versionText).Append('\n');
        foreach (var (file, md5, size) in rows)
        {
            if (file.Contains('|') || file.Contains('\n')) throw new ArgumentException($"The file name '{file}' cannot be listed: it contains '|' or a line break.");
            text.Append(file).Append('|').Append(md5).Append('|').Append(size.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return new UTF8Encoding(false).GetBytes(text.ToString());
    }
}
