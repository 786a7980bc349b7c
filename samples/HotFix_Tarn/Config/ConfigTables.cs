namespace HotFix_Tarn.Config;

/// <summary>Reads of the game's configuration tables.</summary>
public static class ConfigTables
{
    /// <summary>An item record from one row's cells.</summary>
    public static ItemConfig ReadItem(string[] cells) => ConfigUtils.ToObject<ItemConfig>(cells);

    /// <summary>The same record through the editor's reader.</summary>
    public static ItemConfig ReadItemWithEditor(string[] cells) => ConfigUtils.ToObjectWithEditor<ItemConfig>(cells);

    /// <summary>Item records straight from the rows of a query (id, name, costs, rewards), through the value reader.</summary>
    public static List<ItemConfig> QueryItems(string sql) => Framework.Connection.CreateCommand(sql).ExecuteRecords<ItemConfig>();

    /// <summary>The language row of <paramref name="key"/>, or none.</summary>
    public static LangConfig? FindLang(string key)
    {
        var connection = Framework.Connection;
        var mapping = connection.GetMapping(typeof(LangConfig), CreateFlags.None);
        var command = connection.CreateCommand("select * from \"" + mapping.TableName + "\" where \"id\" = ?", key);
        return (LangConfig?)command.ExecuteQueryOne(typeof(LangConfig));
    }

    /// <summary>Every language row, in key order.</summary>
    public static List<object> AllLangs()
    {
        var connection = Framework.Connection;
        var mapping = connection.GetMapping(typeof(LangConfig), CreateFlags.None);
        return connection.CreateCommand("select * from \"" + mapping.TableName + "\" order by 1").ExecuteQuery(typeof(LangConfig));
    }

    /// <summary>Every shop row, in key order.</summary>
    public static List<object> AllShops() =>
        Framework.Connection.CreateCommand("select * from \"" + Framework.Connection.GetMapping(typeof(ShopConfig), CreateFlags.None).TableName + "\" order by 1").ExecuteQuery(typeof(ShopConfig));

    /// <summary>The number of rows of the language table.</summary>
    public static int LangCount()
    {
        var connection = Framework.Connection;
        return connection.CreateCommand("select count(*) from \"" + connection.GetMapping(typeof(LangConfig), CreateFlags.None).TableName + "\"").ExecuteScalar<int>();
    }
}
