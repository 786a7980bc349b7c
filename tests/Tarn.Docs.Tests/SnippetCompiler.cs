using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Tarn.Docs.Tests;

/// <summary>
/// Compiles C# snippets of the guide as a hot-fix project would: against the framework, the engine and the runtime,
/// with the template's implicit usings, nullable checks and warnings as errors, beside the template's own CLog.
/// Diagnostics point at the chapter and line of the snippet.
/// </summary>
internal static class SnippetCompiler
{
    /// <summary>The usings a wrapped snippet (members or a method body) may take for granted.</summary>
    const string WrapperUsings = "using System.Numerics;\nusing Tarn.Engine;\nusing Tarn.Engine.UI;\nusing Tarn.Engine.Rendering;\n";

    // In a wrapped body: an async body without an await, a variable shown but not used, an unused field.
    static readonly string[] WrapperAllowed = ["CS1998", "CS0168", "CS0219", "CS0169", "CS0414", "CS0649", "CS8321"];

    static readonly string ImplicitUsings = string.Concat(
        new[] { "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks" }
            .Select(n => $"global using global::{n};\n"));

    static readonly Lazy<ImmutableArray<MetadataReference>> references = new(() =>
    {
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var files = Directory.EnumerateFiles(runtime, "*.dll")
            .Where(f => !Path.GetFileName(f).StartsWith("Microsoft.VisualBasic", StringComparison.Ordinal))
            .Concat(new[] { "Tarn.Framework.dll", "Tarn.Engine.dll", "Tarn.Scripting.dll", "SQLitePCLRaw.core.dll" }.Select(f => Path.Combine(AppContext.BaseDirectory, f)));
        var list = new List<MetadataReference>();
        foreach (var file in files)
        {
            try { list.Add(MetadataReference.CreateFromFile(file)); }
            catch (BadImageFormatException) { } // native files of the runtime folder
        }
        return [.. list];
    });

    /// <summary>The source a snippet becomes: a whole file as it stands, members inside a class, a body inside an async method.</summary>
    public static string SourceOf(GuideBlock block, int index)
    {
        var at = $"#line {block.Line} \"{block.Where[..block.Where.LastIndexOf(':')]}\"\n";
        return block.Kind switch
        {
            "file" => at + block.Text,
            "members" => WrapperUsings + "namespace HotFix_Tarn.GuideSnippets;\n#pragma warning disable " + string.Join(", ", WrapperAllowed)
                + $"\ninternal sealed class Snippet{index}\n{{\n" + at + block.Text + "#line default\n}\n",
            "body" => WrapperUsings + "namespace HotFix_Tarn.GuideSnippets;\n#pragma warning disable " + string.Join(", ", WrapperAllowed)
                + $"\ninternal static class Snippet{index}\n{{\n    static async CTask Run()\n    {{\n" + at + block.Text + "#line default\n    }\n}\n",
            _ => throw new InvalidDataException($"{block.Where}: the C# snippet kind '{block.Kind}' is not one of file, members, body."),
        };
    }

    /// <summary>Compiles the snippets with the extra sources; the errors and warnings, one line each (none when it compiles).</summary>
    public static List<string> Compile(IEnumerable<GuideBlock> snippets, IEnumerable<(string Path, string Text)> extraSources)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = new List<SyntaxTree> { CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "GlobalUsings.g.cs") };
        trees.AddRange(extraSources.Select(s => CSharpSyntaxTree.ParseText(s.Text, parse, s.Path)));
        var index = 0;
        foreach (var block in snippets) trees.Add(CSharpSyntaxTree.ParseText(SourceOf(block, index++), parse, block.Where));
        var compilation = CSharpCompilation.Create("HotFix_Tarn", trees, references.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        using var output = new MemoryStream();
        var emitted = compilation.Emit(output);
        return emitted.Diagnostics
            .Where(d => d.Severity >= DiagnosticSeverity.Warning)
            .Select(d => d.ToString())
            .ToList();
    }
}
