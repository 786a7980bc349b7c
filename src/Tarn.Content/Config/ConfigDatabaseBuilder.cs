/*
 * Build opens one in-memory connection and passes it through the steps: Create fills each table,
 * Run executes each script, HasSchema refuses an empty result and CopyOut returns the file's
 * bytes. Scripts come after the tables, so they can query and index the rows. A failing script
 * statement throws ConfigSourceException with its position, while failures of the builder's own
 * SQL go through Check and become InvalidOperationException. Either one abandons the whole
 * database, as nothing is kept outside the connection.
 */
using System.Text;
using SQLitePCL;

namespace Tarn.Content.Config;

/// <summary>
/// Builds the configuration database file: the CSV tables in the order given, each with its rows in file order, then
/// the SQL scripts in the order given. The same input gives the same bytes: the database is assembled in memory with
/// a fixed page size and copied compactly into a fresh file (VACUUM INTO), and SQLite writes no time into its files.
/// </summary>
public static class ConfigDatabaseBuilder
{
    public const int PageSize = 4096;

    /// <summary>
    /// Selects the native SQLite library; the raw calls fail without it. As a static constructor it
    /// runs once, before the first Build.
    /// </summary>
    static ConfigDatabaseBuilder() => Batteries_V2.Init();

    public static byte[] Build(IReadOnlyList<ConfigTable> tables, IReadOnlyList<ConfigSqlScript> scripts)
    {
        ArgumentNullException.ThrowIfNull(tables);
        ArgumentNullException.ThrowIfNull(scripts);
        Check(raw.sqlite3_open(":memory:", out var db), null, "open an in-memory database");
        using (db)
        {
            // Page size and encoding take effect only while the database is still empty, so this
            // has to precede the first CREATE TABLE.
            Execute(db, $"PRAGMA page_size = {PageSize}; PRAGMA encoding = 'UTF-8'; PRAGMA auto_vacuum = NONE;");
            // One transaction around the tables saves a commit per row. It is closed before the
            // scripts, which may then open their own.
            Execute(db, "BEGIN");
            foreach (var table in tables) Create(db, table);
            Execute(db, "COMMIT");
            foreach (var script in scripts) Run(db, script);
            if (!HasSchema(db)) throw new InvalidOperationException("The tables folder defines no table, view or index: the database would be empty.");
            return CopyOut(db);
        }
    }

    /// <summary>
    /// Each row must hold one value per column, in column order. Values must already be null, long,
    /// double or string, so a bool arrives as a long of 1 or 0.
    /// </summary>
    static void Create(sqlite3 db, ConfigTable table)
    {
        var columns = string.Join(", ", table.Columns.Select(c => $"{Quote(c.Name)} {c.SqlType}"));
        Execute(db, $"CREATE TABLE {Quote(table.Name)} ({columns})");
        var insert = $"INSERT INTO {Quote(table.Name)} VALUES ({string.Join(", ", table.Columns.Select(_ => "?"))})";
        Check(raw.sqlite3_prepare_v2(db, insert, out var statement), db, "prepare the rows of " + table.Name);
        using (statement)
        {
            foreach (var row in table.Rows)
            {
                for (var i = 0; i < row.Length; i++)
                {
                    // SQLite numbers parameters from 1, hence i + 1.
                    var bound = row[i] switch
                    {
                        null => raw.sqlite3_bind_null(statement, i + 1),
                        long integer => raw.sqlite3_bind_int64(statement, i + 1, integer),
                        double real => raw.sqlite3_bind_double(statement, i + 1, real),
                        string text => raw.sqlite3_bind_text(statement, i + 1, text),
                        var other => throw new ArgumentException($"A cell of {table.Name} holds a {other.GetType().Name}, which is not a stored value."),
                    };
                    Check(bound, db, "bind a cell of " + table.Name);
                }
                Check(raw.sqlite3_step(statement), db, "insert a row of " + table.Name, raw.SQLITE_DONE);
                // Makes the statement ready for the next row. Reset keeps the old bindings, which
                // is why a null cell is bound explicitly above.
                raw.sqlite3_reset(statement);
            }
        }
    }

