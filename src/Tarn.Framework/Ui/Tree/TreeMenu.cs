using Tarn.Engine;

namespace TreeMenuSpace;

/// <summary>
/// A collapsible tree list: every node of the tree gets a row made from <see cref="NodeUIItem"/>; rows of nodes under
/// a closed node are not deactivated but parked far above the list. Selecting a row at depth 3 or deeper calls
/// <see cref="SelectNode"/> with its node's id.
/// </summary>
public class TreeMenu : Component
{
#pragma warning disable CA1051 // set in the template and by the game's code
    /// <summary>The row template cloned for each shown node.</summary>
    public NodeUI? NodeUIItem;
    /// <summary>Where the rows are placed.</summary>
    public Transform? TreeMenuParent;
    /// <summary>The tree shown; set by code.</summary>
    public NodeData? rootNode;
    /// <summary>Running row counter while laying out.</summary>
    public int levelY;
    /// <summary>The rows made so far, reused when the tree is laid out again.</summary>
    public List<NodeUI> nodeUIs = [];
    /// <summary>The row last clicked.</summary>
    public NodeUI? currNodeUI;
    public Action<int>? SelectNode;
#pragma warning restore CA1051

    readonly HashSet<NodeData> visited = new(ReferenceEqualityComparer.Instance);
    readonly Action<NodeUI> toggle;
    readonly Action<NodeUI> select;

    public TreeMenu()
    {
        toggle = Toggle;
        select = Select;
    }

    /// <summary>Shows <paramref name="RootNode"/> in place of the previous tree and, when <paramref name="currNodeId"/> > 0, selects the rows of that id.</summary>
    public void Init(NodeData RootNode, int currNodeId)
    {
        ArgumentNullException.ThrowIfNull(RootNode);
        foreach (var row in nodeUIs) row.DestroyItem();
        nodeUIs.Clear();
        currNodeUI = null;

        rootNode = RootNode;
        visited.Clear();
        CreateRows(RootNode);
        Layout();

        if (currNodeId <= 0) return;
        foreach (var row in nodeUIs.ToArray())
            if (row.Data?.id == currNodeId) row.OnClickSelf();
    }

    /// <summary>Flips a node open or closed and lays the rows out again.</summary>
    void Toggle(NodeUI row)
    {
        if (row.Data is null) return;
        row.Data.NodeIsOpen = !row.Data.NodeIsOpen;
        Layout();
    }

    void Select(NodeUI row)
    {
        if (ReferenceEquals(row, currNodeUI)) return;
        currNodeUI?.Select(false);
        currNodeUI = row;
        row.Select(true);
        if (row.Data is not null) SelectNode?.Invoke(row.Data.id);
    }

    // Depth first, pre-order, every node whatever its open state. A node met twice (a cycle, or one node under two
    // parents) would make rows without end: it is reported and its second place left out.
    void CreateRows(NodeData node)
    {
        if (!visited.Add(node))
        {
            CLog.Error($"TreeMenu '{name}': node {node.id} ({node.Name}) appears twice in the tree (a cycle or a shared node); its second place is left out.");
            return;
        }
        var template = NodeUIItem ?? throw new InvalidOperationException($"TreeMenu '{name}' has no row template (NodeUIItem).");
        var row = Instantiation.Instantiate(template, TreeMenuParent);
        row.gameObject.SetActive(true);
        row.SetData(node);
        row.BtnOnClick = toggle;
        row.ClickSelf = select;
        nodeUIs.Add(row);
        foreach (var child in node.NodeDatas) CreateRows(child);
    }

    void Layout()
    {
        levelY = 0;
        visited.Clear();
        Hide(rootNode);
        visited.Clear();
        Number(rootNode);
        foreach (var row in nodeUIs) row.SetPos();
    }

    void Hide(NodeData? node)
    {
        if (node is null || !visited.Add(node)) return;
        node.LevelY = NodeData.HiddenRow;
        foreach (var child in node.NodeDatas) Hide(child);
    }

    void Number(NodeData? node)
    {
        if (node is null || !visited.Add(node)) return;
        node.LevelY = ++levelY;
        if (!node.NodeIsOpen) return;
        foreach (var child in node.NodeDatas) Number(child);
    }
}
