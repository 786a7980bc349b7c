namespace HotFix_Tarn;

/// <summary>The game's texts, from the configuration table "Texts" (Content/Config/Texts.csv: id, text).</summary>
public static class Texts
{
    /// <summary>The text of <paramref name="id"/>; none when the row or the database is missing.</summary>
    public static string? Get(string id)
    {
        if (Mgr.Sqlite?.Connection is not { } database) return null;
        return database.CreateCommand("select \"text\" from \"Texts\" where \"id\" = ?", id).ExecuteScalar<string>();
    }
}
