using Tarn.Engine;

/// <summary>
/// Publishes named nodes of a model template to the game's code: <see cref="OutletInfos"/> lists them, and
/// <see cref="GetNode"/> and <see cref="GetComponent{T}(string)"/> find them by name.
/// </summary>
public partial class ModelOutlet : Component
{
    /// <summary>Named models this component can show, one at a time.</summary>
    public List<ModelOutletInfo> OutletInfos = [];

    Dictionary<string, Transform?>? m_dicOutletInfo;

    /// <summary>
    /// Node name to node, built from <see cref="OutletInfos"/> in list order on first use; later edits of the list are
    /// not seen. A repeated (or missing) node name fails that first use, and every use until it is mended.
    /// </summary>
    public Dictionary<string, Transform?> dicOutletInfo => m_dicOutletInfo ??= Build();

    /// <summary>The node listed under a name, or null when the name is not listed.</summary>
    public Transform? GetNode(string name) => dicOutletInfo.GetValueOrDefault(name);

    /// <summary>The component of type T on the node listed under a name, or null when the name or the component is not there.</summary>
    public T? GetComponent<T>(string name) where T : class => GetNode(name) is { } node && node.Exists() ? node.GetComponent<T>() : null;

    Dictionary<string, Transform?> Build()
    {
        var nodes = new Dictionary<string, Transform?>(OutletInfos.Count, StringComparer.Ordinal);
        for (var i = 0; i < OutletInfos.Count; i++)
        {
            var info = OutletInfos[i];
            var name = info?.NodeName ?? throw new InvalidOperationException($"ModelOutlet on '{gameObject.name}': record {i} has no node name.");
            if (!nodes.TryAdd(name, info.transform))
                throw new InvalidOperationException($"ModelOutlet on '{gameObject.name}': the node name '{name}' is listed twice (records {IndexOf(name)} and {i}).");
        }
        return nodes;
    }

    int IndexOf(string name) => OutletInfos.FindIndex(o => o?.NodeName == name);
}
