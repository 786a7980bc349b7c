namespace Tarn.Scripting.Tests;

/// <summary>The bytes of the hot-fix fixture assembly, copied into the test output by the build.</summary>
internal static class HotFixFixture
{
    public const string AssemblyName = "Tarn.Scripting.Tests.HotFix";

    public static byte[] Assembly => File.ReadAllBytes(PathOf(".dll"));

    public static byte[] Symbols => File.ReadAllBytes(PathOf(".pdb"));

    /// <summary>A domain with the fixture loaded; <paramref name="configure"/> runs before the load.</summary>
    public static ScriptDomain Load(bool withSymbols = true, Action<ScriptDomain>? configure = null)
    {
        var domain = new ScriptDomain();
        try
        {
            configure?.Invoke(domain);
            domain.LoadAssembly(Assembly, withSymbols ? Symbols : null);
            return domain;
        }
        catch
        {
            domain.Dispose();
            throw;
        }
    }

    /// <summary>The 1-based line of the fixture source that carries <paramref name="marker"/> (a trailing comment).</summary>
    public static int LineOf(string fileName, string marker)
    {
        var lines = File.ReadAllLines(SourcePath(fileName));
        var index = Array.FindIndex(lines, line => line.Contains("// " + marker, StringComparison.Ordinal));
        Assert.True(index >= 0, $"marker {marker} not found in {fileName}");
        return index + 1;
    }

    public static string SourcePath(string fileName)
    {
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !Directory.Exists(Path.Combine(directory.FullName, "tests", AssemblyName)))
        {
            directory = directory.Parent;
        }
        Assert.NotNull(directory);
        return Path.Combine(directory.FullName, "tests", AssemblyName, fileName);
    }

    private static string PathOf(string extension) => Path.Combine(AppContext.BaseDirectory, "fixtures", AssemblyName + extension);
}
