/*
 * Turns scene JSON or a live scene into a stored asset, and that asset back into objects or JSON.
 * Both Parse overloads end in the byte one, which hands "roots" to TemplateReader and reads the
 * light maps here, while FromScene gets its model from TemplateCapture. Populate and ToJson then
 * work from the resulting model and settings alone. Check walks the same JSON as Parse but gathers
 * the faults in a list, so a member added to one has to be added to the other.
 */
using System.Text;
using System.Text.Json;
using Tarn.Engine.Serialization;
using Tarn.Engine.Serialization.Templates;

namespace Tarn.Engine;

/// <summary>
/// A stored scene: root objects in the template format (references may cross roots, paths start with a root's
/// name) plus light-map settings. Loading it through <see cref="SceneManager.Load"/> builds its objects.
/// </summary>
public sealed class SceneAsset : EngineObject, ISceneSource
{
    SceneAsset(TemplateModel model, SceneLightmapSettings lightmaps, string name) : base(name)
    {
        Model = model;
        Lightmaps = lightmaps;
    }

    internal TemplateModel Model { get; }

    public string SceneName => name;

    /// <summary>
    /// Holds the very object the constructor was given, not a copy, so a change made to it shows in
    /// later Populate and ToJson calls.
    /// </summary>
    public SceneLightmapSettings Lightmaps { get; }

    public int RootCount => Model.Roots.Length;

    /// <summary>Reads <c>{"roots": [...], "lightmapSettings": {"mode": ..., "lightmaps": [{"color": asset, "direction": asset}]}}</c>.</summary>
    /// <exception cref="TemplateException">The scene is malformed.</exception>
    public static SceneAsset Parse(string json, string name, IAssetResolver? assets = null, ComponentTypeRegistry? components = null) =>
        Parse(Encoding.UTF8.GetBytes(json ?? throw new ArgumentNullException(nameof(json))), name, assets, components);

