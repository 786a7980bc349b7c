using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Emit;
using Mono.Cecil;

namespace Tarn.Framework.Tests.Architecture;

/// <summary>
/// The framework's folders are layers: code uses only the layers below its own, so each can be read, tested and
/// changed without the ones above. Its types live in the global namespace (the hot-fix code binds them by name), so
/// a type's layer is the first folder of its source file under "Tarn.Framework/". The folder is read from the portable
/// PDB the compiler writes beside the assembly: the file of a method's sequence points, or, for a type without
/// method bodies (an enum, an interface), the compiler's record of the files that define it; a partial type is placed
/// by its hand-written part, not by what a source generator wrote under obj/. The compiler writes these from the real
/// file paths, so a moved file moves its type with no table to keep in step.
/// </summary>
public sealed class LayeringTests
{
    const string ProjectFolder = "Tarn.Framework";

    /// <summary>Lowest first; docs/architecture.md lists the same order.</summary>
    static readonly string[] Layers = ["Core", "Tasks", "Assets", "Ui", "Map", "Update", "Config", "Sdk", "Script", "Boot"];

    /// <summary>
    /// The generated direct binding table names the members of every layer the hot-fix code calls, the registry's
    /// among them; it wires the hot-fix code to the framework and is used by no framework code but the host's set-up.
    /// </summary>
    const string BindingTable = "CLRBindings";

    /// <summary>
    /// The registry names every manager, so it sits at the top; a manager read from it is a use of that manager's
    /// layer, not of the registry's (its routines are not).
    /// </summary>
    static readonly Lazy<AssemblyReferences> Framework = new(() => Read(typeof(Mgr).Assembly.Location, ProjectFolder, nameof(Mgr)));

    static AssemblyReferences Read(string assemblyPath, string projectFolder, string registry) =>
        // Names starting with '<' are the compiler's own (<Module>, <PrivateImplementationDetails>).
        AssemblyReferences.Read(assemblyPath, projectFolder, type => !type.Name.StartsWith('<'), type => type.FullName == registry);

    /// <summary>Every reference from a type to one in a higher layer, as "FromLayer -> ToLayer: From uses To".</summary>
    static SortedSet<string> UpReferences(AssemblyReferences assembly, string[] layers)
    {
        var up = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, to) in assembly.References)
        {
            var fromLayer = LayerOf(assembly, from, layers);
            var toLayer = LayerOf(assembly, to, layers);
            if (fromLayer >= 0 && toLayer > fromLayer && from.FullName != BindingTable)
                up.Add($"{layers[fromLayer]} -> {layers[toLayer]}: {from.FullName} uses {to.FullName}");
        }
        return up;
    }

    static int LayerOf(AssemblyReferences assembly, TypeDefinition type, string[] layers) =>
        assembly.Types[type.FullName].Folder is { } folder ? Array.IndexOf(layers, folder.Split('/')[0]) : -1;

    [Fact]
    public void NoTypeUsesALayerAboveItsOwn()
    {
        var up = UpReferences(Framework.Value, Layers);
        Assert.True(up.Count == 0,
            "These references go up to a higher layer; move the type to the layer it belongs to, or let the lower layer declare what it needs as a seam and Boot/LayerSeams fill it in:\n" + string.Join("\n", up));
    }

    [Fact]
    public void EveryTypeSitsInAFolderOfALayer()
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, (_, folder)) in Framework.Value.Types)
        {
            if (folder is null) problems.Add($"{name}: the PDB names no source file");
            else if (!Layers.Contains(folder.Split('/')[0])) problems.Add($"{name}: folder '{folder}' has no layer in the table");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheCheckerCatchesAPlantedReferenceUp_AndPassesTheOnesDown()
    {
        // High uses Low in a field and in a body (down, allowed); Low news High in one body (up, planted). The enum
        // has no method bodies, so only the PDB's type record places it. Reading a registry's field is a use of the
        // field's type; calling the registry is a use of the registry.
        using var folder = new TemporaryFolder();
        var sources = new Dictionary<string, string>
        {
            ["Low/Low.cs"] = "public class Low { public static object Planted() => new High(); }",
            ["Top/Registry.cs"] = "public static class Registry { public static Low? Low; public static High? High; public static void Clear() { } }",
            ["Low/FromRegistry.cs"] = "public static class FromRegistry { public static Low? Find() => Registry.Low; public static void Clear() => Registry.Clear(); }",
            ["Low/Kind.cs"] = "public enum Kind { A, B }",
            ["High/High.cs"] = "public class High { public Low? Field; public Kind Pick() => new Low() is null ? Kind.A : Kind.B; }",
        };
        var compilation = CSharpCompilation.Create("Layered",
            sources.Select(s => CSharpSyntaxTree.ParseText(s.Value, encoding: Encoding.UTF8, path: Path.Combine(folder.Root, "src", "Layered", s.Key))),
            [MetadataReference.CreateFromFile(typeof(object).Assembly.Location)],
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var dll = folder["Layered.dll"];
        using (var assembly = File.Create(dll))
        using (var symbols = File.Create(folder["Layered.pdb"]))
        {
            var result = compilation.Emit(assembly, symbols, options: new EmitOptions(debugInformationFormat: DebugInformationFormat.PortablePdb));
            Assert.True(result.Success, string.Join("\n", result.Diagnostics));
        }

        var layered = Read(dll, "Layered", "Registry");

        Assert.Equal("Low", layered.Types["Kind"].Folder);
        Assert.Equal(["Low -> High: Low uses High", "Low -> Top: FromRegistry uses Registry"], UpReferences(layered, ["Low", "High", "Top"]));
        // The other way round, High is the lower layer and its references to Low are the ones that go up.
        Assert.Equal(["High -> Low: High uses Kind", "High -> Low: High uses Low"], UpReferences(layered, ["High", "Low"]));
    }

    [Fact]
    public void TheReaderSeesReferencesFromBodiesAndSignatures()
    {
        // Guards the test itself: a reader that found nothing would pass every layering check.
        var references = Framework.Value.References.Select(r => (r.From.FullName, r.To.FullName)).ToHashSet();
        Assert.Contains(("Mgr", "UIMgr"), references);               // a field
        Assert.Contains(("CTaskMgr", "BaseMgr`1"), references);      // a base type
        Assert.Contains(("VersionCheckMgr", "CLog"), references);    // a call in a body
        Assert.Equal("Ui/Tree", Framework.Value.Types["TreeMenuSpace.TreeMenu"].Folder);
    }
}
