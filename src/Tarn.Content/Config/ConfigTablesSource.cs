namespace Tarn.Content.Config;

/// <summary>
/// The tables folder of a content source: every "*.csv" file is a table named after the file, and every "*.sql" file
/// is a script run after all tables exist. Both are taken in ordinal order of their file names; files of other types
/// and hidden files are not read, and subfolders are not searched. The content source's own tables folder is
/// <see cref="ContentLayout.ConfigTablesFolder"/>.
/// </summary>
public sealed class ConfigTablesSource
{
    ConfigTablesSource(IReadOnlyList<ConfigTable> tables, IReadOnlyList<ConfigSqlScript> scripts)
    {
        Tables = tables;
        Scripts = scripts;
    }

    public IReadOnlyList<ConfigTable> Tables { get; }

    public IReadOnlyList<ConfigSqlScript> Scripts { get; }

    /// <summary>Reads every table and script; all bad files are reported together.</summary>
    /// <param name="directory">The tables folder.</param>
    /// <param name="displayRoot">Errors name files relative to this folder (the content source).</param>
    /// <exception cref="ContentBuildException">A file is missing, unreadable or malformed.</exception>
    public static ConfigTablesSource Read(string directory, string? displayRoot = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        if (!Directory.Exists(directory))
            throw new ContentBuildException([new ContentProblem(Display(directory, displayRoot), "the tables folder does not exist")]);

        var problems = new List<ContentProblem>();
        var tables = new List<ConfigTable>();
        var scripts = new List<ConfigSqlScript>();
        foreach (var path in Files(directory, ".csv"))
        {
            var name = Display(path, displayRoot);
            try
            {
                var table = ConfigTable.FromCsv(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), name);
                var twin = tables.Find(t => string.Equals(t.Name, table.Name, StringComparison.OrdinalIgnoreCase));
                if (twin is not null) problems.Add(new ContentProblem(name, $"the table name '{table.Name}' is also the name of '{twin.Name}' (table names ignore case)"));
                else tables.Add(table);
            }
            catch (ConfigSourceException e)
            {
                problems.Add(new ContentProblem(e.File, $"line {e.Line}, column {e.Column}: {e.Reason}"));
            }
            catch (IOException e)
            {
                problems.Add(new ContentProblem(name, "cannot be read: " + e.Message));
            }
        }
        foreach (var path in Files(directory, ".sql"))
        {
            try
            {
                scripts.Add(new ConfigSqlScript(Display(path, displayRoot), File.ReadAllBytes(path)));
            }
            catch (IOException e)
            {
                problems.Add(new ContentProblem(Display(path, displayRoot), "cannot be read: " + e.Message));
            }
        }
        if (problems.Count > 0) throw new ContentBuildException(problems);
        return new ConfigTablesSource(tables, scripts);
    }

    /// <summary>Builds the database file.</summary>
    /// <exception cref="ContentBuildException">A script fails or the folder defines nothing.</exception>
    public byte[] BuildDatabase(string directoryForErrors)
    {
        try
        {
            return ConfigDatabaseBuilder.Build(Tables, Scripts);
        }
        catch (ConfigSourceException e)
        {
            throw new ContentBuildException([new ContentProblem(e.File, $"line {e.Line}, column {e.Column}: {e.Reason}")]);
        }
        catch (InvalidOperationException e)
        {
            throw new ContentBuildException([new ContentProblem(directoryForErrors, e.Message)]);
        }
    }

    static IEnumerable<string> Files(string directory, string extension) =>
        Directory.EnumerateFiles(directory, "*" + extension)
            .Where(f => !Path.GetFileName(f).StartsWith('.') && string.Equals(Path.GetExtension(f), extension, StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);

    static string Display(string path, string? root)
    {
        if (root is null) return path;
        var relative = Path.GetRelativePath(root, path);
        return relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative) ? path : relative.Replace('\\', '/');
    }
}
