/*
 * Shows help articles chosen from a tree that is built from a database table. Open reads the
 * topics and links their nodes before it loads the panel, then gives the root to the menu. The
 * menu's callback gets a node's id and finds the topic in the shared dictionary, which each
 * building of the tree refills.
 */
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using TreeMenuSpace;

namespace HotFix_Tarn.Game.Help;

/// <summary>The help: a tree menu of topics from the table "GameHelp"; choosing an article shows its text below.</summary>
public static class HelpScreen
{
    public const string PanelPath = "Game/Help/HelpPanel";
    const float RowSpacing = 110;

    static GameObject? panel;
    static readonly Dictionary<int, HelpTopic> topics = [];

    public static bool IsOpen => panel.Exists();

    public static async CTask Open()
    {
        if (IsOpen) return;
        var root = BuildTree();
        panel = await Mgr.UI.LoadUI(PanelPath, Panels.WindowNode);
        // The callback holds this local, because Close sets the static field to null.
        var shown = panel;
        Widgets.SetText(shown, "Window/Article", Texts.Get("Help_Choose"));
        Widgets.OnClick(shown, "Window/Close", () => Routines.Start(Close(), "close the help"));
        var menu = shown.FindChild<TreeMenu>("Window/List");
        menu.SelectNode = id =>
        {
            // A topic without text leaves the article shown before in place.
            if (topics.TryGetValue(id, out var topic) && !string.IsNullOrEmpty(topic.text) && shown.Exists())
                Widgets.SetText(shown, "Window/Article", Texts.Get(topic.title) + "\n" + Texts.Get(topic.text));
        };
        if (root is not null) menu.Init(root, 0);
        await Mgr.UI.UIAnim(shown, EUIAnim.ScaleIn);
    }

    /// <summary>The topics as a tree under the one whose parent is 0; none (logged) when the table has no root.</summary>
    static NodeData? BuildTree()
    {
        topics.Clear();
        var connection = Framework.Connection;
        var table = connection.GetMapping(typeof(HelpTopic), CreateFlags.None).TableName;
        foreach (HelpTopic topic in connection.CreateCommand("select * from \"" + table + "\" order by id").ExecuteQuery(typeof(HelpTopic)))
            topics[topic.id] = topic;
        NodeData? root = null;
        var nodes = new Dictionary<int, NodeData>();
        foreach (var topic in topics.Values)
        {
            if (topic.parent == 0)
            {
                // With several topics of parent 0, the last one read becomes the root.
                root = nodes[topic.id] = Node(topic, null);
                continue;
            }
            // Rows come by rising id, so a parent needs a smaller id than its children. Topic 5
            // under 2 finds its node; topic 2 under 5 is logged and left out, and a topic 3 under
            // 2 then is too.
            if (nodes.TryGetValue(topic.parent, out var parent)) nodes[topic.id] = Node(topic, parent);
            else CLog.Error("Help topic " + topic.id + " sits under topic " + topic.parent + ", which comes later or not at all.");
        }
        if (root is null) CLog.Error("The help table \"" + table + "\" has no root topic (parent 0).");
        return root;
    }

    static NodeData Node(HelpTopic topic, NodeData? parent)
    {
        var node = parent is null ? new NodeData(topic.id, Texts.Get(topic.title)) : parent.GetChildNode(topic.id, Texts.Get(topic.title));
        node.widthPos = RowSpacing;
        return node;
    }

    public static async CTask Close()
    {
        if (!IsOpen) return;
        var closing = panel!;
        // Cleared before the await, so a second Close during the closing returns at once.
        panel = null;
        await Panels.Close(closing);
    }
}
