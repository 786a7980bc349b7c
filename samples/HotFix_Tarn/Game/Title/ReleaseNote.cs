namespace HotFix_Tarn.Game.Title;

/// <summary>One row of the configuration table "ReleaseNotes": a resource version and its note in each language.</summary>
[Table("ReleaseNotes")]
public sealed class ReleaseNote
{
    public int version { get; set; }

    public string? zh_cn { get; set; }

    public string? en { get; set; }

    /// <summary>The newest note in the current language; none when the table is empty or missing.</summary>
    public static string? Newest()
    {
        var connection = Framework.Connection;
        var table = connection.GetMapping(typeof(ReleaseNote), CreateFlags.None).TableName;
        var exists = connection.CreateCommand("select count(*) from sqlite_master where type = 'table' and name = ?", table).ExecuteScalar<int>() > 0;
        if (!exists) return null;
        var note = (ReleaseNote?)connection.CreateCommand("select * from \"" + table + "\" order by version desc limit 1").ExecuteQueryOne(typeof(ReleaseNote));
        return note is null ? null : ILRMainCall.LangType == 1 ? note.en : note.zh_cn;
    }
}
