/// <summary>The configuration database (<c>Mgr.Sqlite</c>).</summary>
public class SqliteMgr : BaseMgr<SqliteMgr>
{
    /// <summary>Prepares and opens the database; yields no text on success, the error text otherwise.</summary>
    public CTask<string?> Initialize() => throw NotBuilt.Member("SqliteMgr.Initialize");
}
