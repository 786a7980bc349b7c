namespace Tarn.Engine.Serialization.Templates;

/// <summary>The objects and components of one instance being built, by node and slot, for remapping references.</summary>
internal sealed class InstanceContext(TemplateModel model)
{
    public GameObject[] Objects { get; } = new GameObject[model.Nodes.Length];

    public Component[] Slots { get; } = new Component[model.SlotCount];

    public object? Resolve(int node, int slot) => slot < 0 ? Objects[node] : Slots[model.Nodes[node].FirstSlot + slot];
}
