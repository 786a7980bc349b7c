namespace Tarn.Engine.Serialization.Templates;

/// <summary>What writing a model needs besides the values: paths and component names for references, asset addresses.</summary>
internal sealed class WriteContext(TemplateModel model, string templateName, ComponentTypeRegistry registry, IAssetResolver? resolver)
{
    public string TemplateName => templateName;

    public ComponentTypeRegistry Registry => registry;

    public IAssetResolver? Resolver => resolver;

    /// <summary>"Path#Component" (with "[n]" for the n-th component of the same type), or just the path for an object.</summary>
    public string ReferenceText(int node, int slot)
    {
        var path = model.ReferencePath(node);
        if (slot < 0) return path;
        var n = model.Nodes[node];
        if (slot == 0) return path + (n.Transform.IsRect ? "#RectTransform" : "#Transform");
        var type = n.Components[slot - 1].Type;
        var occurrence = 0;
        for (var i = 0; i < slot - 1; i++)
            if (n.Components[i].Type == type) occurrence++;
        var text = path + "#" + registry.NameOf(type);
        return occurrence == 0 ? text : $"{text}[{occurrence}]";
    }
}
