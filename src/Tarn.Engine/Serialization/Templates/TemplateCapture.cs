/*
 * Copies live object trees into a TemplateModel in two passes, with one TemplateCapture per call.
 * Capture first walks the roots depth first, storing nodes and entering objects, transforms and
 * components in an identity index. When the index is complete it reads the component fields, and
 * CaptureValue looks up targets there to tell references into the tree from references out of it.
 */
using System.Collections;
using System.Text.Json;

namespace Tarn.Engine.Serialization.Templates;

/// <summary>
/// Turns live object trees into a <see cref="TemplateModel"/>: references into the tree become template
/// references (so clones point at their own counterparts), references out of it stay as they are.
/// </summary>
internal sealed class TemplateCapture
{
    /// <summary>
    /// A field's own value has depth 0, so depth 16 passes and 17 throws. This is what ends the
    /// recursion when serialisable classes refer to each other in a circle.
    /// </summary>
    const int MaxNesting = 16;

    readonly List<TemplateNode> nodes = [];
    /// <summary>
    /// Live[i] is the component that node.Components[i] was made from; the second pass relies on
    /// the two having the same order.
    /// </summary>
    readonly List<(TemplateNode Node, Component[] Live)> owners = [];
    /// <summary>
    /// Slot -1 is the object itself, 0 its transform and i + 1 its component i, the numbering
    /// InstanceContext.Resolve expects.
    /// </summary>
    readonly Dictionary<EngineObject, (int Node, int Slot)> index = new(ReferenceEqualityComparer.Instance);
    readonly string name;
    // The field being captured, named only if capturing fails (building labels for every value would dominate a clone).
    Type currentOwner = typeof(object);
    SerializedField? currentField;

    TemplateCapture(string name) => this.name = name;

    public static TemplateModel Capture(IReadOnlyList<GameObject> roots, bool isScene, string name)
    {
        var capture = new TemplateCapture(name);
        foreach (var root in roots) capture.AddNode(root, -1, null);
        var model = new TemplateModel([.. capture.nodes], isScene);
        // Runs after the last root is indexed, since a field in the first root may point at an
        // object in the last one.
        foreach (var (node, live) in capture.owners)
            for (var i = 0; i < live.Length; i++) node.Components[i].Fields = capture.CaptureFields(live[i], node);
        return model;
    }

    void AddNode(GameObject go, int parent, string? parentPath)
    {
        var path = parentPath is null ? go.name : parentPath + "/" + go.name;
        var live = new List<Component>(go.Components.Count);
        // The transform is left out because it is stored as the node's placement and has slot 0 to
        // itself.
        foreach (var c in go.Components)
            if (c is not Transform && !c.IsDestroyed) live.Add(c);
        // Index must equal the position in nodes, as parents and references are looked up by it;
        // hence it is taken just before the node is added.
        var node = new TemplateNode
        {
            Name = go.name,
            Active = go.activeSelf,
            Transform = TransformData.Capture(go.transform),
            Parent = parent,
            Index = nodes.Count,
            Path = path,
            Components = ToTemplateComponents(live),
        };
        nodes.Add(node);
        owners.Add((node, [.. live]));
        index[go] = (node.Index, -1);
        index[go.transform] = (node.Index, 0);
        for (var i = 0; i < live.Count; i++) index[live[i]] = (node.Index, i + 1);
        foreach (var child in go.transform.Children) AddNode(child.gameObject, node.Index, path);
    }

    static TemplateComponent[] ToTemplateComponents(List<Component> live)
    {
        var result = new TemplateComponent[live.Count];
        for (var i = 0; i < result.Length; i++) result[i] = new TemplateComponent(live[i].GetType(), live[i].enabled);
        return result;
    }

    FieldValue[] CaptureFields(object owner, TemplateNode node)
    {
        var fields = SerializedTypeInfo.For(owner.GetType()).Fields;
        var values = new FieldValue[fields.Length];
        // Stays at the component's type while nested values are captured, so an error names the
        // component's field and not the inner member.
        currentOwner = owner.GetType();
        for (var i = 0; i < fields.Length; i++)
        {
            currentField = fields[i];
            values[i] = new FieldValue(fields[i], CaptureValue(fields[i].Get(owner), fields[i].Shape, node, 0));
        }
        return values;
    }

    TemplateValue CaptureValue(object? value, ValueShape shape, TemplateNode node, int depth)
    {
        if (value is null) return new ConstantValue(null, shape.Type);
        if (depth > MaxNesting) throw new TemplateException(name, node.Path, $"{currentOwner.Name}.{currentField?.Name}", $"values nest deeper than {MaxNesting} levels (a reference cycle through serialisable classes?)");
        switch (shape.Kind)
        {
            case ValueKind.Reference:
                var target = (EngineObject)value;
                if (!target.Exists()) return new ConstantValue(null, shape.Type);
                // Must come before the next test, which would keep a target inside the tree as a
                // live reference and make clones point at the source.
                if (index.TryGetValue(target, out var at)) return new SceneReferenceValue(at.Node, at.Slot);
                if (target is GameObject or Component) return new ExternalReferenceValue(target);
                // No resolver is passed, so an address is found here only if it was remembered
                // earlier; otherwise it stays null.
                return new AssetReferenceValue(target, AssetReferenceJson.TryGetAddress(target, null, out var address) ? address : null);
            case ValueKind.Array or ValueKind.List:
                var list = (IList)value;
                var items = new TemplateValue[list.Count];
                for (var i = 0; i < items.Length; i++) items[i] = CaptureValue(list[i], shape.Element, node, depth + 1);
                return new SequenceValue(shape, items);
            case ValueKind.Composite:
                var members = shape.Members.Fields;
                var values = new FieldValue[members.Length];
                for (var i = 0; i < members.Length; i++)
                    values[i] = new FieldValue(members[i], CaptureValue(members[i].Get(value), members[i].Shape, node, depth + 1));
                return new CompositeValue(shape, values);
            default:
                // Immutable values can be shared by instances. Others are turned into JSON now, so
                // later changes to the live value do not reach the model.
                return shape.IsImmutable ? new ConstantValue(value, shape.Type) : new JsonValue(JsonSerializer.SerializeToElement(value, shape.Type, EngineJson.Options), shape.Type);
        }
    }
}
