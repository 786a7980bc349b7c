/*
 * Parses template or scene JSON in two passes and checks it on the way. ReadNode walks the object
 * tree, appends nodes depth-first and queues each component's field block in pending; Finish then
 * builds the model and reads the queued blocks, because ReadReference looks its targets up in the
 * finished model. ReadTemplate and ReadRoots let the first fault escape as an exception, while
 * Check passes a fault list that makes Collect swallow faults where they are caught. A reader
 * holds the state of one document, so each entry point creates its own.
 */
using System.Numerics;
using System.Text.Json;

namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// Reads the template JSON into a <see cref="TemplateModel"/>: first the object tree and component types, then the
/// field values (so references can point anywhere in the tree). Every fault names the template, object and field.
/// </summary>
/// <remarks>
/// Loading stops at the first fault. A check (<see cref="Check"/>) goes on past each one, leaving out the member,
/// component, field or object it is in, so that one read reports every fault of the document.
/// </remarks>
internal sealed class TemplateReader
{
    /// <summary>
    /// A field's own value is at depth 0 and each array item or composite member adds one, so depth
    /// 16 is still read and 17 is refused. This bounds the recursion of ReadValue for types that
    /// contain themselves.
    /// </summary>
    const int MaxNesting = 16;

    readonly string templateName;
    readonly IAssetResolver? resolver;
    readonly ComponentTypeRegistry registry;
    readonly List<TemplateNode> nodes = [];
    /// <summary>
    /// The elements still point into the caller's JsonDocument, so it must not be disposed before
    /// Finish has run.
    /// </summary>
    readonly List<(TemplateNode Node, TemplateComponent Component, JsonElement Fields)> pending = [];
    /// <summary>
    /// Null while loading, set while checking; Collect decides by this alone whether a fault stops
    /// the read.
    /// </summary>
    readonly List<TemplateException>? faults;
    /// <summary>
    /// Set by Finish and needed by ReadReference, so no field value may be read before then.
    /// </summary>
    TemplateModel model = null!;

    TemplateReader(string templateName, IAssetResolver? resolver, ComponentTypeRegistry? registry, List<TemplateException>? faults = null)
    {
        this.templateName = templateName;
        this.resolver = resolver;
        this.registry = registry ?? ComponentTypeRegistry.Default;
        this.faults = faults;
    }

    /// <summary>Reads a template (<paramref name="isScene"/> false: the root object) or a scene's roots, adding every fault to <paramref name="faults"/>.</summary>
    public static void Check(JsonElement document, bool isScene, string name, IAssetResolver? resolver, ComponentTypeRegistry? registry, List<TemplateException> faults)
    {
        var reader = new TemplateReader(name, resolver, registry, faults);
        try
        {
            // A fault in a template's root object ends in the catch below, as there is nothing
            // beside it to read. Scene roots go through ReadRoot, which catches for each root, so
            // a bad one does not hide the faults of the next.
            if (!isScene) reader.ReadNode(document, -1, null);
            else if (document.ValueKind != JsonValueKind.Array) throw reader.Fail(null, null, "\"roots\" must be an array of objects");
            else foreach (var root in document.EnumerateArray()) reader.ReadRoot(root);
        }
        catch (TemplateException e) when (reader.Collect(e)) { }
        // Objects that were read still get their field values checked, even if others failed. The
        // model is dropped here; only the collected faults matter.
        if (reader.nodes.Count > 0) reader.Finish(isScene);
    }

    // A fault while checking is noted and the reading goes on; while loading it stops the read.
    bool Collect(TemplateException fault)
    {
        // Callers use this as an exception filter. False leaves the exception uncaught, so it
        // travels on to the caller of the load; true means it is already recorded, which is why
        // the catch bodies are empty. The innermost filter swallows the fault, so it is recorded
        // once.
        if (faults is null) return false;
        faults.Add(fault);
        return true;
    }

    void ReadRoot(JsonElement root)
    {
        try { ReadNode(root, -1, null); }
        catch (TemplateException e) when (Collect(e)) { }
    }

