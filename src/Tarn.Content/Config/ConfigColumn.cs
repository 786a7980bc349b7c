namespace Tarn.Content.Config;

/// <summary>One column of a CSV table: its name and type from the header cell "name:type".</summary>
public sealed record ConfigColumn(string Name, ConfigColumnType Type)
{
    public const char TypeSeparator = ':';

    static readonly Dictionary<string, ConfigColumnType> TypeNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["text"] = ConfigColumnType.Text,
        ["int"] = ConfigColumnType.Int,
        ["float"] = ConfigColumnType.Float,
        ["bool"] = ConfigColumnType.Bool,
        ["json"] = ConfigColumnType.Json,
    };

    /// <summary>The SQLite type written in the table's definition.</summary>
    public string SqlType => Type switch
    {
        ConfigColumnType.Int or ConfigColumnType.Bool => "INTEGER",
        ConfigColumnType.Float => "REAL",
        _ => "TEXT",
    };

    /// <summary>Reads a header cell; the reason is set when the cell is not a valid column.</summary>
    public static ConfigColumn? Parse(string headerCell, out string? reason)
    {
        var separator = headerCell.IndexOf(TypeSeparator);
        var name = (separator < 0 ? headerCell : headerCell[..separator]).Trim();
        var typeName = separator < 0 ? "text" : headerCell[(separator + 1)..].Trim();
        if (name.Length == 0)
        {
            reason = "the column has no name";
            return null;
        }
        if (!TypeNames.TryGetValue(typeName, out var type))
        {
            reason = $"the column '{name}' has the unknown type '{typeName}'; known types: {string.Join(", ", TypeNames.Keys)}";
            return null;
        }
        reason = null;
        return new ConfigColumn(name, type);
    }
}
