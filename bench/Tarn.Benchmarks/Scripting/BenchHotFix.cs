using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Tarn.Scripting;

namespace Tarn.Benchmarks.Scripting;

/// <summary>
/// A minimal hot-fix assembly compiled in memory at set-up (the C# compiler comes with BenchmarkDotNet),
/// so the suites measure a real script domain without depending on a test fixture's build output.
/// </summary>
internal static class BenchHotFix
{
    public const string MainType = "HotFix_Bench.Main";

    private const string Source = """
        namespace HotFix_Bench;

        public static class Main
        {
            public static int Frames;
            public static float Elapsed;

            public static void Update(float delta)
            {
                Frames++;
                Elapsed += delta;
            }
        }
        """;

    public static ScriptDomain LoadDomain()
    {
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path) is "System.Runtime.dll" or "System.Private.CoreLib.dll")
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create(
            "HotFix_Bench",
            [CSharpSyntaxTree.ParseText(Source)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Release));

        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        if (!result.Success)
        {
            throw new InvalidOperationException("The benchmark hot-fix source does not compile: " + string.Join("; ", result.Diagnostics));
        }

        var domain = new ScriptDomain("Bench");
        domain.LoadAssembly(image.ToArray());
        return domain;
    }
}
