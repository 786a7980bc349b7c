using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;
using Microsoft.CodeAnalysis.Text;

namespace Tarn.Framework.Tests.Script;

/// <summary>Compiles a hot-fix source file of this test project into "HotFix_Tarn" with its portable PDB, in memory.</summary>
internal static class InMemoryHotFix
{
    static readonly MetadataReference[] References =
    [
        .. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path).StartsWith("System.", StringComparison.Ordinal) || Path.GetFileName(path) is "netstandard.dll" or "mscorlib.dll")
            .Select(path => MetadataReference.CreateFromFile(path)),
        MetadataReference.CreateFromFile(typeof(Main).Assembly.Location),
        MetadataReference.CreateFromFile(typeof(Tarn.Engine.World).Assembly.Location),
        MetadataReference.CreateFromFile(typeof(InMemoryHotFix).Assembly.Location),
    ];

    /// <summary>The source file's path in the repository (the PDB names it, so log lines point at it).</summary>
    public static string SourcePath(string fileName) => Path.Combine(ScriptTestFolder(), "ReloadProbe", fileName);

    static string ScriptTestFolder([CallerFilePath] string thisFile = "") => Path.GetDirectoryName(Path.GetDirectoryName(thisFile)!)!;

    /// <summary>The 1-based line of <paramref name="fileName"/> that carries "// <paramref name="marker"/>".</summary>
    public static int LineOf(string fileName, string marker) =>
        Array.FindIndex(File.ReadAllLines(SourcePath(fileName)), line => line.Contains("// " + marker, StringComparison.Ordinal)) + 1;

    /// <summary>The compiler's errors for hot-fix source text compiled against the framework, as a game's project compiles it.</summary>
    public static IReadOnlyList<string> Errors(string source)
    {
        var compilation = CSharpCompilation.Create(
            "HotFix_Tarn",
            [CSharpSyntaxTree.ParseText(source)],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        return [.. compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString())];
    }

    /// <summary>Compiles <paramref name="fileName"/> with the text VERSION replaced by <paramref name="version"/>.</summary>
    public static (byte[] Assembly, byte[] Symbols) Compile(string fileName, string version)
    {
        var path = SourcePath(fileName);
        var text = SourceText.From(File.ReadAllText(path).Replace("VERSION", version, StringComparison.Ordinal), Encoding.UTF8);
        var usings = CSharpSyntaxTree.ParseText("global using System; global using System.Collections.Generic; global using System.Linq;");
        var compilation = CSharpCompilation.Create(
            "HotFix_Tarn",
            [CSharpSyntaxTree.ParseText(text, path: path), usings],
            References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var assembly = new MemoryStream();
        using var symbols = new MemoryStream();
        var result = compilation.Emit(assembly, symbols, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
        Assert.True(result.Success, string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        return (assembly.ToArray(), symbols.ToArray());
    }
}
