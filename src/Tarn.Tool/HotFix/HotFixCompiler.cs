using System.Collections.Immutable;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;
using Microsoft.CodeAnalysis.Text;

namespace Tarn.Tool.HotFix;

/// <summary>
/// Compiles a hot-fix project in-process from its build's command line and keeps the compilation between edits:
/// a rebuild parses only the files that changed, so it takes a fraction of a <c>dotnet build</c>.
/// </summary>
/// <remarks>
/// The build's sources (with its generated files in obj/), references, options, defines and warning settings are used
/// as they are. Analyzers and source generators do not run here; <c>dotnet build</c> still runs them.
/// </remarks>
public sealed class HotFixCompiler
{
    readonly HotFixProject project;
    readonly CSharpCommandLineArguments arguments;
    readonly Dictionary<string, SyntaxTree> trees = new(StringComparer.Ordinal);
    readonly HashSet<string> buildSources;
    CSharpCompilation compilation;

    public HotFixCompiler(HotFixProject project)
    {
        ArgumentNullException.ThrowIfNull(project);
        this.project = project;
        arguments = CSharpCommandLineParser.Default.Parse(project.CompilerArguments, project.Directory, RuntimeEnvironment.GetRuntimeDirectory());
        var errors = arguments.Errors.Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        if (errors.Count > 0) throw new HotFixBuildException("The build's compiler command line cannot be read: " + string.Join("; ", errors));
        AssemblyName = arguments.CompilationName ?? Path.GetFileNameWithoutExtension(arguments.OutputFileName) ?? "HotFix_Tarn";

        buildSources = new HashSet<string>(arguments.SourceFiles.Select(f => Path.GetFullPath(f.Path)), StringComparer.Ordinal);
        foreach (var path in buildSources.Concat(ProjectSources()).Distinct(StringComparer.Ordinal))
        {
            if (File.Exists(path)) trees[path] = Parse(path);
        }
        var references = arguments.MetadataReferences.Select(r => (MetadataReference)MetadataReference.CreateFromFile(r.Reference));
        compilation = CSharpCompilation.Create(AssemblyName, trees.Values, references, arguments.CompilationOptions);
    }

    /// <summary>The assembly's name (HotFix_Tarn for a game's hot-fix project).</summary>
    public string AssemblyName { get; }

    /// <summary>Whether <paramref name="path"/> is a source file of the project (a C# file outside bin/ and obj/).</summary>
    public bool IsSource(string path)
    {
        var full = Path.GetFullPath(path);
        return full.EndsWith(".cs", StringComparison.OrdinalIgnoreCase) && (buildSources.Contains(full) || IsInProjectTree(full));
    }

    /// <summary>
    /// Takes in the current text of changed, added or deleted source files. False when none of them differs from
    /// what the compilation holds (an editor's second event for one save, a file touched without a change).
    /// </summary>
    public bool Update(IEnumerable<string> changedFiles)
    {
        var changedAny = false;
        foreach (var changed in changedFiles)
        {
            var path = Path.GetFullPath(changed);
            var exists = File.Exists(path);
            if (trees.TryGetValue(path, out var old))
            {
                if (exists)
                {
                    var text = Read(path);
                    if (old.GetText().ContentEquals(text)) continue;
                    var tree = Parse(path, text);
                    compilation = compilation.ReplaceSyntaxTree(old, tree);
                    trees[path] = tree;
                }
                else
                {
                    compilation = compilation.RemoveSyntaxTrees(old);
                    trees.Remove(path);
                }
                changedAny = true;
            }
            else if (exists && IsSource(path))
            {
                var tree = Parse(path);
                compilation = compilation.AddSyntaxTrees(tree);
                trees[path] = tree;
                changedAny = true;
            }
        }
        return changedAny;
    }

    /// <summary>Compiles the current sources into an assembly with its portable PDB, or the compiler's errors.</summary>
    public HotFixBuild Emit()
    {
        using var assembly = new MemoryStream();
        using var symbols = new MemoryStream();
        var options = arguments.EmitOptions
            .WithDebugInformationFormat(DebugInformationFormat.PortablePdb)
            .WithPdbFilePath(AssemblyName + ".pdb");
        var result = compilation.Emit(assembly, symbols, options: options);
        var errors = result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error || d.IsWarningAsError).ToImmutableArray();
        return result.Success && errors.IsEmpty
            ? new HotFixBuild(assembly.ToArray(), symbols.ToArray(), [])
            : new HotFixBuild(null, null, [.. errors.Select(d => d.ToString()).Distinct(StringComparer.Ordinal)]);
    }

    SyntaxTree Parse(string path) => Parse(path, Read(path));

    SyntaxTree Parse(string path, SourceText text) => CSharpSyntaxTree.ParseText(text, arguments.ParseOptions, path);

    static SourceText Read(string path)
    {
        // Shared read: an editor may still hold the file it has just saved.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return SourceText.From(stream, Encoding.UTF8, canBeEmbedded: true);
    }

    IEnumerable<string> ProjectSources() =>
        Directory.EnumerateFiles(project.Directory, "*.cs", SearchOption.AllDirectories).Select(Path.GetFullPath).Where(IsInProjectTree);

    bool IsInProjectTree(string full)
    {
        var relative = Path.GetRelativePath(project.Directory, full);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return false;
        var first = relative.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar)[0];
        return first is not ("bin" or "obj") && !first.StartsWith('.');
    }
}
