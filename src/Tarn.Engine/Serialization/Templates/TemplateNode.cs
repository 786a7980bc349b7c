namespace Tarn.Engine.Serialization.Templates;

/// <summary>One object of a template: its name, active switch, placement, components and children.</summary>
internal sealed class TemplateNode
{
    public required string Name { get; init; }

    public bool Active { get; init; } = true;

    public TransformData Transform { get; init; } = TransformData.Default(false);

    /// <summary>Index of the parent in <see cref="TemplateModel.Nodes"/>, or -1 for a root.</summary>
    public int Parent { get; init; } = -1;

    public int Index { get; init; }

    /// <summary>The "Root/Child" path used in error messages.</summary>
    public required string Path { get; init; }

    public List<int> Children { get; } = [];

    public TemplateComponent[] Components { get; set; } = [];

    /// <summary>Where this node's transform sits in the flat component slot array of an instance.</summary>
    public int FirstSlot { get; set; }
}

/// <summary>A component of a template object: its type, enabled switch and the fields the template sets.</summary>
internal sealed class TemplateComponent(Type type, bool enabled)
{
    public Type Type => type;

    public bool Enabled => enabled;

    public FieldValue[] Fields { get; set; } = [];
}
