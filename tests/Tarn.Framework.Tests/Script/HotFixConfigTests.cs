/*
 * Reads configuration rows into record types that live in the hot-fix assembly, both from string
 * cells and from SQLite queries, and checks the values and the error messages. Most tests load the
 * sample, call a static method of ConfigTables by name through the script domain, and inspect the
 * returned object by reflection, since the test assembly has no compile-time access to those
 * types. Two record types declared here stand for the framework side: one is created with and
 * without a loaded domain, the other cannot be created at all.
 */
using SQLitePCL;

namespace Tarn.Framework.Tests.Script;

/// <summary>Configuration records of hot-fix types, read by the value reader and the query layer through the script domain.</summary>
public sealed class HotFixConfigTests : HotFixHostTest
{
    const string Tables = "HotFix_Tarn.Config.ConfigTables";

    /// <summary>
    /// Reads a public field by name. A name the record lacks ends in a null reference error, not in
    /// a failed assertion.
    /// </summary>
    static object? Field(object record, string name) => record.GetType().GetField(name)!.GetValue(record);

    /// <summary>
    /// The counterpart for records whose columns are mapped to properties, such as the Lang and
    /// Shop rows.
    /// </summary>
    static object? Property(object record, string name) => record.GetType().GetProperty(name)!.GetValue(record);

    [Fact]
    public void HotFixToObject_ReadsAHotFixRecord_WithItsLangFieldCreatedThroughTheDomain()
    {
        var domain = LoadSample();

        // Cells go to fields by position: Id, Name, Costs, Rewards. ";" separates list elements
        // and "_" the numbers within one, so "1_2;3" becomes [[1, 2], [3]]. The fifth cell is
        // surplus and must not cause an error.
        var item = domain.Invoke(Tables, "ReadItem", null, [new[] { "7", "Item_Sword", "1;2", "1_2;3", "ignored" }])!;

        Assert.True(domain.IsScriptType(item.GetType()));
        Assert.Equal("HotFix_Tarn.Config.ItemConfig", item.GetType().FullName);
        Assert.Equal(7, Field(item, "Id"));
        Assert.Equal([1, 2], (int[])Field(item, "Costs")!);
        Assert.Equal([[1, 2], [3]], (List<int[]>)Field(item, "Rewards")!);
        var name = Field(item, "Name")!;
        Assert.Equal("HotFix_Tarn.Lang", name.GetType().FullName);
        Assert.Equal("Item_Sword", Field(name, "Key"));
        Assert.Equal("剑", name.ToString());
    }

    [Fact]
    public void HotFixExecuteRecords_ReadsQueryRowsIntoHotFixRecords_WithTheirLangFieldsThroughTheDomain()
    {
        var domain = LoadSample();

        var items = (System.Collections.IList)domain.Invoke(Tables, "QueryItems", null, "select 7, 'Item_Sword', '1;2', '1_2;3' union all select 8, null, null, null")!;

        Assert.Equal(2, items.Count);
        var sword = items[0]!;
        Assert.True(domain.IsScriptType(sword.GetType()));
        Assert.Equal(7, Field(sword, "Id"));
        Assert.Equal([1, 2], (int[])Field(sword, "Costs")!);
        Assert.Equal([[1, 2], [3]], (List<int[]>)Field(sword, "Rewards")!);
        Assert.Equal("剑", Field(sword, "Name")!.ToString());
        // The second row is NULL in all columns but the first. Its list fields must come back
        // empty, not null, so that readers can loop over them without a check.
        var empty = items[1]!;
        Assert.Equal(8, Field(empty, "Id"));
        Assert.Empty((int[])Field(empty, "Costs")!);
        Assert.Empty((List<int[]>)Field(empty, "Rewards")!);
    }

    [Fact]
    public void HotFixToObjectWithEditor_GivesTheSameRecordAsToObject()
    {
        var domain = LoadSample();
        string[] cells = ["7", "Item_Sword", "1;2", "1_2;3"];

        var plain = domain.Invoke(Tables, "ReadItem", null, [cells])!;
        var editor = domain.Invoke(Tables, "ReadItemWithEditor", null, [cells])!;

        // The two records and their arrays are separate objects, so the fields are compared as
        // JSON text. A field that is null in the editor's record fails first, so two nulls cannot
        // pass as equal.
        foreach (var field in plain.GetType().GetFields())
        {
            var (a, b) = (field.GetValue(plain), field.GetValue(editor));
            Assert.NotNull(b);
            Assert.Equal(a is null ? null : System.Text.Json.JsonSerializer.Serialize(a), System.Text.Json.JsonSerializer.Serialize(b));
        }
        Assert.Equal("剑", Field(editor, "Name")!.ToString());
    }

    /// <summary>
    /// Compiled into the test assembly, so it is no script type. The cells fill its public fields
    /// in declaration order, Id and then Name.
    /// </summary>
    public sealed class FrameworkRecord
    {
#pragma warning disable CA1051 // configuration cells are read into public fields
        public int Id;
        public string? Name;
#pragma warning restore CA1051
    }

