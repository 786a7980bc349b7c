/*
 * Checks how ConfigTablesSource.Read reports bad CSV tables: one problem for each bad file, with
 * its path, a position and a reason. The first test feeds it one malformed table at a time beside
 * a good one, the second a folder with several faults at once.
 */
using Tarn.Content.Config;

namespace Tarn.Content.Tests.Config;

public class CsvTableErrorTests
{
    [Theory]
    [InlineData("id,name\n1,\"open\n2,b\n", 2, 2, "not closed")]
    [InlineData("id,name\n1,\"closed\"x\n", 2, 2, "text follows the closing quote")]
    [InlineData("id,name\n1,a\"b\n", 2, 2, "a quote inside an unquoted cell")]
    [InlineData("id,name\n1,a\n2,b,c\n", 3, 3, "the row has 3 cells but the header names 2 columns")]
    [InlineData("id,name\n1,a\n\n2\n", 4, 1, "the row has 1 cells but the header names 2 columns")]
    [InlineData("id,name\n1,\"two\nlines\"\n2,b,c\n", 4, 3, "the row has 3 cells")]
    [InlineData("id:int,name\n1,a\nx1,b\n", 3, 1, "the value 'x1' of the int column 'id' is not a whole number")]
    [InlineData("id:int,price:float\n1,abc\n", 2, 2, "float column 'price'")]
    [InlineData("id:int,on:bool\n1,yes\n", 2, 2, "is not true, false, 1 or 0")]
    [InlineData("id:int,tags:json\n1,\"[1,\"\n", 2, 2, "is not valid JSON")]
    [InlineData("id:number,name\n", 1, 1, "unknown type 'number'")]
    [InlineData("id,ID\n", 1, 2, "used twice")]
    [InlineData("id,\n", 1, 2, "has no name")]
    [InlineData("", 1, 1, "no header row")]
    public void Read_MalformedCsv_FailsNamingFileLineAndColumn(string csv, int line, int column, string reason)
    {
        using var folder = new TempFolder();
        folder.Write("Items.csv", csv);
        // A valid neighbour, so the single problem expected below also shows that good tables are
        // not reported.
        folder.Write("Good.csv", "id\n1\n");

        var error = Assert.Throws<ContentBuildException>(() => ConfigTablesSource.Read(folder.Path, folder.Path));

        var problem = Assert.Single(error.Problems);
        Assert.Equal("Items.csv", problem.SourcePath);
        Assert.StartsWith($"line {line}, column {column}: ", problem.Reason);
        Assert.Contains(reason, problem.Reason);
    }

    [Fact]
    public void Read_SeveralBadFiles_ReportsEachOne()
    {
        using var folder = new TempFolder();
        folder.Write("A.csv", "id:int\nx\n");
        folder.Write("B.csv", "id\n\"x\n");
        // This pair differs only in case, so the test relies on a file system that keeps both
        // files.
        folder.Write("C.csv", "id\n1\n");
        folder.Write("c.csv", "id\n1\n");
        File.WriteAllBytes(Path.Combine(folder.Path, "D.csv"), [(byte)'i', (byte)'d', (byte)'\n', 0xC3, 0x28]);
        folder.Write("sqlite_x.csv", "id\n1\n");

        var error = Assert.Throws<ContentBuildException>(() => ConfigTablesSource.Read(folder.Path, folder.Path));

        // Ordinal order puts capitals first, hence D.csv before c.csv. C.csv is missing from the
        // list because only the second holder of a name is reported.
        Assert.Equal(["A.csv", "B.csv", "D.csv", "c.csv", "sqlite_x.csv"], error.Problems.Select(p => p.SourcePath).Order(StringComparer.Ordinal));
        Assert.Contains(error.Problems, p => p.SourcePath == "D.csv" && p.Reason.StartsWith("line 2, column 1: ", StringComparison.Ordinal) && p.Reason.Contains("UTF-8"));
        Assert.Contains(error.Problems, p => p.SourcePath == "c.csv" && p.Reason.Contains("also the name of 'C'"));
        Assert.Contains(error.Problems, p => p.SourcePath == "sqlite_x.csv" && p.Reason.Contains("reserved"));
    }
}
