namespace Tarn.Content.Config;

/// <summary>
/// The type of a CSV column, written after its name in the header row ("id:int"); a name alone is text.
/// Empty cells of every type but text are NULL; an empty text cell is the empty text.
/// </summary>
public enum ConfigColumnType
{
    /// <summary>"text": stored as TEXT as written.</summary>
    Text,

    /// <summary>"int": a 64-bit signed decimal, stored as INTEGER.</summary>
    Int,

    /// <summary>"float": a finite decimal number ("1.5", "2e3"), stored as REAL.</summary>
    Float,

    /// <summary>"bool": true, false, 1 or 0 (any case), stored as INTEGER 1 or 0.</summary>
    Bool,

    /// <summary>"json": a JSON value checked when the table is built, stored as TEXT (list, array and language cells).</summary>
    Json,
}
