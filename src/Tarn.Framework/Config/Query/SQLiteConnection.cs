using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using SQLitePCL;

[Flags]
public enum SQLiteOpenFlags
{
    ReadOnly = 1,
    ReadWrite = 2,
    Create = 4,
    FullMutex = 0x10000,
}

/// <summary>
/// A connection to an SQLite file with a small object mapping layer: table mappings per record type and commands
/// that read result rows into records by column position.
/// </summary>
public sealed class SQLiteConnection : IDisposable
{
    static readonly ConcurrentDictionary<string, object> locksByPath = new(StringComparer.Ordinal);
    // Weakly keyed by type: the mapping of a hot-fix record type must not keep its unloaded assembly alive.
    readonly ConditionalWeakTable<Type, TableMapping> mappings = [];
    sqlite3? handle;

    static SQLiteConnection() => Batteries_V2.Init();

    public SQLiteConnection(string databasePath, SQLiteOpenFlags openFlags = SQLiteOpenFlags.ReadOnly, bool storeDateTimeAsTicks = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        DatabasePath = databasePath;
        StoreDateTimeAsTicks = storeDateTimeAsTicks;
        var result = raw.sqlite3_open_v2(databasePath, out var db, (int)openFlags, null);
        if (result != raw.SQLITE_OK)
        {
            var message = db is null ? $"SQLite error {result}" : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new SQLiteException(result, $"Could not open database file: {databasePath} ({message})");
        }
        handle = db;
        SyncObject = locksByPath.GetOrAdd(databasePath, static _ => new object());
    }

    /// <summary>Creates records for query results; the script host replaces it so interpreted types can be read.</summary>
    public static Func<Type, object> InstanceFactory { get; set; } = CreateDirectly;

    /// <summary>The factory without a script host: the type's parameterless constructor, public or not.</summary>
    internal static object CreateDirectly(Type type) => Activator.CreateInstance(type, nonPublic: true)!;

    public string DatabasePath { get; }

    public bool StoreDateTimeAsTicks { get; }

    public bool IsOpen => handle is not null;

    /// <summary>When on, every query text is handed to <see cref="Tracer"/> before it runs.</summary>
    public bool Trace { get; set; }

    public Action<string>? Tracer { get; set; }

    internal object SyncObject { get; }

    internal sqlite3 Handle => handle ?? throw new InvalidOperationException($"The connection to {DatabasePath} is closed.");

    /// <summary>The mapping of a record type, built once per type and kept for the connection's life.</summary>
    public TableMapping GetMapping(Type type, CreateFlags createFlags = CreateFlags.None)
    {
        ArgumentNullException.ThrowIfNull(type);
        return mappings.GetValue(type, t => new TableMapping(t, createFlags));
    }

    public TableMapping GetMapping<T>(CreateFlags createFlags = CreateFlags.None) => GetMapping(typeof(T), createFlags);

    /// <summary>A command whose arguments bind, in order, to the text's "?" placeholders.</summary>
    public SQLiteCommand CreateCommand(string cmdText, params object?[] ps)
    {
        ArgumentNullException.ThrowIfNull(cmdText);
        if (handle is null) throw new InvalidOperationException($"Cannot create a command: the connection to {DatabasePath} is closed.");
        var command = new SQLiteCommand(this, cmdText);
        foreach (var p in ps ?? [null]) command.Bind(p);
        return command;
    }

    public List<T> Query<T>(string query, params object?[] args) => CreateCommand(query, args).ExecuteQuery<T>();

    public void Close()
    {
        handle?.Dispose();
        handle = null;
    }

    public void Dispose() => Close();
}
