namespace Tarn.Engine.Tests.Architecture;

/// <summary>
/// The engine's folders are layers: code uses only the layers below its own, so each can be read, tested and changed
/// without the ones above. The root namespace "Tarn.Engine" is the vocabulary game code imports with one using, so
/// its folders share it; they are told apart by their source folder ("Tarn.Engine/Core").
/// </summary>
public sealed class LayeringTests
{
    /// <summary>
    /// Lowest first. Within one layer, folders of the root namespace may use each other; namespaces may not.
    /// docs/architecture.md draws the same map.
    /// </summary>
    static readonly string[][] Layers =
    [
        ["Tarn.Engine.Logging", "Tarn.Engine.Security", "Tarn.Engine.Diagnostics"],
        ["Tarn.Engine/Mathematics", "Tarn.Engine/Core", "Tarn.Engine/Time", "Tarn.Engine/Input", "Tarn.Engine/Scenes", "Tarn.Engine/Operations", "Tarn.Engine/Sequences"],
        ["Tarn.Engine.Platform", "Tarn.Engine.Platform.Java"],
        ["Tarn.Engine.Storage", "Tarn.Engine.Net"],
        ["Tarn.Engine/Assets"],
        ["Tarn.Engine.Serialization.Converters"],
        ["Tarn.Engine.Serialization"],
        ["Tarn.Engine.Serialization.Templates"],
        ["Tarn.Engine/Loading"],
        ["Tarn.Engine.Bundles"],
        ["Tarn.Engine.Rendering"],
        ["Tarn.Engine.Meshes"],
        ["Tarn.Engine.Physics"],
        ["Tarn.Engine.Text"],
        ["Tarn.Engine.UI"],
        ["Tarn.Engine.Tweening"],
    ];

    const string RootNamespace = "Tarn.Engine";

    static readonly Lazy<AssemblyReferences> Engine = new(() => AssemblyReferences.Read(typeof(World).Assembly.Location, RootNamespace,
        type => type.Namespace == RootNamespace || type.Namespace.StartsWith(RootNamespace + ".", StringComparison.Ordinal)));

    static readonly Dictionary<string, int> LayerOf = Layers
        .SelectMany((units, layer) => units.Select(unit => (unit, layer)))
        .ToDictionary(p => p.unit, p => p.layer, StringComparer.Ordinal);

    /// <summary>The layer unit of a type: its namespace, or for the root namespace its first source folder.</summary>
    static string UnitOf(string ns, string? folder) =>
        ns == RootNamespace ? $"{ns}/{folder?.Split('/')[0]}" : ns;

    [Fact]
    public void NoTypeUsesALayerAboveItsOwn()
    {
        var engine = Engine.Value;
        var backEdges = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (from, to) in engine.References)
        {
            var fromUnit = UnitOf(from.Namespace, engine.Types[from.FullName].Folder);
            var toUnit = UnitOf(to.Namespace, engine.Types[to.FullName].Folder);
            if (fromUnit == toUnit || !LayerOf.TryGetValue(fromUnit, out var fromLayer) || !LayerOf.TryGetValue(toUnit, out var toLayer)) continue;
            var sameNamespaceFolders = fromLayer == toLayer && from.Namespace == to.Namespace;
            if (toLayer < fromLayer || sameNamespaceFolders) continue;
            backEdges.Add($"{fromUnit} -> {toUnit}: {from.FullName} uses {to.FullName}");
        }
        Assert.True(backEdges.Count == 0,
            "These references go up or sideways between layers; move the type to the layer it belongs to or turn the dependency around:\n" + string.Join("\n", backEdges));
    }

    [Fact]
    public void EveryTypeSitsInTheFolderOfItsNamespace_AndEveryFolderHasALayer()
    {
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (name, (type, folder)) in Engine.Value.Types)
        {
            if (folder is null)
            {
                problems.Add($"{name}: the PDB names no source file");
                continue;
            }
            var unit = UnitOf(type.Namespace, folder);
            if (!LayerOf.ContainsKey(unit)) problems.Add($"{name}: '{unit}' has no layer in the table");
            if (type.Namespace == RootNamespace) continue;
            // "Tarn.Engine.Platform.Java" lives in Platform/Java; a namespace may group its files in subfolders (UI/Events).
            var expected = type.Namespace[(RootNamespace.Length + 1)..].Replace('.', '/');
            if (folder != expected && !folder.StartsWith(expected + "/", StringComparison.Ordinal))
                problems.Add($"{name}: in folder '{folder}', but its namespace is that of '{expected}'");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void TheReaderSeesReferencesFromBodiesAndSignatures()
    {
        // Guards the test itself: a reader that found nothing would pass every layering check.
        var references = Engine.Value.References.Select(r => (r.From.FullName, r.To.FullName)).ToHashSet();
        Assert.Contains(("Tarn.Engine.UI.Image", "Tarn.Engine.Sprite"), references);                 // a field and a property
        Assert.Contains(("Tarn.Engine.Storage.KeyValueStore", "Tarn.Engine.Platform.AppInfo"), references); // a call in a body
        Assert.Contains(Engine.Value.Types.Values, t => t.Folder == "UI/Events");
    }
}