    /// <summary>Reads a template: the document is its root object.</summary>
    public static TemplateModel ReadTemplate(JsonElement root, string templateName, IAssetResolver? resolver, ComponentTypeRegistry? registry)
    {
        var reader = new TemplateReader(templateName, resolver, registry);
        reader.ReadNode(root, -1, null);
        return reader.Finish(isScene: false);
    }

    /// <summary>Reads the roots of a scene: an array of root objects.</summary>
    public static TemplateModel ReadRoots(JsonElement roots, string sceneName, IAssetResolver? resolver, ComponentTypeRegistry? registry)
    {
        var reader = new TemplateReader(sceneName, resolver, registry);
        if (roots.ValueKind != JsonValueKind.Array) throw reader.Fail(null, null, "\"roots\" must be an array of objects");
        foreach (var root in roots.EnumerateArray()) reader.ReadNode(root, -1, null);
        return reader.Finish(isScene: true);
    }

    /// <summary>
    /// The model has to be built first: its constructor fills each node's Children, which path
    /// lookup walks, and lays out slots from the component counts. The queued components are the
    /// same objects the nodes hold, so setting Fields here completes the tree.
    /// </summary>
    TemplateModel Finish(bool isScene)
    {
        model = new TemplateModel([.. nodes], isScene);
        foreach (var (node, component, fields) in pending) component.Fields = ReadFields(node, component, fields);
        return model;
    }

    void ReadNode(JsonElement e, int parent, string? parentPath)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(parentPath, null, $"an object must be a JSON object, got {Describe(e)}");
        // The name is read ahead of the other members so that faults in them can carry the
        // object's path, wherever "name" stands in the JSON. An unnamed child of "Root" is
        // reported as "Root/?".
        var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : null;
        var path = parentPath is null ? name ?? "?" : parentPath + "/" + (name ?? "?");
        if (name is null) throw Fail(path, null, "an object needs a \"name\" text");

        bool active = true;
        TransformData? transform = null;
        // A default element has the kind Undefined, which marks an absent member. An explicit null
        // has the kind Null and is refused later as not being an array.
        JsonElement components = default, children = default;
        foreach (var p in e.EnumerateObject())
        {
            try
            {
                switch (p.Name)
                {
                    case "name": break;
                    case "active":
                        if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(path, "active", $"a value of the wrong type: expected a boolean, got {Describe(p.Value)}");
                        active = p.Value.GetBoolean();
                        break;
                    case "transform" or "rectTransform":
                        // This also refuses the same block given twice, since only the first may
                        // set the transform.
                        if (transform is not null) throw Fail(path, p.Name, "an object has either \"transform\" or \"rectTransform\", not both");
                        transform = ReadTransform(p.Value, p.Name == "rectTransform", path);
                        break;
                    // Components and children are only noted here, because both need the finished
                    // node: components for its path and the queue, children for its index.
                    case "components": components = p.Value; break;
                    case "children": children = p.Value; break;
                    default:
                        throw Fail(path, p.Name, $"unknown object member '{p.Name}'; expected name, active, transform or rectTransform, components, children"
                        + NearestName.Hint(p.Name, ObjectMembers));
                }
            }
            catch (TemplateException fault) when (Collect(fault)) { }
        }

        // Index is taken just before the node is added, so it equals the node's position in the
        // list. Parents thus come before their children, and Parent can be used directly as an
        // index into the list.
        var node = new TemplateNode { Name = name, Active = active, Transform = transform ?? TransformData.Default(false), Parent = parent, Index = nodes.Count, Path = path };
        nodes.Add(node);
        node.Components = ReadComponents(node, components);

