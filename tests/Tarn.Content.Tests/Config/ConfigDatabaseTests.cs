/*
 * Checks the path from a folder of CSV tables and SQL scripts to a SQLite database and its packed
 * form. Each test writes its sources into its own temporary folder, and most go through Build,
 * which reads the folder and builds the database bytes. The tests then query those bytes, compare
 * them between two builds, unpack them, or inspect the problems of the ContentBuildException.
 */
using System.IO.Compression;
using Tarn.Content.Config;

namespace Tarn.Content.Tests.Config;

public class ConfigDatabaseTests
{
    /// <summary>
    /// Packs the awkward CSV cases into three rows: CRLF line ends, a comma, doubled quotes and a
    /// line break inside quoted cells, a blank line to be skipped, booleans in different spellings,
    /// and empty cells. An empty cell of the untyped column reads back as "", while empty float and
    /// json cells become null.
    /// </summary>
    const string Items =
        "id:int,name,price:float,stackable:bool,tags:json\r\n" +
        "1,\"Potion, small\",2.5,true,\"[\"\"heal\"\"]\"\r\n" +
        "\r\n" +
        "2,\"say \"\"hi\"\"\nand go\",,FALSE,[]\r\n" +
        "3,,-1e2,0,\r\n";

    static byte[] Build(TempFolder folder) => ConfigTablesSource.Read(folder.Path).BuildDatabase(folder.Path);

    [Fact]
    public void Build_CsvTables_RowsReadBackInFileOrderWithTheirDeclaredTypes()
    {
        using var folder = new TempFolder();
        // The three leading bytes are the UTF-8 byte order mark. If the reader kept them, they
        // would become part of the first column's name and the query for "id" would fail.
        File.WriteAllBytes(Path.Combine(folder.Path, "Items.csv"), [0xEF, 0xBB, 0xBF, .. System.Text.Encoding.UTF8.GetBytes(Items)]);
        folder.Write("Lang.csv", "id,zh_cn,en\nOK,确定,OK\n");

        var database = Build(folder);

        // Ordering by rowid exposes the insertion order, and typeof tells a stored text from a
        // real NULL in the json column.
        var rows = SqliteReader.Query(database, "SELECT id, name, price, stackable, tags, typeof(tags) FROM Items ORDER BY rowid");
        Assert.Equal(
            [
                [1L, "Potion, small", 2.5, 1L, "[\"heal\"]", "text"],
                [2L, "say \"hi\"\nand go", null, 0L, "[]", "text"],
                [3L, "", -100.0, 0L, null, "null"],
            ],
            rows);
        Assert.Equal([["OK", "确定", "OK"]], SqliteReader.Query(database, "SELECT * FROM Lang"));
        // A SQLite header holds the page size as two big-endian bytes at offset 16; 0x10 0x00, for
        // instance, means 4096.
        Assert.Equal(ConfigDatabaseBuilder.PageSize, database[16] << 8 | database[17]);
    }

    [Fact]
    public void Build_SqlScripts_RunAfterTheTablesInFileNameOrder()
    {
        using var folder = new TempFolder();
        folder.Write("Items.csv", "id:int\n1\n");
        // Written before a.sql although it depends on the table made there, so the test passes
        // only if scripts are sorted by name. The insert in a.sql in turn needs the Items table
        // from the CSV file.
        folder.Write("b.sql", "INSERT INTO Extra VALUES ('from b');");
        folder.Write("a.sql", "/* the extra table */\nCREATE TABLE Extra (note TEXT);\nINSERT INTO Items VALUES (2); -- after the csv rows\nCREATE VIEW Ids AS SELECT id FROM Items;");

        var database = Build(folder);

        Assert.Equal([[1L], [2L]], SqliteReader.Query(database, "SELECT * FROM Ids"));
        Assert.Equal([["from b"]], SqliteReader.Query(database, "SELECT note FROM Extra"));
    }

    [Theory]
    [InlineData("CREATE TABLE A (x);\n  SELEC 1;", 2, 3, "syntax error")]
    [InlineData("CREATE TABLE A (x);\nINSERT INTO Missing VALUES (1);", 2, 1, "no such table: Missing")]
    [InlineData("-- note\n\n   -- another\n  INSERT INTO Missing VALUES (1);", 4, 3, "no such table")]
    [InlineData("CREATE TABLE A (x); BEGIN; INSERT INTO A VALUES (1);", 1, 1, "ends inside a transaction")]
    public void Build_FailingScript_NamesFileLineAndColumnOfTheStatement(string sql, int line, int column, string reason)
    {
        using var folder = new TempFolder();
        folder.Write("setup.sql", sql);

        var error = Assert.Throws<ContentBuildException>(() => Build(folder));

        var problem = Assert.Single(error.Problems);
        Assert.EndsWith("setup.sql", problem.SourcePath);
        Assert.StartsWith($"line {line}, column {column}: ", problem.Reason);
        Assert.Contains(reason, problem.Reason);
    }

    [Fact]
    public void Build_SameSourceTwice_IdenticalBytesAndPackedBytes()
    {
        // Two separate folders also show that the source path does not leak into the bytes.
        using var first = new TempFolder();
        using var second = new TempFolder();
        foreach (var folder in new[] { first, second })
        {
            folder.Write("Items.csv", Items);
            folder.Write("Lang.csv", "id,en\nA,a\nB,b\n");
            folder.Write("index.sql", "CREATE INDEX Items_id ON Items (id);");
        }

        var a = Build(first);
        Thread.Sleep(1100); // a second later: nothing in the file may depend on when it was built
        var b = Build(second);

        Assert.Equal(a, b);
        Assert.Equal(ConfigDatabasePacker.Pack(a), ConfigDatabasePacker.Pack(b));
    }

    [Fact]
    public void Pack_IsAZlibStreamOfTheDatabase()
    {
        using var folder = new TempFolder();
        folder.Write("Items.csv", Items);
        var database = Build(folder);

        var packed = ConfigDatabasePacker.Pack(database);

        // In a zlib header the two bytes, read as one big-endian number, must divide by 31: 0x78DA
        // is 30938, or 998 times 31.
        Assert.Equal(0x78, packed[0]);
        Assert.Equal(0xDA, packed[1]); // the zlib header of the best compression level
        using var unpacked = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(packed), CompressionMode.Decompress)) zlib.CopyTo(unpacked);
        Assert.Equal(database, unpacked.ToArray());
        Assert.True(packed.Length < database.Length);
    }

    [Fact]
    public void Read_EmptyOrMissingFolder_FailsWithTheReason()
    {
        using var folder = new TempFolder();
        // The folder exists but holds neither a .csv nor a .sql file, so the error must be about
        // missing tables and not about a missing folder.
        folder.Write("notes.txt", "not a table");

        var empty = Assert.Throws<ContentBuildException>(() => Build(folder));
        Assert.Contains("defines no table", empty.Message);

        // Read alone has to reject an absent folder, before any database is built.
        var missing = Assert.Throws<ContentBuildException>(() => ConfigTablesSource.Read(Path.Combine(folder.Path, "absent")));
        Assert.Contains("does not exist", missing.Message);
    }
}