    /// <inheritdoc cref="Parse(string, string, IAssetResolver?, ComponentTypeRegistry?)"/>
    public static SceneAsset Parse(ReadOnlyMemory<byte> utf8Json, string name, IAssetResolver? assets = null, ComponentTypeRegistry? components = null)
    {
        // The elements read below point into this document and become invalid once it is disposed,
        // so ReadRoots has to run before the method returns.
        using var document = ObjectTemplate.ParseDocument(utf8Json, name);
        var root = document.RootElement;
        // Tested first because EnumerateObject throws InvalidOperationException on an array or
        // plain value, and callers expect a TemplateException.
        if (root.ValueKind != JsonValueKind.Object) throw new TemplateException(name, null, null, "a scene must be a JSON object with \"roots\"");
        // A default element has the kind Undefined, which parsed JSON does not produce, so it
        // marks "roots" as not seen. An explicit "roots": null has the kind Null and goes on to
        // ReadRoots.
        JsonElement roots = default;
        var lightmaps = new SceneLightmapSettings();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "roots": roots = p.Value; break;
                case "lightmapSettings": ReadLightmaps(p.Value, lightmaps, name, assets); break;
                default: throw new TemplateException(name, null, p.Name, $"unknown scene member '{p.Name}'; expected roots, lightmapSettings" + NearestName.Hint(p.Name, ["roots", "lightmapSettings"]));
            }
        }
        if (roots.ValueKind == JsonValueKind.Undefined) throw new TemplateException(name, null, "roots", "a scene needs \"roots\"");
        // Roots are read only after the loop, so member order is free, but a light-map fault or
        // unknown member is reported ahead of a fault in the roots, even when "roots" comes first.
        return new SceneAsset(TemplateReader.ReadRoots(roots, name, assets, components), lightmaps, name);
    }

    /// <summary>Reads a scene as <see cref="Parse(ReadOnlyMemory{byte}, string, IAssetResolver?, ComponentTypeRegistry?)"/> does, returning every fault instead of stopping at the first.</summary>
    public static IReadOnlyList<TemplateException> Check(ReadOnlyMemory<byte> utf8Json, string name, IAssetResolver? assets = null, ComponentTypeRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var faults = new List<TemplateException>();
        // The outer try covers faults that leave nothing to walk, such as a top-level array; they
        // end the check with what has been gathered. Exceptions of other types still reach the
        // caller.
        try
        {
            using var document = ObjectTemplate.ParseDocument(utf8Json, name);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new TemplateException(name, null, null, "a scene must be a JSON object with \"roots\"");
            var hasRoots = false;
            foreach (var p in root.EnumerateObject())
            {
                // Each member has its own try, so a fault in "lightmapSettings" does not keep
                // "roots" from being checked.
                try
                {
                    switch (p.Name)
                    {
                        // The flag is set before the check runs, so broken roots are not also
                        // reported as missing. TemplateReader.Check receives the list itself and
                        // can add several faults.
                        case "roots": hasRoots = true; TemplateReader.Check(p.Value, isScene: true, name, assets, components, faults); break;
                        // The settings filled here are thrown away. ReadLightmaps throws at its
                        // first fault, so this member adds at most one entry per occurrence.
                        case "lightmapSettings": ReadLightmaps(p.Value, new SceneLightmapSettings(), name, assets); break;
                        default: throw new TemplateException(name, null, p.Name, $"unknown scene member '{p.Name}'; expected roots, lightmapSettings" + NearestName.Hint(p.Name, ["roots", "lightmapSettings"]));
                    }
                }
                catch (TemplateException e) { faults.Add(e); }
            }
            if (!hasRoots) faults.Add(new TemplateException(name, null, "roots", "a scene needs \"roots\""));
        }
        catch (TemplateException e) { faults.Add(e); }
        return faults;
    }

    /// <summary>Captures the root objects of a loaded scene.</summary>
    public static SceneAsset FromScene(Scene scene, SceneLightmapSettings? lightmaps = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The asset takes the scene's name. Settings passed in are kept by reference, and without
        // them the asset gets fresh defaults.
        return new SceneAsset(TemplateCapture.Capture(scene.RootObjects, isScene: true, scene.name), lightmaps ?? new SceneLightmapSettings(), scene.name);
    }

    /// <summary>Builds the scene's objects in the scene being loaded (the active one during the load).</summary>
    public void Populate(Scene scene)
    {
        // Activation is a separate step, so it starts only once Build has returned the whole set
        // of objects.
        var built = TemplateInstantiator.Build(Model, null, name);
        built.Activate();
        var world = World.RequireCurrent();
        // Light maps are applied after activation, and skipped when the world has no
        // ISceneLightmapTarget service.
        world.FindService<ISceneLightmapTarget>()?.ApplyLightmaps(scene, Lightmaps);
    }

    /// <summary>
    /// Writes the shape Parse reads, with both members present even when there are no light maps.
    /// Null components fall back to the default registry.
    /// </summary>
    public string ToJson(bool indented = true, IAssetResolver? assets = null, ComponentTypeRegistry? components = null)
    {
        var context = new WriteContext(Model, name, components ?? ComponentTypeRegistry.Default, assets);
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so its block must close before the
        // buffer is read below; otherwise the end of the JSON could be missing.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("roots");
            foreach (var r in Model.Roots) TemplateWriter.WriteNode(writer, Model, r, context);
            writer.WriteEndArray();
            writer.WriteStartObject("lightmapSettings");
            // The enum member's exact name is written because ReadLightmaps matches it
            // case-sensitively.
            writer.WriteString("mode", Lightmaps.mode.ToString());
            writer.WriteStartArray("lightmaps");
            foreach (var map in Lightmaps.lightmaps)
            {
                writer.WriteStartObject();
                writer.WritePropertyName("color");
                WriteTexture(writer, map.Color, assets);
                writer.WritePropertyName("direction");
                WriteTexture(writer, map.Direction, assets);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    void WriteTexture(Utf8JsonWriter writer, Texture2D? texture, IAssetResolver? assets)
    {
        if (texture is null) writer.WriteNullValue();
        else AssetReferenceJson.Write(writer, texture, null, assets, name);
    }

    /// <summary>
    /// Fills the given settings in place and throws at the first fault, which can leave them partly
    /// filled; neither caller uses them after that.
    /// </summary>
    static void ReadLightmaps(JsonElement e, SceneLightmapSettings settings, string name, IAssetResolver? assets)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new TemplateException(name, null, "lightmapSettings", "\"lightmapSettings\" must be an object");
        foreach (var p in e.EnumerateObject())
        {
            if (p.NameEquals("mode"))
            {
                // The kind is tested first because GetString throws on numbers and objects.
                // TryParse also accepts digits in text, so IsDefined turns away a number that no
                // mode has.
                if (p.Value.ValueKind != JsonValueKind.String || !Enum.TryParse<SceneLightmapMode>(p.Value.GetString(), ignoreCase: false, out var mode) || !Enum.IsDefined(mode))
                    throw new TemplateException(name, null, "lightmapSettings.mode", $"a value of the wrong type: expected one of {string.Join(", ", Enum.GetNames<SceneLightmapMode>())}");
                settings.mode = mode;
            }
            else if (p.NameEquals("lightmaps") && p.Value.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var map in p.Value.EnumerateArray())
                {
                    // The label locates a fault by zero-based index: a bad colour in the second
                    // map is reported at "lightmapSettings.lightmaps[1].color".
                    var label = $"lightmapSettings.lightmaps[{i++}]";
                    if (map.ValueKind != JsonValueKind.Object) throw new TemplateException(name, null, label, "a light map is an object with \"color\" and \"direction\"");
                    Texture2D? color = null, direction = null;
                    foreach (var m in map.EnumerateObject())
                    {
                        if (m.NameEquals("color")) color = ReadTexture(m.Value, name, $"{label}.color", assets);
                        else if (m.NameEquals("direction")) direction = ReadTexture(m.Value, name, $"{label}.direction", assets);
                        else throw new TemplateException(name, null, $"{label}.{m.Name}", "a light map has only \"color\" and \"direction\"");
                    }
                    // A map that leaves out "color" or "direction" gets null for it, just as if
                    // null were written.
                    settings.lightmaps.Add(new SceneLightmap(color, direction));
                }
            }
            else throw new TemplateException(name, null, $"lightmapSettings.{p.Name}", "expected \"mode\" text and \"lightmaps\" array");
        }
    }

    static Texture2D? ReadTexture(JsonElement e, string name, string label, IAssetResolver? assets)
    {
        // Null is a valid value meaning no texture, and WriteTexture writes it for a missing one.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (!AssetReferenceJson.IsAssetReference(e)) throw new TemplateException(name, null, label, "a value of the wrong type: expected an asset reference or null");
        // Since JSON null has already returned, a null from Read counts as a failed reference, and
        // its error text becomes the exception's message.
        return (Texture2D?)AssetReferenceJson.Read(e, typeof(Texture2D), assets, out _, out var error) ?? throw new TemplateException(name, null, label, error!);
    }
}
