using System.Globalization;

/// <summary>
/// A bundle file list ("ABFiles.txt"): a header with the resource version and a free text, then one row per file.
/// Rows keep the order of the text.
/// </summary>
public sealed class ABResInfo : IDisposable
{
    public int Version;
    public string VersionData = string.Empty;

    /// <summary>The rows by file name, in the order they were added.</summary>
    public readonly OrderedDictionary<string, ABResFile> dicFileInfo = new(StringComparer.Ordinal);

    int lineNumber;

    public ABResInfo() { }

    /// <summary>Parses a list text; rows without their own location take <paramref name="isStreaming"/>.</summary>
    /// <exception cref="FormatException">The header, a number or a flag is malformed, a file name is unsafe, a file is listed twice, or two names cannot lie side by side.</exception>
    public ABResInfo(string fileTxt, bool isStreaming)
    {
        ArgumentNullException.ThrowIfNull(fileTxt);
        var lines = fileTxt.Split('\n');
        var header = lines[0].Split('|');
        if (header.Length < 2 || !int.TryParse(header[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out Version))
            throw new FormatException($"Bundle list header \"{Shorten(lines[0])}\" is not \"version|text\".");
        VersionData = header[1];
        for (var i = 1; i < lines.Length; i++)
        {
            lineNumber = i + 1;
            setFileInfo(lines[i], isStreaming);
        }
        if (BundlePath.Clash(dicFileInfo.Keys) is { } clash) throw new FormatException($"Bundle list rows clash: {clash}.");
    }

    /// <summary>Parses and adds one row; lines of two fields or fewer (empty lines) are skipped.</summary>
    public void setFileInfo(string infoStr, bool isStreaming)
    {
        var fields = infoStr.Split('|');
        if (fields.Length <= 2) return;
        var where = lineNumber > 0 ? $"line {lineNumber}" : "row";
        var row = new ABResFile { File = fields[0], MD5 = fields[1] };
        CheckFileName(row.File, where);
        if (!ulong.TryParse(fields[2], NumberStyles.Integer & ~NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out row.Size))
            throw new FormatException($"Bundle list {where} (\"{row.File}\"): size \"{fields[2]}\" is not an unsigned number.");
        if (fields.Length == 5)
        {
            if (!bool.TryParse(fields[3].Trim(), out row.isStreaming))
                throw new FormatException($"Bundle list {where} (\"{row.File}\"): location flag \"{fields[3]}\" is not True or False.");
            if (!int.TryParse(fields[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out row.Version))
                throw new FormatException($"Bundle list {where} (\"{row.File}\"): version \"{fields[4]}\" is not a number.");
        }
        else
        {
            row.isStreaming = isStreaming;
            row.Version = isStreaming ? Version : 0;
        }
        if (!dicFileInfo.TryAdd(row.File, row))
            throw new FormatException($"Bundle list {where}: \"{row.File}\" is listed twice.");
    }

    /// <summary>A row names a file below the list's folder (<see cref="BundlePath"/>); one that does not makes the whole list invalid.</summary>
    static void CheckFileName(string name, string where)
    {
        if (BundlePath.Problem(name) is { } problem) throw new FormatException($"Bundle list {where}: file name \"{Shorten(name)}\" {problem}.");
    }

    static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "…";

    public void Dispose() => dicFileInfo.Clear();
}
