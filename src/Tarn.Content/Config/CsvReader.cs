using System.Text;

namespace Tarn.Content.Config;

/// <summary>
/// Reads CSV text by RFC 4180: cells separated by commas, rows by CRLF or LF, a cell in double quotes may hold commas,
/// line breaks and doubled quotes (""). A quote inside an unquoted cell, text after a closing quote and a quote left
/// open are errors. Empty lines are skipped, so a final line break adds no row.
/// </summary>
public static class CsvReader
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Decodes UTF-8 (an optional byte-order mark is dropped) and reads the rows.</summary>
    /// <param name="file">The name used in errors.</param>
    public static List<CsvCell[]> Read(byte[] data, string file)
    {
        ArgumentNullException.ThrowIfNull(data);
        var bom = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        string text;
        try
        {
            text = StrictUtf8.GetString(data, bom, data.Length - bom);
        }
        catch (DecoderFallbackException e)
        {
            var at = bom + (e.Index < 0 ? 0 : e.Index);
            var line = 1 + data.AsSpan(0, Math.Min(at, data.Length)).Count((byte)'\n');
            throw new ConfigSourceException(file, line, 1, "the file is not valid UTF-8 text");
        }
        return Read(text, file);
    }

    public static List<CsvCell[]> Read(string text, string file)
    {
        ArgumentNullException.ThrowIfNull(text);
        var rows = new List<CsvCell[]>();
        var row = new List<CsvCell>();
        var cell = new StringBuilder();
        var line = 1;
        var i = 0;
        while (i <= text.Length)
        {
            // At the start of a cell.
            var cellLine = line;
            var column = row.Count + 1;
            cell.Clear();
            var quoted = i < text.Length && text[i] == '"';
            if (quoted)
            {
                i++;
                while (true)
                {
                    if (i >= text.Length) throw new ConfigSourceException(file, cellLine, column, "a quoted cell is not closed before the end of the file");
                    var c = text[i];
                    if (c == '"')
                    {
                        if (i + 1 < text.Length && text[i + 1] == '"')
                        {
                            cell.Append('"');
                            i += 2;
                            continue;
                        }
                        i++;
                        break;
                    }
                    if (c == '\n') line++;
                    cell.Append(c);
                    i++;
                }
                if (i < text.Length && text[i] is not (',' or '\n' or '\r'))
                    throw new ConfigSourceException(file, line, column, "text follows the closing quote of a cell (a quote inside a quoted cell is written \"\")");
            }
            else
            {
                while (i < text.Length && text[i] is not (',' or '\n' or '\r'))
                {
                    if (text[i] == '"') throw new ConfigSourceException(file, line, column, "a quote inside an unquoted cell (quote the whole cell and double the quote)");
                    cell.Append(text[i]);
                    i++;
                }
            }
            row.Add(new CsvCell(cell.ToString(), cellLine, column));

            // After a cell: a separator, a line break or the end.
            if (i < text.Length && text[i] == ',')
            {
                i++;
                continue;
            }
            if (i < text.Length && text[i] == '\r')
            {
                if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                else throw new ConfigSourceException(file, line, column, "a carriage return that does not end a line");
            }
            // An empty line reads as one empty unquoted cell; it is not a row.
            if (!(row.Count == 1 && !quoted && row[0].Value.Length == 0)) rows.Add([.. row]);
            row.Clear();
            i++;
            line++;
        }
        return rows;
    }
}