    /// <summary>Runs every statement of the script; a failing statement is named by the line and column it starts at.</summary>
    static void Run(sqlite3 db, ConfigSqlScript script)
    {
        ReadOnlySpan<byte> sql = script.Sql;
        // Drops a UTF-8 byte order mark, which is not SQL. It happens before "all" is taken, so
        // the mark doesn't shift reported columns.
        if (sql.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) sql = sql[3..];
        var all = sql;
        while (!sql.IsEmpty)
        {
            // The offset comes from what is left: with 100 bytes in all and 60 remaining, the
            // statement starts at 40.
            var start = all.Length - sql.Length;
            // Prepare compiles just the first statement and returns the rest as tail. Each
            // statement runs before the next is compiled, so a script can use a table it has just
            // created.
            var result = raw.sqlite3_prepare_v2(db, sql, out var statement, out var tail);
            using (statement)
            {
                // Tested before the null check below, because a failed prepare yields no statement
                // either and would pass for the end of the script.
                if (result != raw.SQLITE_OK) throw Failed(db, script.File, all, start);
                if (statement is null || statement.IsInvalid) break; // only white space or comments were left
                int step;
                while ((step = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
                {
                }
                if (step != raw.SQLITE_DONE) throw Failed(db, script.File, all, start);
            }
            sql = tail;
        }
        if (raw.sqlite3_get_autocommit(db) == 0)
            throw new ConfigSourceException(script.File, 1 + all.Count((byte)'\n'), 1, "the script ends inside a transaction (BEGIN without COMMIT)");
    }

    static ConfigSourceException Failed(sqlite3 db, string file, ReadOnlySpan<byte> sql, int offset)
    {
        offset = SkipSpaceAndComments(sql, offset);
        var line = 1 + sql[..offset].Count((byte)'\n');
        var lineStart = sql[..offset].LastIndexOf((byte)'\n') + 1;
        var column = 1 + Encoding.UTF8.GetCharCount(sql[lineStart..offset]);
        return new ConfigSourceException(file, line, column, raw.sqlite3_errmsg(db).utf8_to_string());
    }

    /// <summary>
    /// A statement's text begins right after the previous semicolon, so without this an error would
    /// point at the blank lines or comments before it. An unclosed comment runs to the end of the
    /// script.
    /// </summary>
    static int SkipSpaceAndComments(ReadOnlySpan<byte> sql, int i)
    {
        while (i < sql.Length)
        {
            if (sql[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
            else if (sql[i..].StartsWith("--"u8)) i = sql[i..].IndexOf((byte)'\n') is var end and >= 0 ? i + end + 1 : sql.Length;
            else if (sql[i..].StartsWith("/*"u8)) i = sql[(i + 2)..].IndexOf("*/"u8) is var end and >= 0 ? i + 2 + end + 2 : sql.Length;
            else break;
        }
        return Math.Min(i, sql.Length);
    }

    static bool HasSchema(sqlite3 db)
    {
        Check(raw.sqlite3_prepare_v2(db, "SELECT count(*) FROM sqlite_master", out var statement), db, "count the schema");
        using (statement)
        {
            Check(raw.sqlite3_step(statement), db, "count the schema", raw.SQLITE_ROW);
            return raw.sqlite3_column_int(statement, 0) > 0;
        }
    }

    /// <summary>
    /// VACUUM INTO writes to a file, not to memory, and refuses one that already has content; the
    /// random name avoids that. The statement is disposed before the file is read, and the file is
    /// deleted on failure too. Delete accepts a file that was never created.
    /// </summary>
    static byte[] CopyOut(sqlite3 db)
    {
        var path = Path.Combine(Path.GetTempPath(), "tarn-config-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            Check(raw.sqlite3_prepare_v2(db, "VACUUM INTO ?", out var statement), db, "prepare the copy");
            using (statement)
            {
                Check(raw.sqlite3_bind_text(statement, 1, path), db, "bind the copy's path");
                Check(raw.sqlite3_step(statement), db, "copy the database into " + path, raw.SQLITE_DONE);
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    static void Execute(sqlite3 db, string sql) => Check(raw.sqlite3_exec(db, sql), db, "run " + sql);

    /// <summary>
    /// Steps pass SQLITE_DONE or SQLITE_ROW as expected, because a successful step does not return
    /// SQLITE_OK. Without a connection, as when opening, only the number can be reported.
    /// </summary>
    static void Check(int result, sqlite3? db, string what, int expected = raw.SQLITE_OK)
    {
        if (result == expected) return;
        var message = db is null ? $"SQLite error {result}" : raw.sqlite3_errmsg(db).utf8_to_string();
        throw new InvalidOperationException($"Could not {what}: {message}");
    }

    /// <summary>
    /// Doubles inner quotes, so the name a"b becomes "a""b". Table and column names can then hold
    /// spaces or SQL keywords.
    /// </summary>
    static string Quote(string identifier) => "\"" + identifier.Replace("\"", "\"\"") + "\"";
}
