/*
 * Loads a database from a byte array, runs one query on it and returns the rows, so a test can
 * check what was really stored. Query writes the bytes to a temporary file, opens that read-only,
 * steps through the statement, then closes statement and connection before deleting the file.
 */
using SQLitePCL;

namespace Tarn.Content.Tests.Config;

/// <summary>Reads a built database back through the SQLite library itself.</summary>
static class SqliteReader
{
    /// <summary>
    /// The native provider must be registered before the first raw call; a static constructor
    /// guarantees that without callers doing anything.
    /// </summary>
    static SqliteReader() => Batteries_V2.Init();

    /// <summary>Every row of the query, each cell as stored: long, double, string or null.</summary>
    public static List<object?[]> Query(byte[] database, string sql)
    {
        // The GUID keeps tests that run side by side off each other's file.
        var path = Path.Combine(Path.GetTempPath(), "tarn-contentx-read-" + Guid.NewGuid().ToString("N") + ".db");
        File.WriteAllBytes(path, database);
        try
        {
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READONLY, null));
            using (db)
            {
                Assert.Equal(raw.SQLITE_OK, raw.sqlite3_prepare_v2(db, sql, out var statement));
                using (statement)
                {
                    var rows = new List<object?[]>();
                    while (raw.sqlite3_step(statement) == raw.SQLITE_ROW)
                    {
                        var row = new object?[raw.sqlite3_column_count(statement)];
                        for (var i = 0; i < row.Length; i++)
                        {
                            // Picks the getter by the cell's own storage class, not the column's
                            // declared type; NULL and blob cells both come back as null.
                            row[i] = raw.sqlite3_column_type(statement, i) switch
                            {
                                raw.SQLITE_INTEGER => raw.sqlite3_column_int64(statement, i),
                                raw.SQLITE_FLOAT => raw.sqlite3_column_double(statement, i),
                                raw.SQLITE_TEXT => raw.sqlite3_column_text(statement, i).utf8_to_string(),
                                _ => null,
                            };
                        }
                        rows.Add(row);
                    }
                    return rows;
                }
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}
