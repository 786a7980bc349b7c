using SQLitePCL;
using Tarn.Content;
using Tarn.Content.Extensions;

namespace Tarn.Player.Boot;

/// <summary>
/// Contributes the packed configuration database "Config" of a content set: an SQLite file with the table
/// "Release" (the set's resource version and note), packed with zlib the way the client unpacks it.
/// </summary>
/// <remarks>The sample content has no configuration tables of its own; this gives the client's database step a real file to open.</remarks>
public sealed class ReleaseConfig(int resourceVersion, string workDirectory) : IContentContributor
{
    public string Name => "release configuration";

    public void Contribute(ContentBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        Directory.CreateDirectory(workDirectory);
        var file = Path.Combine(workDirectory, "config.sqlite");
        if (File.Exists(file)) File.Delete(file);
        Batteries_V2.Init();
        Check(raw.sqlite3_open(file, out var db), db, "open");
        using (db)
        {
            Check(raw.sqlite3_exec(db,
                "PRAGMA journal_mode=OFF;" +
                "CREATE TABLE Release (Version INTEGER NOT NULL, Note TEXT NOT NULL);" +
                $"INSERT INTO Release VALUES ({resourceVersion}, 'Resource version {resourceVersion}');"), db, "fill");
        }
        context.AddListedFile(ContentLayout.ConfigFileName, ZipUtils.Compress(File.ReadAllBytes(file)));
    }

    static void Check(int result, sqlite3 db, string step)
    {
        if (result != raw.SQLITE_OK)
            throw new InvalidOperationException($"The release configuration database could not {step}: {raw.sqlite3_errmsg(db).utf8_to_string()}");
    }
}
