/*
 * Turns C# source text into the bytes of a release-optimised DLL by one parse, compile and emit
 * into a memory stream, and throws with the diagnostics when the emit fails.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Tarn.Benchmarks.Support;

/// <summary>Compiles a small hot-fix assembly in memory against the runtime's core libraries, for the script benchmarks.</summary>
internal static class BenchAssemblyCompiler
{
    public static byte[] Compile(string assemblyName, string source)
    {
        // The runtime gives its platform assemblies as one string of paths joined by the path
        // separator. Only these two files become references, so source that uses a type from
        // another assembly, such as LINQ's Enumerable, does not compile.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Where(path => Path.GetFileName(path) is "System.Runtime.dll" or "System.Private.CoreLib.dll")
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create(
            assemblyName,
            [CSharpSyntaxTree.ParseText(source)],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, optimizationLevel: OptimizationLevel.Release));
        using var image = new MemoryStream();
        var result = compilation.Emit(image);
        if (!result.Success)
            throw new InvalidOperationException("The benchmark hot-fix source does not compile: " + string.Join("; ", result.Diagnostics));
        return image.ToArray();
    }
}
