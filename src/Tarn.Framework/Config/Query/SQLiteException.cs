using SQLitePCL;

/// <summary>An error reported by the database, with its result code.</summary>
public sealed class SQLiteException(int result, string message) : Exception(message)
{
    public int Result { get; } = result;

    internal static SQLiteException From(sqlite3 db, int result) => new(result, raw.sqlite3_errmsg(db).utf8_to_string() ?? $"SQLite error {result}");
}
