/*
 * Turns SQLite result cells into typed property values. ColumnReader.Build takes a typed cell
 * reader from ValueReaders.For, joins it to the property's setter in an assigner and returns a
 * single delegate, so the reader is chosen once and SQLiteCommand.Fill just calls the delegate for
 * each cell. ExecuteScalar uses ValueReaders.For directly, without an assigner. Readers expect a
 * statement standing on a row and a cell the caller has already checked for NULL. The JSON options
 * are the only mutable state, shared by the JSON readers.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using SQLitePCL;

/// <summary>
/// Builds, once per mapped property, a delegate that reads a result cell by the property's type and assigns it
/// without boxing. Types are recognised by full name, so interpreted and framework types read alike.
/// </summary>
internal static class ColumnReader
{
    /// <summary>
    /// The index is zero-based, and the record must be an instance of the property's declaring
    /// type.
    /// </summary>
    public delegate void Assign(object record, sqlite3_stmt statement, int index, bool datesAsTicks);

    /// <summary>
    /// Non-generic view of the assigners, which lets Build take their method without knowing the
    /// type arguments at compile time.
    /// </summary>
    interface IAssigner
    {
        void Assign(object record, sqlite3_stmt statement, int index, bool datesAsTicks);
    }

    public static Assign Build(PropertyInfo property)
    {
        var valueType = property.PropertyType;
        var reader = ValueReaders.For(valueType);
        var owner = property.DeclaringType!;
        // A struct's setter takes its instance by reference, so it cannot bind to an Action of
        // record and value. Struct records go through PropertyInfo.SetValue instead, which changes
        // the boxed record in place.
        var assignerType = owner.IsValueType
            ? typeof(BoxedAssigner<>).MakeGenericType(valueType)
            : typeof(TypedAssigner<,>).MakeGenericType(owner, valueType);
        var assigner = (IAssigner)Activator.CreateInstance(assignerType, property, reader)!;
        return assigner.Assign;
    }

    sealed class TypedAssigner<TRecord, TValue>(PropertyInfo property, Func<sqlite3_stmt, int, bool, TValue> read) : IAssigner
        where TRecord : class
    {
        /// <summary>
        /// Bound once per property. The property must have a setter, public or not; TableMapping
        /// filters out those without one.
        /// </summary>
        readonly Action<TRecord, TValue> set = property.SetMethod!.CreateDelegate<Action<TRecord, TValue>>();

        public void Assign(object record, sqlite3_stmt statement, int index, bool datesAsTicks)
        {
            // NULL is tested before the reader runs, so a NULL string cell becomes null, not the
            // empty text that Text would give, and a NULL int cell becomes 0.
            var value = raw.sqlite3_column_type(statement, index) == raw.SQLITE_NULL ? default! : read(statement, index, datesAsTicks);
            set((TRecord)record, value);
        }
    }

    sealed class BoxedAssigner<TValue>(PropertyInfo property, Func<sqlite3_stmt, int, bool, TValue> read) : IAssigner
    {
        /// <summary>
        /// SetValue turns null into the default for a value type, so NULL ends the same way as in
        /// TypedAssigner.
        /// </summary>
        public void Assign(object record, sqlite3_stmt statement, int index, bool datesAsTicks) =>
            property.SetValue(record, raw.sqlite3_column_type(statement, index) == raw.SQLITE_NULL ? null : read(statement, index, datesAsTicks));
    }
}

/// <summary>Typed cell readers, chosen by the target type's full name in a fixed order.</summary>
internal static class ValueReaders
{
    /// <summary>
    /// JSON readers look this field up on each call instead of capturing it, so readers built
    /// before ForgetJsonTypes also move to the new options.
    /// </summary>
    static JsonSerializerOptions json = NewJsonOptions();

    /// <summary>
    /// Starts a fresh JSON cache: the serializer keeps what it learned about every record type it read, hot-fix types
    /// among them, for as long as its options live. A resolver of its own keeps the new options from sharing the old cache.
    /// </summary>
    internal static void ForgetJsonTypes() => json = NewJsonOptions();

    static JsonSerializerOptions NewJsonOptions() => new() { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    /// <summary>
    /// The result is a Func returning t, typed as object because t is known only at run time;
    /// callers cast it or pass it to a matching constructor.
    /// </summary>
    public static object For(Type t)
    {
        var reader = typeof(ValueReaders).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t);
        return reader.Invoke(null, null)!;
    }

    static Func<sqlite3_stmt, int, bool, T> Typed<T>() => (Func<sqlite3_stmt, int, bool, T>)Choose(typeof(T));

    static Delegate Choose(Type t)
    {
        switch (t.FullName)
        {
            case "System.String": return new Func<sqlite3_stmt, int, bool, string>((s, i, _) => Text(s, i));
            case "System.Int32": return new Func<sqlite3_stmt, int, bool, int>((s, i, _) => raw.sqlite3_column_int(s, i));
            // Only 1 reads as true; 0, 2 or -1 read as false.
            case "System.Boolean": return new Func<sqlite3_stmt, int, bool, bool>((s, i, _) => raw.sqlite3_column_int(s, i) == 1);
            case "System.Double": return new Func<sqlite3_stmt, int, bool, double>((s, i, _) => raw.sqlite3_column_double(s, i));
            case "System.Single": return new Func<sqlite3_stmt, int, bool, float>((s, i, _) => (float)raw.sqlite3_column_double(s, i));
            case "System.TimeSpan": return new Func<sqlite3_stmt, int, bool, TimeSpan>((s, i, _) => new TimeSpan(raw.sqlite3_column_int64(s, i)));
            // The connection's StoreDateTimeAsTicks decides between a tick count and text. Text
            // such as "2024-05-01 12:00:00.000", the form BindValue writes, is parsed
            // culture-independently.
            case "System.DateTime":
                return new Func<sqlite3_stmt, int, bool, DateTime>((s, i, ticks) =>
                    ticks ? new DateTime(raw.sqlite3_column_int64(s, i)) : DateTime.Parse(Text(s, i), CultureInfo.InvariantCulture));
            case "System.DateTimeOffset":
                return new Func<sqlite3_stmt, int, bool, DateTimeOffset>((s, i, _) => new DateTimeOffset(raw.sqlite3_column_int64(s, i), TimeSpan.Zero));
        }
        if (t.IsEnum) return EnumReader(t);
        switch (t.FullName)
        {
            case "System.Int64": return new Func<sqlite3_stmt, int, bool, long>((s, i, _) => raw.sqlite3_column_int64(s, i));
            case "System.UInt32": return new Func<sqlite3_stmt, int, bool, uint>((s, i, _) => (uint)raw.sqlite3_column_int64(s, i));
            // Goes through double, and the cast keeps about 15 significant digits:
            // 1234567890123456.78 becomes 1234567890123460.
            case "System.Decimal": return new Func<sqlite3_stmt, int, bool, decimal>((s, i, _) => (decimal)raw.sqlite3_column_double(s, i));
            case "System.Byte": return new Func<sqlite3_stmt, int, bool, byte>((s, i, _) => (byte)raw.sqlite3_column_int(s, i));
            case "System.UInt16": return new Func<sqlite3_stmt, int, bool, ushort>((s, i, _) => (ushort)raw.sqlite3_column_int(s, i));
            case "System.Int16": return new Func<sqlite3_stmt, int, bool, short>((s, i, _) => (short)raw.sqlite3_column_int(s, i));
            case "System.SByte": return new Func<sqlite3_stmt, int, bool, sbyte>((s, i, _) => (sbyte)raw.sqlite3_column_int(s, i));
            // Must precede the IsArray test below, which would send byte arrays to the JSON
            // reader. The bytes are copied because SQLite's buffer is valid only until the
            // statement moves on.
            case "System.Byte[]": return new Func<sqlite3_stmt, int, bool, byte[]>((s, i, _) => raw.sqlite3_column_blob(s, i).ToArray());
            case "System.Guid": return new Func<sqlite3_stmt, int, bool, Guid>((s, i, _) => Guid.Parse(Text(s, i)));
        }
        // The full name of a generic type includes its arguments, so a Dictionary of string to
        // List of int also matches ".List" and is read as JSON.
        if ((t.FullName ?? "").Contains(".List", StringComparison.Ordinal) || t.IsArray || t.Name == "Lang") return JsonReader(t);
        // An unsupported type does not fail here: its reader throws at the first non-NULL cell, so
        // a mapping holding such a property can still be built. int? ends here too.
        return UnsupportedReader(t);
    }

    static string Text(sqlite3_stmt s, int i) => raw.sqlite3_column_text(s, i).utf8_to_string() ?? string.Empty;

    static Delegate EnumReader(Type t) =>
        typeof(ValueReaders).GetMethod(nameof(EnumOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t).Invoke(null, null) as Delegate
        ?? throw new InvalidOperationException($"No reader for {t}.");

    /// <summary>
    /// Numbers without a named member are accepted as they are, and non-numeric text reads as 0.
    /// </summary>
    static Func<sqlite3_stmt, int, bool, T> EnumOf<T>() where T : struct, Enum =>
        (s, i, _) => (T)Enum.ToObject(typeof(T), raw.sqlite3_column_int64(s, i));

    static Delegate JsonReader(Type t) =>
        (Delegate)typeof(ValueReaders).GetMethod(nameof(JsonOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t).Invoke(null, null)!;

    /// <summary>
    /// A cell holding [1,2] fills an int array. Malformed JSON throws, and SQLiteCommand.Fill
    /// rethrows it naming the table and column.
    /// </summary>
    static Func<sqlite3_stmt, int, bool, T> JsonOf<T>() => (s, i, _) => JsonSerializer.Deserialize<T>(Text(s, i), json)!;

    static Delegate UnsupportedReader(Type t) =>
        (Delegate)typeof(ValueReaders).GetMethod(nameof(UnsupportedOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t).Invoke(null, null)!;

    static Func<sqlite3_stmt, int, bool, T> UnsupportedOf<T>() => (_, _, _) => throw new NotSupportedException("Don't know how to read " + typeof(T));
}