        if (children.ValueKind == JsonValueKind.Undefined) return;
        if (children.ValueKind != JsonValueKind.Array)
        {
            var fault = Fail(path, "children", $"\"children\" must be an array, got {Describe(children)}");
            if (Collect(fault)) return;
            throw fault;
        }
        foreach (var child in children.EnumerateArray())
        {
            // Catching for each child lets a check go on with the siblings after a bad one.
            try { ReadNode(child, node.Index, path); }
            catch (TemplateException fault) when (Collect(fault)) { }
        }
    }

    /// <summary>
    /// The position in the returned array matters: component i takes slot i + 1 of its node, after
    /// the transform. During a check a faulty component is left out, so references to it can then
    /// be reported as dangling too.
    /// </summary>
    TemplateComponent[] ReadComponents(TemplateNode node, JsonElement components)
    {
        if (components.ValueKind == JsonValueKind.Undefined) return [];
        if (components.ValueKind != JsonValueKind.Array)
        {
            // Returning an empty array while checking, instead of throwing, lets ReadNode go on to
            // the children of this object.
            var fault = Fail(node.Path, "components", $"\"components\" must be an array, got {Describe(components)}");
            if (Collect(fault)) return [];
            throw fault;
        }
        var result = new List<TemplateComponent>();
        foreach (var c in components.EnumerateArray())
        {
            try
            {
                if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
                    throw Fail(node.Path, "components", "a component must be an object with a \"type\" text");
                var label = typeName.GetString()!;
                // The type name as written in the JSON serves as the field part of the fault,
                // since there may be no resolved type to name.
                if (!registry.TryResolve(label, out var type, out var reason)) throw Fail(node.Path, label, reason);
                var enabled = true;
                JsonElement fields = default;
                foreach (var p in c.EnumerateObject())
                {
                    switch (p.Name)
                    {
                        case "type": break;
                        case "enabled":
                            if (p.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(node.Path, $"{label}.enabled", $"a value of the wrong type: expected a boolean, got {Describe(p.Value)}");
                            enabled = p.Value.GetBoolean();
                            break;
                        case "fields":
                            if (p.Value.ValueKind != JsonValueKind.Object) throw Fail(node.Path, label, $"\"fields\" must be an object, got {Describe(p.Value)}");
                            fields = p.Value;
                            break;
                        default: throw Fail(node.Path, label, $"unknown component member '{p.Name}'; expected type, enabled, fields");
                    }
                }
                var component = new TemplateComponent(type, enabled);
                result.Add(component);
                // Queued only once the whole component has been accepted. One without "fields" is
                // not queued and keeps its empty Fields array.
                if (fields.ValueKind == JsonValueKind.Object) pending.Add((node, component, fields));
            }
            catch (TemplateException fault) when (Collect(fault)) { }
        }
        return [.. result];
    }

    /// <summary>
    /// Returns entries only for the fields the JSON names, in JSON order; fields it leaves out get
    /// no entry. A fault anywhere inside a value drops that whole field during a check, because
    /// ReadValue itself does not collect faults.
    /// </summary>
    FieldValue[] ReadFields(TemplateNode node, TemplateComponent component, JsonElement fields)
    {
        var info = SerializedTypeInfo.For(component.Type);
        var typeLabel = component.Type.Name;
        var result = new List<FieldValue>();
        foreach (var p in fields.EnumerateObject())
        {
            var label = $"{typeLabel}.{p.Name}";
            try
            {
                var field = info.Find(p.Name) ?? throw Fail(node.Path, label, NoSuchField(info, p.Name));
                result.Add(new FieldValue(field, ReadValue(p.Value, field.Shape, node, label, 0)));
            }
            catch (TemplateException fault) when (Collect(fault)) { }
        }
        return [.. result];
    }

    /// <summary>
    /// Reads one value by the shape of its type, calling itself for items and members. The label
    /// grows with each step, so a fault deep inside reads like "Shop.items[2].price".
    /// </summary>
    TemplateValue ReadValue(JsonElement e, ValueShape shape, TemplateNode node, string label, int depth)
    {
        if (depth > MaxNesting) throw Fail(node.Path, label, $"values nest deeper than {MaxNesting} levels");
        switch (shape.Kind)
        {
            case ValueKind.Reference:
                return e.ValueKind == JsonValueKind.Null ? new ConstantValue(null, shape.Type) : ReadReference(e, shape.Type, node, label);

            case ValueKind.Array or ValueKind.List:
                // A null array or list stays null, which differs from [], read as a sequence of no
                // items.
                if (e.ValueKind == JsonValueKind.Null) return new ConstantValue(null, shape.Type);
                if (e.ValueKind != JsonValueKind.Array) throw Fail(node.Path, label, $"a value of the wrong type: expected an array of {shape.ElementType!.Name}, got {Describe(e)}");
                var items = new TemplateValue[e.GetArrayLength()];
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    items[i] = ReadValue(item, shape.Element, node, $"{label}[{i}]", depth + 1);
                    i++;
                }
                return new SequenceValue(shape, items);

            case ValueKind.Composite:
                // Null is accepted only for classes; for a struct it falls to the next check and
                // is refused with "got null".
                if (e.ValueKind == JsonValueKind.Null && !shape.Type.IsValueType) return new ConstantValue(null, shape.Type);
                if (e.ValueKind != JsonValueKind.Object) throw Fail(node.Path, label, $"a value of the wrong type: expected an object for {shape.Type.Name}, got {Describe(e)}");
                var members = new List<FieldValue>();
                foreach (var p in e.EnumerateObject())
                {
                    var field = shape.Members.Find(p.Name) ?? throw Fail(node.Path, $"{label}.{p.Name}", NoSuchField(shape.Members, p.Name));
                    members.Add(new FieldValue(field, ReadValue(p.Value, field.Shape, node, $"{label}.{p.Name}", depth + 1)));
                }
                return new CompositeValue(shape, [.. members]);

            default:
                object? value;
                try
                {
                    // The general deserialiser runs only when the plain reader declines the value.
                    if (!PlainJsonValue.TryRead(e, shape.Type, out value)) value = e.Deserialize(shape.Type, EngineJson.Options);
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
                {
                    throw Fail(node.Path, label, WrongValue(e, shape.Type, ex), ex);
                }
                if (value is null && shape.Type.IsValueType) throw Fail(node.Path, label, $"a value of the wrong type: {shape.Type.Name} cannot be null");
                // Immutable and null values are kept ready-made. For the rest, the value just read
                // only proved that the JSON converts, and the element is kept instead; Clone
                // detaches it from the JsonDocument, so it stays readable after that is disposed.
                return shape.IsImmutable || value is null ? new ConstantValue(value, shape.Type) : new JsonValue(e.Clone(), shape.Type);
        }
    }

    /// <summary>
    /// Resolves an asset at once, but turns a "ref" into a node index and slot, which
    /// InstanceContext.Resolve maps to the objects of a particular instance. With
    /// "Panel/Icon#Image[1]" the path is "Panel/Icon" and the component text "Image[1]"; if that
    /// node's components are Image, Button, Image, the slot is 3.
    /// </summary>
    TemplateValue ReadReference(JsonElement e, Type fieldType, TemplateNode node, string label)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw Fail(node.Path, label, $"a value of the wrong type: expected a reference {{\"ref\": ...}} or {{\"asset\": ...}} for {fieldType.Name}, got {Describe(e)}");
        if (AssetReferenceJson.IsAssetReference(e))
        {
            var asset = AssetReferenceJson.Read(e, fieldType, resolver, out var address, out var error);
            if (asset is null) throw Fail(node.Path, label, error!);
            return new AssetReferenceValue(asset, address);
        }
        // The member count must be exactly one, so a stray key beside "ref" is reported and not
        // ignored.
        if (!e.TryGetProperty("ref", out var refText) || refText.ValueKind != JsonValueKind.String || e.EnumerateObject().Count() != 1)
            throw Fail(node.Path, label, "a reference is {\"ref\": \"Child/Path#Component\"} or {\"asset\": \"Bundle/Path\", \"name\": \"Asset\"}");
        var text = refText.GetString()!;
        var hash = text.IndexOf('#');
        // An empty path is the root in a template, so "#Image" names a component of the root. In a
        // scene an empty path finds nothing, as there may be several roots.
        var path = hash < 0 ? text : text[..hash];
        var target = model.FindByPath(path);
        if (target < 0) throw Fail(node.Path, label, $"dangling reference '{text}': no object at '{path}' in the {(model.IsScene ? "scene" : "template")}");
        var targetNode = model.Nodes[target];
        var slot = hash < 0 ? DefaultSlot(targetNode, fieldType) : NamedSlot(targetNode, text[(hash + 1)..]);
        // int.MinValue stands for "not found" because -1 already means the GameObject itself.
        if (slot == int.MinValue)
            throw Fail(node.Path, label, hash < 0
                ? $"dangling reference '{text}': object '{targetNode.Path}' has no {fieldType.Name}"
                : $"dangling reference '{text}': object '{targetNode.Path}' has no component '{text[(hash + 1)..]}'");
        // Slots count from the node: -1 is the GameObject, 0 the transform, and i + 1 the
        // component i. The type check below is needed because NamedSlot goes by name alone and
        // does not see the field's type.
        var slotType = slot < 0 ? typeof(GameObject) : slot == 0 ? (targetNode.Transform.IsRect ? typeof(RectTransform) : typeof(Transform)) : targetNode.Components[slot - 1].Type;
        if (!fieldType.IsAssignableFrom(slotType))
            throw Fail(node.Path, label, $"a value of the wrong type: '{text}' is a {slotType.Name}, the field holds {fieldType.Name}");
        return new SceneReferenceValue(target, slot);
    }

    /// <summary>
    /// Picks the target of a reference without "#" from the field's type. The order decides for a
    /// type wide enough to hold several: the GameObject, then the transform, then the first
    /// component that fits.
    /// </summary>
    static int DefaultSlot(TemplateNode node, Type fieldType)
    {
        if (fieldType.IsAssignableFrom(typeof(GameObject))) return -1;
        if (fieldType.IsAssignableFrom(node.Transform.IsRect ? typeof(RectTransform) : typeof(Transform))) return 0;
        for (var i = 0; i < node.Components.Length; i++)
            if (fieldType.IsAssignableFrom(node.Components[i].Type)) return i + 1;
        return int.MinValue;
    }

    /// <summary>
    /// Finds a component by short or full type name, with an optional zero-based index among those
    /// of that name. No index means the first one.
    /// </summary>
    static int NamedSlot(TemplateNode node, string component)
    {
        var occurrence = 0;
        var bracket = component.IndexOf('[');
        if (bracket > 0 && component.EndsWith(']'))
        {
            // For "Image[1]" the bracket is at 5 and the length 8, so one character, "1", is
            // parsed. Text that is no number, or a negative one, counts as not found.
            if (!int.TryParse(component.AsSpan(bracket + 1, component.Length - bracket - 2), out occurrence) || occurrence < 0) return int.MinValue;
            component = component[..bracket];
        }
        // "Transform" also matches a node with a rect transform, while "RectTransform" on a plain
        // node goes on to the component search. A node has one transform, so only index 0 is
        // valid.
        if (component == "Transform" || (component == "RectTransform" && node.Transform.IsRect)) return occurrence == 0 ? 0 : int.MinValue;
        for (var i = 0; i < node.Components.Length; i++)
        {
            var type = node.Components[i].Type;
            // The count goes down only on a name match, because && skips the decrement otherwise.
            // With index 1 the first match lowers it to 0 and the second is returned.
            if ((type.Name == component || type.FullName == component) && occurrence-- == 0) return i + 1;
        }
        return int.MinValue;
    }

    TransformData ReadTransform(JsonElement e, bool isRect, string path)
    {
        var blockName = isRect ? "rectTransform" : "transform";
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, blockName, $"\"{blockName}\" must be an object, got {Describe(e)}");
        // Starting from the defaults means that members the JSON leaves out keep their default
        // values.
        var data = TransformData.Default(isRect);
        foreach (var p in e.EnumerateObject())
        {
            var label = $"{blockName}.{p.Name}";
            try
            {
                // Each member yields a changed copy, and a fault prevents the assignment, so a
                // check keeps what was read before it. Both rotation members set LocalRotation, so
                // the later one in the JSON wins. The guards send a member of the other transform
                // kind to the last arm, where it is refused as unknown.
                data = p.Name switch
                {
                    "localRotation" => data with { LocalRotation = Value<Quaternion>(p.Value, path, label) },
                    "localEulerAngles" => data with { LocalRotation = Transform.EulerToQuaternion(Value<Vector3>(p.Value, path, label)) },
                    "localScale" => data with { LocalScale = Value<Vector3>(p.Value, path, label) },
                    "localPosition" when !isRect => data with { LocalPosition = Value<Vector3>(p.Value, path, label) },
                    "anchorMin" when isRect => data with { AnchorMin = Value<Vector2>(p.Value, path, label) },
                    "anchorMax" when isRect => data with { AnchorMax = Value<Vector2>(p.Value, path, label) },
                    "anchoredPosition" when isRect => data with { AnchoredPosition = Value<Vector2>(p.Value, path, label) },
                    "sizeDelta" when isRect => data with { SizeDelta = Value<Vector2>(p.Value, path, label) },
                    "pivot" when isRect => data with { Pivot = Value<Vector2>(p.Value, path, label) },
                    _ => throw Fail(path, label, isRect
                        ? "unknown rectTransform member; expected anchorMin, anchorMax, anchoredPosition, sizeDelta, pivot, localRotation (or localEulerAngles), localScale"
                        : "unknown transform member; expected localPosition, localRotation (or localEulerAngles), localScale"),
                };
            }
            catch (TemplateException fault) when (Collect(fault)) { }
        }
        return data;
    }

    /// <summary>
    /// Adds the object path and member label to a conversion error, which the JsonException alone
    /// does not know.
    /// </summary>
    T Value<T>(JsonElement e, string path, string label)
    {
        try
        {
            return e.Deserialize<T>(EngineJson.Options)!;
        }
        catch (JsonException ex)
        {
            throw Fail(path, label, $"a value of the wrong type: expected {typeof(T).Name}, got {Describe(e)} ({ex.Message})", ex);
        }
    }

    /// <summary>
    /// Used only for spelling hints. It must be kept in step with the cases and the message in
    /// ReadNode, which decide what is accepted.
    /// </summary>
    static readonly string[] ObjectMembers = ["name", "active", "transform", "rectTransform", "components", "children"];

    static string NoSuchField(SerializedTypeInfo info, string name) =>
        $"{info.Type.Name} has no serialised field '{name}'" + NearestName.Hint(name, info.Fields.Select(f => f.Name));

    /// <summary>
    /// A plain value of the wrong kind says what the field takes and what it got ("expected integer (Int32), got a
    /// string \"100\""); a vector, colour or other structured value keeps the converter's own word on what is amiss.
    /// </summary>
    static string WrongValue(JsonElement e, Type type, Exception ex)
    {
        var expected = $"expected {JsonValueForm.Of(type)} ({type.Name})";
        if (type.IsPrimitive || type == typeof(string) || type.IsEnum)
        {
            // Only single values are quoted as raw text; for null, arrays and objects the kind is
            // enough, and nested text could be long.
            var got = e.ValueKind is JsonValueKind.String or JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False ? $"{Describe(e)} {Shorten(e.GetRawText())}" : Describe(e);
            // A misspelt enum name gets a suggestion from the names of that enum; a number or
            // other kind has no spelling to compare.
            var hint = type.IsEnum && e.ValueKind == JsonValueKind.String ? NearestName.Hint(e.GetString()!, Enum.GetNames(type)) : "";
            return $"a value of the wrong type: {expected}, got {got}{hint}";
        }
        return $"a value of the wrong type: {expected}, got {Describe(e)} ({ex.Message})";
    }

    /// <summary>
    /// Text of up to 40 characters is kept whole; a longer one is cut to 37 plus three dots, so the
    /// result never exceeds 40.
    /// </summary>
    static string Shorten(string text) => text.Length <= 40 ? text : text[..37] + "...";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can throw it in an expression or
    /// pass it to Collect first.
    /// </summary>
    TemplateException Fail(string? path, string? field, string reason, Exception? inner = null) => new(templateName, path, field, reason, inner);

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
