using Tarn.Engine;

namespace HotFix_Tarn;

/// <summary>The framework services the game reaches from many places, gathered so tools and tests can stand in for them.</summary>
internal static class Framework
{
    static SQLiteConnection? connection;

    /// <summary>The configuration database's open connection (<c>Mgr.Sqlite.Connection</c>), unless one was handed in.</summary>
    public static SQLiteConnection Connection =>
        connection
        ?? Mgr.Sqlite?.Connection
        ?? throw new InvalidOperationException("The configuration database is not open: Mgr.Sqlite has no connection.");

    /// <summary>Reads the configuration tables from this connection instead of the framework's (for tools and tests).</summary>
    public static void UseConnection(SQLiteConnection? database) => connection = database;

    /// <summary>Loads a panel into a node of the UI root; none when there is no UI root (tools and tests).</summary>
    public static async CTask<GameObject?> LoadUI(string path, string node)
    {
        if (Mgr.UI?.UIRoot is null) return null;
        return await Mgr.UI.LoadUI(path, node);
    }

    /// <summary>Takes the update screen down: the bar fills, the screen fades out and is disposed.</summary>
    public static async CTask CloseUpdateScreen()
    {
        if (Mgr.VersionCheck is not null) await Mgr.VersionCheck.Close();
    }
}
