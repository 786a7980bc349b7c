/*
 * Runs the query layer against a real SQLite file that the constructor creates and fills for each
 * test. ExecuteQuery fills settable properties through a table mapping, while ExecuteRecords
 * passes a row's cells to the value reader, which fills public fields. Both pair values with
 * members by position, so the order of the selected columns matters. The remaining tests cover
 * argument binding, errors, the mapping's generated SQL and its cache, and the refusal of commands
 * after Close.
 */
using System.Reflection;
using System.Reflection.Emit;
using SQLitePCL;

namespace Tarn.Framework.Tests.Config;

public sealed class QueryLayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance per test, so the Guid gives each one its own database file.
    /// </summary>
    readonly string path = Path.Combine(Path.GetTempPath(), "tarn-query-" + Guid.NewGuid().ToString("N") + ".db");
    readonly SQLiteConnection connection;

    /// <summary>
    /// The gap before 2 makes the test tell the stored number from a position in the list: 2 must
    /// become Rare.
    /// </summary>
    public enum Rarity { Common = 0, Rare = 2 }

    [Table("Item")]
    public sealed class ItemRecord
    {
        [PrimaryKey] public int Id { get; set; }
        public string? Name { get; set; }
        public bool Stackable { get; set; }
        public float Weight { get; set; }
        public Rarity Rarity { get; set; }
        public List<int[]>? Drops { get; set; }
        public long Price { get; set; }
        /// <summary>
        /// Neither this nor the getter-only property below may count as a column; otherwise the
        /// positions would no longer match the seven table columns.
        /// </summary>
        [Ignore] public string Display { get; set; } = "not a column";
        public int ReadOnlyValue => 7;
    }

    public sealed class Pair
    {
        public string? A { get; set; }
        public string? B { get; set; }
    }

    // Read-only to the game, written by the query layer: its column still holds its place.
    public sealed class GuardedPair
    {
        public string? A { get; private set; }
        public string? B { get; set; }
    }

    // A value-reader record: cells fill the public fields in declaration order.
    public sealed class OfferRecord
    {
#pragma warning disable CA1051
        public int Id;
        public string? Name;
        public bool Stackable;
        public float Weight;
        public List<int[]>? Contents;
#pragma warning restore CA1051
    }

    public sealed class Odd
    {
        public Uri? Link { get; set; }
    }

    public QueryLayerTests()
    {
        // The writing connection is disposed before the tested one opens the same file.
        using (var setup = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create))
        {
            // Some values are chosen for later tests: the price 5000000000 does not fit an int,
            // and the third offer has a stackable value of 2, which is no valid Boolean.
            Exec(setup, """
                create table Item (Id integer primary key, Name text, Stackable integer, Weight real, Rarity integer, Drops text, Price integer);
                insert into Item values (1, 'Sword', 0, 2.5, 2, '[[1,2],[3]]', 100);
                insert into Item values (2, null, 1, 0.1, 0, null, 5000000000);
                create table Pair (A text, B text);
                insert into Pair values ('a-value', 'b-value');
                create table Odd (Link text);
                insert into Odd values ('http://x');
                create table Offer (id integer, name text, stackable integer, weight real, contents text);
                insert into Offer values (1, 'Potions', 1, 0.25, '1001_3;1002_1');
                insert into Offer values (2, null, 0, 4, null);
                insert into Offer values (3, 'Broken', 2, 1, '');
                """);
        }
        connection = new SQLiteConnection(path);
    }

    public void Dispose()
    {
        // The connection goes first because an open database file cannot be deleted on Windows.
        connection.Dispose();
        File.Delete(path);
    }

    static void Exec(SQLiteConnection c, string sql)
    {
        // sqlite3_exec runs the whole semicolon-separated script in one call. Checking its result
        // makes a broken script fail here instead of as a puzzling query result.
        var result = raw.sqlite3_exec(c.Handle, sql);
        Assert.Equal(raw.SQLITE_OK, result);
    }

    [Fact]
    public void ExecuteQuery_FillsRecordsByColumnPosition_WithEveryValueKind()
    {
        var items = connection.CreateCommand("select * from Item order by Id").ExecuteQuery<ItemRecord>();

        Assert.Equal(2, items.Count);
        var sword = items[0];
        Assert.Equal((1, "Sword", false, 2.5f, Rarity.Rare, 100L), (sword.Id, sword.Name, sword.Stackable, sword.Weight, sword.Rarity, sword.Price));
        // Property records hold nested lists as JSON text; the value-reader records below use the
        // "1001_3;1002_1" form instead.
        Assert.Equal([[1, 2], [3]], sword.Drops!);
        Assert.Equal("not a column", sword.Display);
        var second = items[1];
        Assert.Null(second.Name);
        Assert.Null(second.Drops);
        Assert.True(second.Stackable);
        Assert.Equal(5000000000L, second.Price);
    }

    [Fact]
    public void ExecuteRecords_ReadsEachRowsCellsByTheValueReader()
    {
        // The filter keeps the broken third row out, so this query can succeed.
        var offers = connection.CreateCommand("select * from Offer where id < 3 order by id").ExecuteRecords<OfferRecord>();

        Assert.Equal(2, offers.Count);
        Assert.Equal((1, "Potions", true, 0.25f), (offers[0].Id, offers[0].Name, offers[0].Stackable, offers[0].Weight));
        Assert.Equal([[1001, 3], [1002, 1]], offers[0].Contents!);
        Assert.Equal((2, null, false, 4f), (offers[1].Id, offers[1].Name, offers[1].Stackable, offers[1].Weight));
        // A null list cell becomes an empty list here, while ExecuteQuery leaves the Drops
        // property null. A null string stays null in both.
        Assert.Empty(offers[1].Contents!);

        // One bad cell fails the whole query. The message counts rows from one and names the
        // query, the field and the cell text.
        var bad = Assert.Throws<InvalidDataException>(() => connection.CreateCommand("select * from Offer order by id").ExecuteRecords<OfferRecord>());
        Assert.Contains("Query \"select * from Offer order by id\", row 3:", bad.Message);
        Assert.Contains("OfferRecord.Stackable (Boolean): cell \"2\"", bad.Message);
        // Id and Name use up the two cells, so the error names the third field, the first one left
        // without a value.
        var shortRow = Assert.Throws<InvalidDataException>(() => connection.CreateCommand("select id, name from Offer").ExecuteRecords<OfferRecord>());
        Assert.Contains("has 2 cells, but field 'Stackable' is number 3", shortRow.Message);
    }

    [Fact]
    public void ExecuteQuery_PairsTheIthResultColumnWithTheIthProperty()
    {
        // The columns are selected in reverse, so B's value lands in property A. Column names play
        // no part in the pairing, and reordering a select list or the properties changes the
        // result.
        var pair = Assert.Single(connection.CreateCommand("select B, A from Pair").ExecuteQuery<Pair>());
        Assert.Equal("b-value", pair.A);
        Assert.Equal("a-value", pair.B);
    }

    [Fact]
    public void APropertyWithAPrivateSetter_IsAColumn_SoLaterColumnsKeepTheirPlace()
    {
        // If the private setter kept A out of the mapping, B would receive "a-value".
        var pair = Assert.Single(connection.CreateCommand("select * from Pair").ExecuteQuery<GuardedPair>());

        Assert.Equal(("a-value", "b-value"), (pair.A, pair.B));
        Assert.Equal(["A", "B"], connection.GetMapping<GuardedPair>().Columns.Select(c => c.Name));
    }

    [Fact]
    public void ArgumentsBindToPlaceholdersInOrder()
    {
        var mapping = connection.GetMapping<ItemRecord>();
        var found = (ItemRecord?)connection.CreateCommand(mapping.GetByPrimaryKeySql, 2).ExecuteQueryOne(typeof(ItemRecord));
        Assert.Equal(2, found!.Id);
        // 1.0 binds to Weight and "Sword" to Name, which matches one row. Bound the other way
        // round, the arguments would match none.
        Assert.Equal(1, connection.CreateCommand("select count(*) from Item where Weight > ? and Name = ?", 1.0, "Sword").ExecuteScalar<int>());
    }

    [Fact]
    public void ExecuteQueryOneAndScalar_HandleNoRowsAndErrors()
    {
        Assert.Null(connection.CreateCommand("select * from Item where Id = 99").ExecuteQueryOne(typeof(ItemRecord)));
        // With no row the scalar is the type's default, so a caller cannot tell this 0 from a
        // stored 0.
        Assert.Equal(0, connection.CreateCommand("select Id from Item where Id = 99").ExecuteScalar<int>());
        Assert.Null(connection.CreateCommand("select Name from Item where Id = 2").ExecuteScalar<string>());

        // A failing statement throws, which keeps it apart from the null that means no row was
        // found.
        var missing = Assert.Throws<SQLiteException>(() => connection.CreateCommand("select * from Nowhere").ExecuteQueryOne(typeof(ItemRecord)));
        Assert.Contains("no such table: Nowhere", missing.Message);
        Assert.Throws<SQLiteException>(() => connection.CreateCommand("select * from Nowhere").ExecuteQuery(typeof(ItemRecord)));
        var unsupported = Assert.Throws<NotSupportedException>(() => connection.CreateCommand("select * from Odd").ExecuteQuery<Odd>());
        Assert.Equal("Don't know how to read System.Uri", unsupported.Message);
    }

    [Fact]
    public void Mapping_NamesKeysAndColumns()
    {
        var mapping = connection.GetMapping<ItemRecord>();
        // The generic and the Type overload return the same cached mapping for a type.
        Assert.Same(mapping, connection.GetMapping(typeof(ItemRecord)));
        Assert.Equal("Item", mapping.TableName);
        Assert.Equal("Id", mapping.PK!.Name);
        Assert.Equal(["Id", "Name", "Stackable", "Weight", "Rarity", "Drops", "Price"], mapping.Columns.Select(c => c.Name));
        Assert.Equal("select * from \"Item\" where \"Id\" = ?", mapping.GetByPrimaryKeySql);

        var keyless = connection.GetMapping<Pair>();
        Assert.Null(keyless.PK);
        // Without a primary key the statement has no placeholder, so it takes no argument and
        // returns at most one row.
        Assert.Equal("select * from \"Pair\" limit 1", keyless.GetByPrimaryKeySql);
    }

    [Fact]
    public void TypesNamedAlikeInTwoAssemblies_GetSeparateMappings()
    {
        // The twin shares its full name with TwinRecord but is a different Type. A cache keyed by
        // name would hand the twin the columns A and B.
        var twin = EmitTwinOf(typeof(TwinRecord), "OnlyColumn");
        Assert.Equal(typeof(TwinRecord).FullName, twin.FullName);

        var framework = connection.GetMapping(typeof(TwinRecord));
        var scripted = connection.GetMapping(twin);

        Assert.NotSame(framework, scripted);
        Assert.Equal(["A", "B"], framework.Columns.Select(c => c.Name));
        Assert.Equal(["OnlyColumn"], scripted.Columns.Select(c => c.Name));
        // The single result column goes to the twin's single property by position, through the
        // emitted setter.
        var record = connection.CreateCommand("select A from Pair").ExecuteQuery(twin).Single();
        Assert.Equal("a-value", twin.GetProperty("OnlyColumn")!.GetValue(record));
    }

    [Fact]
    public void ClosedConnection_RefusesCommands()
    {
        // Dispose still runs after this test, so the connection must accept being disposed once it
        // is closed.
        connection.Close();
        Assert.Throws<InvalidOperationException>(() => connection.CreateCommand("select 1"));
    }

    // A type with the same full name in a separate, dynamic assembly, as a hot-fix assembly would define it.
    static Type EmitTwinOf(Type original, string propertyName)
    {
        // Run access keeps the assembly in memory, so nothing is written to disk.
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName("TwinRecords"), AssemblyBuilderAccess.Run);
        var module = assembly.DefineDynamicModule("TwinRecords");
        var type = module.DefineType(original.FullName!, TypeAttributes.Public | TypeAttributes.Class);
        var field = type.DefineField("_value", typeof(string), FieldAttributes.Private);
        var property = type.DefineProperty(propertyName, PropertyAttributes.None, typeof(string), null);
        const MethodAttributes accessor = MethodAttributes.Public | MethodAttributes.SpecialName | MethodAttributes.HideBySig;
        var getter = type.DefineMethod("get_" + propertyName, accessor, typeof(string), Type.EmptyTypes);
        var il = getter.GetILGenerator();
        // Argument 0 is the instance, so the getter body amounts to returning this._value.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, field);
        il.Emit(OpCodes.Ret);
        var setter = type.DefineMethod("set_" + propertyName, accessor, null, [typeof(string)]);
        il = setter.GetILGenerator();
        // The setter pushes the instance first and the new value second, the order Stfld expects.
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Stfld, field);
        il.Emit(OpCodes.Ret);
        // The get_ and set_ names alone do not make accessors; these two calls attach the methods
        // to the property, and reflection finds them there.
        property.SetGetMethod(getter);
        property.SetSetMethod(setter);
        // The type can be instantiated only once CreateType has completed it, so this comes after
        // the members are defined.
        return type.CreateType();
    }
}

/// <summary>A framework-side record whose full name a dynamic assembly reuses.</summary>
public sealed class TwinRecord
{
    public string? A { get; set; }
    public string? B { get; set; }
}
