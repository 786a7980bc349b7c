/*
 * Measures reading a whole SQLite table into Monster objects in three ways. Setup writes a
 * temporary database through a short-lived connection, then opens two long-lived ones: connection
 * serves the query layer and the raw loop, adoConnection serves Dapper. Each benchmark runs the
 * same select and returns the row count. Cleanup closes both connections before deleting the file.
 */
using BenchmarkDotNet.Attributes;
using Dapper;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Tarn.Benchmarks.Config;

/// <summary>Reading 100,000 rows into records: the query layer against Dapper and against a hand-written raw loop.</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    const int Rows = 100_000;
    string path = null!;
    SQLiteConnection connection = null!;
    SqliteConnection adoConnection = null!;

    public sealed class Monster
    {
        public int Id { get; set; }
        public string? Name { get; set; }
        public int Level { get; set; }
        public double Speed { get; set; }
        public long Exp { get; set; }
        public bool Boss { get; set; }
    }

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), "tarn-bench-query.db");
        // A database left by an earlier run would already hold the table and its keys; File.Delete
        // does nothing when the file is absent.
        File.Delete(path);
        using (var setup = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
        {
            var db = setup.Handle;
            // The trailing begin puts the inserts in one transaction, closed by the commit below.
            // Without it, each of the 100,000 inserts would commit on its own and set-up would be
            // far slower.
            raw.sqlite3_exec(db, "create table Monster (Id integer primary key, Name text, Level integer, Speed real, Exp integer, Boss integer); begin;");
            // Row 91, for example, gets Level 1, Speed 45.5, Exp 91000 and Boss 1.
            for (var i = 0; i < Rows; i++)
                raw.sqlite3_exec(db, $"insert into Monster values ({i}, 'monster{i}', {i % 90}, {i * 0.5}, {i * 1000L}, {i % 2})");
            raw.sqlite3_exec(db, "commit;");
        }
        connection = new SQLiteConnection(path);
        adoConnection = new SqliteConnection($"Data Source={path};Mode=ReadOnly");
        adoConnection.Open();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        connection.Dispose();
        adoConnection.Dispose();
        // Disposing a pooled connection can leave its file handle open in the pool, which would
        // make the delete below fail on Windows.
        SqliteConnection.ClearAllPools();
        File.Delete(path);
    }

    [Benchmark(Baseline = true)]
    public int QueryLayer() => connection.CreateCommand("select * from Monster").ExecuteQuery(typeof(Monster)).Count;

    [Benchmark]
    public int DapperOnMicrosoftDataSqlite() => adoConnection.Query<Monster>("select * from Monster").AsList().Count;

    [Benchmark]
    public int HandWrittenRawLoop()
    {
        var list = new List<object>();
        // The column numbers below follow the order in the create table statement, because the
        // query selects *.
        raw.sqlite3_prepare_v2(connection.Handle, "select * from Monster", out var statement);
        using (statement)
        {
            while (raw.sqlite3_step(statement) == raw.SQLITE_ROW)
            {
                // SQLite's text pointer is valid only until the next step, so the name is copied
                // into a string while the row is current.
                list.Add(new Monster
                {
                    Id = raw.sqlite3_column_int(statement, 0),
                    Name = raw.sqlite3_column_text(statement, 1).utf8_to_string(),
                    Level = raw.sqlite3_column_int(statement, 2),
                    Speed = raw.sqlite3_column_double(statement, 3),
                    Exp = raw.sqlite3_column_int64(statement, 4),
                    Boss = raw.sqlite3_column_int(statement, 5) == 1,
                });
            }
        }
        return list.Count;
    }
}