    [Fact]
    public void FrameworkRecords_AreStillCreatedDirectly_WhileAndAfterTheDomainIsLoaded()
    {
        LoadSample();

        var loaded = (FrameworkRecord)ConfigUtils.ToObject(typeof(FrameworkRecord), ["1", "a"]);
        // Disposing the manager drops the domain between the two reads, so the second record shows
        // that framework types do not depend on it.
        Mgr.ILR.Dispose();
        var unloaded = (FrameworkRecord)ConfigUtils.ToObject(typeof(FrameworkRecord), ["2", "b"]);

        Assert.Equal((1, "a"), (loaded.Id, loaded.Name));
        Assert.Equal((2, "b"), (unloaded.Id, unloaded.Name));
    }

    /// <summary>
    /// "x" is no integer, "1;" has an empty element after its separator, and the two-cell row ends
    /// before Costs, the third field.
    /// </summary>
    [Theory]
    [InlineData(new[] { "x", "k", "", "" }, "HotFix_Tarn.Config.ItemConfig.Id (Int32): cell \"x\"")]
    [InlineData(new[] { "1", "k", "1;", "" }, "HotFix_Tarn.Config.ItemConfig.Costs (Int32[]): cell \"1;\"")]
    [InlineData(new[] { "1", "k" }, "Config row for HotFix_Tarn.Config.ItemConfig has 2 cells, but field 'Costs' is number 3.")]
    public void BadCells_FailNamingTheRecordTypeAndTheField(string[] cells, string expected)
    {
        var domain = LoadSample();

        // The domain's own Invoke lets the exception through, whereas Mgr.ILR.Invoke would log it
        // and give null.
        var failure = Record.Exception(() => domain.Invoke(Tables, "ReadItem", null, [cells]));

        Assert.NotNull(failure);
        Assert.Contains(expected, failure.Message);
    }

    [Fact]
    public void Queries_CreateHotFixRecordsThroughTheInstanceFactory_AndReadJsonListAndLangColumns()
    {
        var domain = LoadSample();
        // Loading the domain has installed this factory. The query layer needs it to create
        // records of script types.
        Assert.Equal(ILRHelper.CreateScriptInstance, SQLiteConnection.InstanceFactory);

        var langs = (List<object>)domain.Invoke(Tables, "AllLangs", null)!;
        Assert.Equal(["Item_Sword", "Login_Start", "Login_Title"], langs.Select(l => (string)Property(l, "id")!));
        Assert.All(langs, l => Assert.True(domain.IsScriptType(l.GetType())));
        Assert.Equal(3, domain.Invoke(Tables, "LangCount", null));
        Assert.Null(domain.Invoke(Tables, "FindLang", null, "No_Such_Key"));

        var shops = (List<object>)domain.Invoke(Tables, "AllShops", null)!;
        Assert.Equal([3, 4], (int[])Property(shops[0], "Goods")!);
        Assert.Equal("剑", Property(shops[0], "Title")!.ToString());
        // A NULL column stays null in these property-mapped records, unlike the list fields read
        // by QueryItems, which become empty.
        Assert.Null(Property(shops[1], "Goods"));
        Assert.Null(Property(shops[1], "Title"));
    }

    [Fact]
    public void AColumnThatCannotBeRead_FailsNamingTheTableAndTheColumn()
    {
        var domain = LoadSample();
        // The bad row goes in through a separate read-write connection, which is closed again
        // before the domain reads the table.
        using (var writer = new SQLiteConnection(Database.DatabasePath, SQLiteOpenFlags.ReadWrite))
        {
            Assert.Equal(raw.SQLITE_OK, raw.sqlite3_exec(writer.Handle, "insert into ShopConfig values (3, 'not json', null)"));
        }

        var failure = Assert.Throws<InvalidDataException>(() => domain.Invoke(Tables, "AllShops", null));

        // Result columns count from 0: the inserted 3 is column 0, so 'not json' is column 1.
        Assert.StartsWith("Table \"ShopConfig\", result column 1 into HotFix_Tarn.Config.ShopConfig.Goods (Int32[]): ", failure.Message);
    }

    [Fact]
    public void ARecordTypeTheFactoryCannotCreate_FailsNamingTheTableAndTheType()
    {
        LoadSample();

        // The query names no table, so the message uses the record type's name in its place.
        var failure = Assert.Throws<InvalidOperationException>(() => Database.CreateCommand("select 1").ExecuteQuery(typeof(NoDefaultConstructor)));

        Assert.StartsWith($"Table \"{nameof(NoDefaultConstructor)}\": a record of {typeof(NoDefaultConstructor).FullName} cannot be created: ", failure.Message);
    }

    /// <summary>
    /// The primary constructor suppresses the implicit parameterless one, and that is what makes
    /// creation fail. Adding a parameterless constructor would defeat the test above.
    /// </summary>
    public sealed class NoDefaultConstructor(int value)
    {
        public int Value { get; set; } = value;
    }
}
