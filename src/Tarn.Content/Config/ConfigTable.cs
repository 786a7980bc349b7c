/*
 * Turns the bytes of one CSV file into a typed table held in memory, or throws a
 * ConfigSourceException at the first place that does not fit. FromCsv lets CsvReader split the
 * text, parses the header cells into columns, then hands each later cell with its column to
 * Convert. The constructor is private and FromCsv checks row lengths, so a row's values line up
 * with Columns by index. ConfigTablesSource.Read gathers the tables and later passes them on to be
 * built into the database.
 */
using System.Globalization;
using System.Text.Json;

namespace Tarn.Content.Config;

/// <summary>
/// A table read from a CSV file: named after the file, columns from the header row, then the rows in file order with
/// every cell converted to the value it is stored as (text, long, double or null).
/// </summary>
public sealed class ConfigTable
{
    ConfigTable(string name, IReadOnlyList<ConfigColumn> columns, IReadOnlyList<object?[]> rows)
    {
        Name = name;
        Columns = columns;
        Rows = rows;
    }

    public string Name { get; }

    public IReadOnlyList<ConfigColumn> Columns { get; }

    public IReadOnlyList<object?[]> Rows { get; }

    /// <param name="name">The table's name (the file's name without ".csv").</param>
    /// <param name="file">The file's name used in errors.</param>
    public static ConfigTable FromCsv(string name, byte[] data, string file)
    {
        if (name.StartsWith("sqlite_", StringComparison.OrdinalIgnoreCase))
            throw new ConfigSourceException(file, 1, 1, $"the table name '{name}' is reserved by SQLite (names starting with \"sqlite_\")");
        var rows = CsvReader.Read(data, file);
        // CsvReader skips empty lines, so a file of nothing but line breaks arrives here with no
        // rows, just like an empty file.
        if (rows.Count == 0) throw new ConfigSourceException(file, 1, 1, "the file has no header row of column names");

        var columns = new List<ConfigColumn>();
        foreach (var cell in rows[0])
        {
            var column = ConfigColumn.Parse(cell.Value, out var reason) ?? throw new ConfigSourceException(file, cell.Line, cell.Column, reason!);
            // With "Id" already in the list, a later "ID" is refused, and the error points at that
            // second cell.
            if (columns.Any(c => string.Equals(c.Name, column.Name, StringComparison.OrdinalIgnoreCase)))
                throw new ConfigSourceException(file, cell.Line, cell.Column, $"the column name '{column.Name}' is used twice (column names ignore case)");
            columns.Add(column);
        }

        var values = new List<object?[]>(rows.Count - 1);
        foreach (var row in rows.Skip(1))
        {
            if (row.Length != columns.Count)
            {
                // Points at the first surplus cell, or at the last cell present when the row is
                // short. With 3 columns, a row of 5 reports column 4 and a row of 2 reports column
                // 2. Rows from CsvReader hold at least one cell, so row[^1] exists.
                var at = row.Length > columns.Count ? row[columns.Count] : row[^1];
                throw new ConfigSourceException(file, row[0].Line, at.Column, $"the row has {row.Length} cells but the header names {columns.Count} columns");
            }
            var converted = new object?[row.Length];
            for (var i = 0; i < row.Length; i++) converted[i] = Convert(row[i], columns[i], file);
            values.Add(converted);
        }
        return new ConfigTable(name, columns, values);
    }

    static object? Convert(CsvCell cell, ConfigColumn column, string file)
    {
        var text = cell.Value;
        // This test must stay ahead of the empty check: an empty text cell is stored as "", while
        // an empty cell of another type becomes null.
        if (column.Type == ConfigColumnType.Text) return text;
        if (text.Length == 0) return null;
        switch (column.Type)
        {
            // Only a leading sign is allowed, so "-5" passes while "5.0", "1,000" and " 5" fail
            // the guard and reach the default case.
            case ConfigColumnType.Int when long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var integer):
                return integer;
            // A value too large for a double, such as "1e400", parses to infinity, so the finite
            // check is what turns it away.
            case ConfigColumnType.Float when double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var real) && double.IsFinite(real):
                return real;
            case ConfigColumnType.Bool when text.Equals("true", StringComparison.OrdinalIgnoreCase) || text == "1":
                return 1L;
            case ConfigColumnType.Bool when text.Equals("false", StringComparison.OrdinalIgnoreCase) || text == "0":
                return 0L;
            case ConfigColumnType.Json:
                try
                {
                    // Parsing serves only as validation; the cell's text is stored as written,
                    // spacing included.
                    using var _ = JsonDocument.Parse(text);
                    return text;
                }
                catch (JsonException e)
                {
                    throw Mismatch($"is not valid JSON ({e.Message})");
                }
            default:
                throw Mismatch(column.Type switch
                {
                    ConfigColumnType.Int => "is not a whole number in the range of a 64-bit integer",
                    ConfigColumnType.Float => "is not a finite decimal number",
                    _ => "is not true, false, 1 or 0",
                });
        }

        ConfigSourceException Mismatch(string what) =>
            new(file, cell.Line, cell.Column, $"the value '{Shorten(text)}' of the {column.Type.ToString().ToLowerInvariant()} column '{column.Name}' {what}");
    }

    static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "…";
}
