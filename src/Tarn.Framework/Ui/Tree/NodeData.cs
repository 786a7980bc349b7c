namespace TreeMenuSpace;

/// <summary>
/// One item of a tree menu: its id and name, whether its children show, its depth (<see cref="LevelX"/>) and its
/// row among the shown rows (<see cref="LevelY"/>, 1 for the root, -100 while hidden under a closed node).
/// </summary>
public class NodeData
{
    /// <summary>The row number of a node hidden under a closed ancestor.</summary>
    public const int HiddenRow = -100;

#pragma warning disable CA1051 // read and written by the menu and the game's code
    public int id;
    public string Name;
    public bool NodeIsOpen = true;
    public int LevelY;
    public int LevelX;

    /// <summary>Row height in canvas units.</summary>
    public float widthPos = 50;
#pragma warning restore CA1051

    readonly List<NodeData> nodeDatas = [];

    public NodeData(int id, string str)
    {
        this.id = id;
        Name = str;
    }

    /// <summary>The children in display order.</summary>
    public List<NodeData> NodeDatas => nodeDatas;

    /// <summary>Indentation: 10 units per level.</summary>
    public float PosX => LevelX * 10;

    /// <summary>Distance of the row below the list's top.</summary>
    public float PosY => widthPos * LevelY;

    /// <summary>Appends children one level deeper than this node (their own descendants keep their depths).</summary>
    public void AddNodeDatas(NodeData[] nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        foreach (var node in nodes)
        {
            node.LevelX = LevelX + 1;
            nodeDatas.Add(node);
        }
    }

    /// <summary>The first child with <paramref name="id"/> (names are not compared), or a new child (<paramref name="id"/>, <paramref name="Name"/>).</summary>
    public NodeData GetChildNode(int id, string Name)
    {
        foreach (var child in nodeDatas)
            if (child.id == id) return child;
        var created = new NodeData(id, Name) { LevelX = LevelX + 1 };
        nodeDatas.Add(created);
        return created;
    }

    /// <summary>
    /// Builds a tree from rows of (id, parent id, name) whose root has the parent id <paramref name="rootParentId"/>;
    /// children keep the rows' order. A row whose parent is missing, or which would close a cycle, is logged with its
    /// id and left out; the rest of the tree is built. None when no row is the root.
    /// </summary>
    public static NodeData? FromRows(IEnumerable<(int Id, int ParentId, string Name)> rows, int rootParentId = 0, string source = "tree")
    {
        ArgumentNullException.ThrowIfNull(rows);
        var list = rows.ToList();
        var byId = new Dictionary<int, (int ParentId, string Name)>();
        foreach (var row in list)
        {
            if (!byId.TryAdd(row.Id, (row.ParentId, row.Name))) CLog.Error($"TreeMenu {source}: row {row.Id} is listed twice; the first one stays.");
        }
        NodeData? root = null;
        var nodes = new Dictionary<int, NodeData>();
        // Top-down from the root, so that depths come out right; what is never reached is reported below.
        var pending = new Queue<int>();
        foreach (var row in list)
        {
            if (row.ParentId != rootParentId || nodes.ContainsKey(row.Id)) continue;
            if (root is not null)
            {
                CLog.Error($"TreeMenu {source}: row {row.Id} is a second root; it is left out.");
                continue;
            }
            root = nodes[row.Id] = new NodeData(row.Id, row.Name);
            pending.Enqueue(row.Id);
        }
        while (pending.Count > 0)
        {
            var parentId = pending.Dequeue();
            var parent = nodes[parentId];
            foreach (var row in list)
            {
                if (row.ParentId != parentId || row.Id == parentId || nodes.ContainsKey(row.Id)) continue;
                nodes[row.Id] = parent.GetChildNode(row.Id, row.Name);
                pending.Enqueue(row.Id);
            }
        }
        foreach (var (id, (parentId, _)) in byId)
        {
            if (nodes.ContainsKey(id)) continue;
            var why = byId.ContainsKey(parentId) ? "it is part of a cycle" : $"its parent {parentId} is missing";
            CLog.Error($"TreeMenu {source}: row {id} is left out: {why}.");
        }
        return root;
    }
}
