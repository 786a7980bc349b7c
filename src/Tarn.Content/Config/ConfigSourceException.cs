namespace Tarn.Content.Config;

/// <summary>A table source that cannot be built: the file, the 1-based line and column, and what is wrong there.</summary>
public sealed class ConfigSourceException : Exception
{
    public ConfigSourceException(string file, int line, int column, string reason)
        : base($"{file}, line {line}, column {column}: {reason}")
    {
        File = file;
        Line = line;
        Column = column;
        Reason = reason;
    }

    public string File { get; }

    public int Line { get; }

    /// <summary>In a CSV file the cell's position in its row; in an SQL file the character position in the line.</summary>
    public int Column { get; }

    public string Reason { get; }
}
