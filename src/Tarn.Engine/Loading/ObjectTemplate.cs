using System.Text;
using System.Text.Json;
using Tarn.Engine.Serialization;
using Tarn.Engine.Serialization.Templates;

namespace Tarn.Engine;

/// <summary>
/// A stored tree of objects with their components' fields (".prefab" JSON, see docs/templates.md). Instantiating
/// clones the tree into the current world and remaps every reference inside it to the clone's own objects.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    internal ObjectTemplate(TemplateModel model, string name) : base(name) => Model = model;

    internal TemplateModel Model { get; }

    /// <summary>The name of the root object.</summary>
    public string RootName => Model.Nodes[0].Name;

    /// <summary>How many objects an instance has, the root included.</summary>
    public int ObjectCount => Model.Nodes.Length;

    /// <summary>Reads a template. Asset references are resolved now, through <paramref name="assets"/>.</summary>
    /// <exception cref="TemplateException">The JSON is malformed, names an unknown component type, holds a value of the wrong type or a dangling reference.</exception>
    public static ObjectTemplate Parse(string json, string name, IAssetResolver? assets = null, ComponentTypeRegistry? components = null) =>
        Parse(Encoding.UTF8.GetBytes(json ?? throw new ArgumentNullException(nameof(json))), name, assets, components);

    /// <inheritdoc cref="Parse(string, string, IAssetResolver?, ComponentTypeRegistry?)"/>
    public static ObjectTemplate Parse(ReadOnlyMemory<byte> utf8Json, string name, IAssetResolver? assets = null, ComponentTypeRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        using var document = ParseDocument(utf8Json, name);
        return new ObjectTemplate(TemplateReader.ReadTemplate(document.RootElement, name, assets, components), name);
    }

    /// <summary>
    /// Reads a template as <see cref="Parse(ReadOnlyMemory{byte}, string, IAssetResolver?, ComponentTypeRegistry?)"/> does
    /// but without stopping at the first fault: every fault it would stop on, in document order (none when it loads).
    /// </summary>
    public static IReadOnlyList<TemplateException> Check(ReadOnlyMemory<byte> utf8Json, string name, IAssetResolver? assets = null, ComponentTypeRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var faults = new List<TemplateException>();
        try
        {
            using var document = ParseDocument(utf8Json, name);
            TemplateReader.Check(document.RootElement, isScene: false, name, assets, components, faults);
        }
        catch (TemplateException e) { faults.Add(e); }
        return faults;
    }

    /// <summary>Captures a live object tree as a template (its current fields; references into the tree stay internal).</summary>
    public static ObjectTemplate FromGameObject(GameObject root, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var templateName = name ?? root.name;
        return new ObjectTemplate(TemplateCapture.Capture([root], isScene: false, templateName), templateName);
    }

    /// <summary>Creates an instance in the current world, under <paramref name="parent"/> (keeping the template's local placement) or at the scene root.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var built = TemplateInstantiator.Build(Model, parent, name);
        built.Activate();
        return built.Root;
    }

    /// <summary>Writes the template as JSON; assets are written by the address they were read from or that <paramref name="assets"/> knows.</summary>
    public string ToJson(bool indented = true, IAssetResolver? assets = null, ComponentTypeRegistry? components = null)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
            TemplateWriter.WriteNode(writer, Model, Model.Roots[0], new WriteContext(Model, name, components ?? ComponentTypeRegistry.Default, assets));
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Writes a live object tree as template JSON.</summary>
    public static string ToJson(GameObject root, bool indented = true, IAssetResolver? assets = null, ComponentTypeRegistry? components = null) =>
        FromGameObject(root).ToJson(indented, assets, components);

    internal static JsonDocument ParseDocument(ReadOnlyMemory<byte> utf8Json, string name)
    {
        try
        {
            return JsonDocument.Parse(utf8Json, EngineJson.DocumentOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException(name, null, null, $"not valid JSON: {e.Message}", e);
        }
    }
}
