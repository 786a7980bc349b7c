using System.Text;
using SQLitePCL;

/// <summary>SQL text with its arguments, run on a connection; rows become records by column position.</summary>
public sealed class SQLiteCommand
{
    readonly SQLiteConnection connection;
    readonly List<object?> bindings = [];

    internal SQLiteCommand(SQLiteConnection connection, string commandText)
    {
        this.connection = connection;
        CommandText = commandText;
    }

    public string CommandText { get; set; }

    public void Bind(object? value) => bindings.Add(value);

    /// <summary>One record per result row; the i-th result column fills the i-th mapped property.</summary>
    public List<object> ExecuteQuery(Type type)
    {
        var result = new List<object>();
        var mapping = connection.GetMapping(type);
        TraceQuery();
        lock (connection.SyncObject)
        {
            var statement = Prepare();
            try
            {
                var columns = mapping.Columns;
                var count = Math.Min(raw.sqlite3_column_count(statement), columns.Length);
                var ticks = connection.StoreDateTimeAsTicks;
                while (raw.sqlite3_step(statement) == raw.SQLITE_ROW)
                {
                    var record = CreateRecord(mapping);
                    Fill(mapping, record, statement, count, ticks);
                    result.Add(record);
                }
            }
            finally
            {
                statement.Dispose();
            }
        }
        return result;
    }

    public List<T> ExecuteQuery<T>() => ExecuteQuery(typeof(T)).ConvertAll(static o => (T)o);

    /// <summary>The first row as a record, or null when there is none; a failing step raises the database's message.</summary>
    public object? ExecuteQueryOne(Type type)
    {
        TraceQuery();
        lock (connection.SyncObject)
        {
            var statement = Prepare();
            try
            {
                var mapping = connection.GetMapping(type);
                var step = raw.sqlite3_step(statement);
                if (step == raw.SQLITE_DONE) return null;
                if (step != raw.SQLITE_ROW) throw SQLiteException.From(connection.Handle, step);
                var record = CreateRecord(mapping);
                Fill(mapping, record, statement, Math.Min(raw.sqlite3_column_count(statement), mapping.Columns.Length), connection.StoreDateTimeAsTicks);
                return record;
            }
            finally
            {
                statement.Dispose();
            }
        }
    }

    public T? ExecuteQueryOne<T>() where T : class => (T?)ExecuteQueryOne(typeof(T));

    /// <summary>
    /// One record of <typeparamref name="T"/> per result row, read by the value reader (<see cref="ConfigUtils"/>) from
    /// the row's cells as text: the i-th result column fills the i-th public field in declaration order, so "1_2;3_4"
    /// becomes a list of integer arrays, a language key a "Lang" field, and a bool column's 1 or 0 a bool. A NULL cell
    /// is no text. Records of hot-fix types are created through the script domain, as by <c>ConfigUtils.ToObject</c>.
    /// </summary>
    public List<T> ExecuteRecords<T>()
    {
        var result = new List<T>();
        TraceQuery();
        lock (connection.SyncObject)
        {
            var statement = Prepare();
            try
            {
                var cells = new string?[raw.sqlite3_column_count(statement)];
                int step;
                while ((step = raw.sqlite3_step(statement)) == raw.SQLITE_ROW)
                {
                    for (var i = 0; i < cells.Length; i++)
                        cells[i] = raw.sqlite3_column_type(statement, i) == raw.SQLITE_NULL ? null : raw.sqlite3_column_text(statement, i).utf8_to_string();
                    try
                    {
                        result.Add((T)ConfigUtils.ReadValue(typeof(T), cells!, ConfigUtils.appDomain));
                    }
                    catch (Exception e) when (e is FormatException or ArgumentException)
                    {
                        throw new InvalidDataException($"Query \"{CommandText}\", row {result.Count + 1}: {e.Message}", e);
                    }
                }
                if (step != raw.SQLITE_DONE) throw SQLiteException.From(connection.Handle, step);
            }
            finally
            {
                statement.Dispose();
            }
        }
        return result;
    }

