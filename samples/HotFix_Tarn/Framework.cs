using System.Reflection;
using Tarn.Engine;

namespace HotFix_Tarn;

/// <summary>
/// Calls of framework members that the framework does not offer yet in every build: <c>Mgr.UI.LoadUI</c>,
/// <c>Mgr.VersionCheck.Close</c> and <c>Mgr.Sqlite.Connection</c>. Each is looked up on the manager's own type and
/// skipped (or reported) when absent, so the assembly runs against any framework build; once they exist everywhere,
/// call them directly.
/// </summary>
internal static class Framework
{
    const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;

    static SQLiteConnection? connection;

    /// <summary>The configuration database's open connection (<c>Mgr.Sqlite.Connection</c>), unless one was handed in.</summary>
    public static SQLiteConnection Connection =>
        connection
        ?? Read(Mgr.Sqlite, "Connection") as SQLiteConnection
        ?? throw new InvalidOperationException("The configuration database is not open: Mgr.Sqlite has no connection.");

    /// <summary>Reads the configuration tables from this connection instead of the framework's (for tools and tests).</summary>
    public static void UseConnection(SQLiteConnection? database) => connection = database;

    /// <summary>Awaits <c>Mgr.UI.LoadUI(path, node)</c>; none when the UI manager cannot load panels.</summary>
    public static async CTask<GameObject?> LoadUI(string path, string node)
    {
        var loadUI = Mgr.UI?.GetType().GetMethod("LoadUI", Instance, [typeof(string), typeof(string)]);
        if (loadUI?.Invoke(Mgr.UI, [path, node]) is not CTask<GameObject> loading) return null;
        return await loading;
    }

    /// <summary><c>Mgr.VersionCheck.Close()</c>: takes the update screen down, when the version check manager can.</summary>
    public static void CloseUpdateScreen()
    {
        var close = Mgr.VersionCheck?.GetType().GetMethod("Close", Instance, Type.EmptyTypes);
        close?.Invoke(Mgr.VersionCheck, null);
    }

    static object? Read(object? owner, string name)
    {
        if (owner is null) return null;
        var type = owner.GetType();
        return type.GetProperty(name, Instance)?.GetValue(owner) ?? type.GetField(name, Instance)?.GetValue(owner);
    }
}