    /// <summary>The first column of the first row, or the default when there is no row.</summary>
    public T ExecuteScalar<T>()
    {
        TraceQuery();
        lock (connection.SyncObject)
        {
            var statement = Prepare();
            try
            {
                var step = raw.sqlite3_step(statement);
                if (step == raw.SQLITE_DONE) return default!;
                if (step != raw.SQLITE_ROW) throw SQLiteException.From(connection.Handle, step);
                if (raw.sqlite3_column_type(statement, 0) == raw.SQLITE_NULL) return default!;
                return ScalarReader<T>.Read(statement, 0, connection.StoreDateTimeAsTicks);
            }
            finally
            {
                statement.Dispose();
            }
        }
    }

    /// <summary>A new record of the mapping's type from the instance factory; a failure names the table and the type.</summary>
    static object CreateRecord(TableMapping mapping)
    {
        try
        {
            return SQLiteConnection.InstanceFactory(mapping.MappedType)
                ?? throw new InvalidOperationException("the instance factory gave none");
        }
        catch (Exception e) when (e is not SQLiteException)
        {
            throw new InvalidOperationException($"Table \"{mapping.TableName}\": a record of {mapping.MappedType.FullName} cannot be created: {e.Message}", e);
        }
    }

    /// <summary>Assigns result column i to mapped column i; a value that cannot be read or assigned names the table and the column.</summary>
    static void Fill(TableMapping mapping, object record, sqlite3_stmt statement, int count, bool datesAsTicks)
    {
        var columns = mapping.Columns;
        for (var i = 0; i < count; i++)
        {
            try
            {
                columns[i].Reader(record, statement, i, datesAsTicks);
            }
            catch (Exception e) when (e is not (SQLiteException or NotSupportedException))
            {
                throw new InvalidDataException(
                    $"Table \"{mapping.TableName}\", result column {i} into {mapping.MappedType.FullName}.{columns[i].PropertyName} ({columns[i].ColumnType.Name}): {e.Message}", e);
            }
        }
    }

    sqlite3_stmt Prepare()
    {
        var db = connection.Handle;
        var result = raw.sqlite3_prepare_v2(db, CommandText, out var statement);
        if (result != raw.SQLITE_OK)
        {
            statement?.Dispose();
            throw SQLiteException.From(db, result);
        }
        var index = 1;
        foreach (var value in bindings) BindValue(db, statement, index++, value);
        return statement;
    }

    static void BindValue(sqlite3 db, sqlite3_stmt statement, int index, object? value)
    {
        var result = value switch
        {
            null => raw.sqlite3_bind_null(statement, index),
            string s => raw.sqlite3_bind_text(statement, index, s),
            int or short or sbyte or byte or ushort => raw.sqlite3_bind_int(statement, index, Convert.ToInt32(value)),
            bool b => raw.sqlite3_bind_int(statement, index, b ? 1 : 0),
            long or uint => raw.sqlite3_bind_int64(statement, index, Convert.ToInt64(value)),
            float or double or decimal => raw.sqlite3_bind_double(statement, index, Convert.ToDouble(value)),
            byte[] bytes => raw.sqlite3_bind_blob(statement, index, bytes),
            TimeSpan span => raw.sqlite3_bind_int64(statement, index, span.Ticks),
            DateTime date => raw.sqlite3_bind_text(statement, index, date.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture)),
            Guid guid => raw.sqlite3_bind_text(statement, index, guid.ToString()),
            Enum e => raw.sqlite3_bind_int64(statement, index, Convert.ToInt64(e)),
            _ => throw new NotSupportedException($"Cannot bind a value of type {value.GetType()} to parameter {index}."),
        };
        if (result != raw.SQLITE_OK && result != raw.SQLITE_RANGE) throw SQLiteException.From(db, result);
    }

    void TraceQuery()
    {
        if (connection.Trace) connection.Tracer?.Invoke("Executing Query: " + this);
    }

    public override string ToString()
    {
        var text = new StringBuilder(CommandText);
        for (var i = 0; i < bindings.Count; i++) text.Append(" [").Append(i).Append("]=").Append(bindings[i]);
        return text.ToString();
    }

    static class ScalarReader<T>
    {
        public static readonly Func<sqlite3_stmt, int, bool, T> Read = (Func<sqlite3_stmt, int, bool, T>)ValueReaders.For(typeof(T));
    }
}
