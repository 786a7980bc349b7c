/*
 * Checks a tree menu that turns NodeData records into a flat list of NodeUI rows cloned from a
 * template. Init walks the tree depth first, so a row's index in nodeUIs follows from the order in
 * which the test adds nodes. Depth sets a row's x and the count of visible rows above it sets its
 * y. Clicks travel from the row's button through its ClickSelf callback to the menu, which tracks
 * the current row and calls SelectNode. Several tests also read the error log, where bad trees are
 * reported.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;
using TreeMenuSpace;

namespace Tarn.Framework.Tests.UI;

public class TreeMenuTests : FrameworkTest
{
    /// <summary>A menu with an inactive row template: a row with a click button, an arrow button and a name text.</summary>
    TreeMenu Menu()
    {
        var menuObject = UITestCanvas.Element("Menu", null);
        var menu = menuObject.AddComponent<TreeMenu>();
        var list = UITestCanvas.Element("List", menuObject.transform);
        // The template sits beside the list and not in it, and is inactive, so it does not show as
        // a row itself.
        var row = UITestCanvas.Element("Row", menuObject.transform, active: false);
        row.AddComponent<Image>();
        row.AddComponent<Button>();
        var arrow = UITestCanvas.Element("Arrow", row.transform);
        arrow.AddComponent<Image>();
        var name = UITestCanvas.Element("Name", row.transform).AddComponent<Text>();
        var nodeUI = row.AddComponent<NodeUI>();
        nodeUI.btnArrow = arrow.AddComponent<Button>();
        nodeUI.textName = name;
        menu.NodeUIItem = nodeUI;
        menu.TreeMenuParent = list.transform;
        return menu;
    }

    static float[] RowYs(TreeMenu menu) => menu.nodeUIs.Select(r => r.rectTransform!.anchoredPosition.Y).ToArray();

    [Fact]
    public void Rows_SitOneRowHeightApart_AndClosingANodeParksItsChildrenFarAbove()
    {
        // Rows come out as root, first, grandchild, second. The first sits at -50 and each next
        // one 100 lower; x is 10 per level of depth, hence 0, 10, 20, 10. Only nodes with children
        // show an arrow.
        var root = new NodeData(1, "root");
        var first = root.GetChildNode(2, "first");
        first.GetChildNode(3, "grandchild");
        root.GetChildNode(4, "second");
        var menu = Menu();
        menu.Init(root, 0);
        Assert.Equal([-50f, -100f, -150f, -200f], RowYs(menu));
        Assert.Equal([0f, 10f, 20f, 10f], menu.nodeUIs.Select(r => r.rectTransform!.anchoredPosition.X));
        Assert.Equal([true, true, false, false], menu.nodeUIs.Select(r => r.btnArrow!.gameObject.activeSelf));

        // Closing "first" moves its child to 5000 and lets "second" rise from -200 to -150. The
        // closed child keeps its index in nodeUIs.
        menu.nodeUIs[1].btnArrow!.onClick.Invoke();
        Assert.Equal([-50f, -100f, 5000f, -150f], RowYs(menu));
        Assert.Equal(NodeData.HiddenRow, first.NodeDatas[0].LevelY);
        Assert.True(menu.nodeUIs[2].gameObject.activeSelf);  // parked, not deactivated
        // The w of a unit quaternion is the cosine of half the angle, so this checks that the
        // arrow has turned by 90°, in either direction.
        Assert.Equal(MathF.PI / 2, 2 * MathF.Acos(menu.nodeUIs[1].btnArrow!.transform.localRotation.W), 3);

        // Open state lives in the records: the same tree shown again keeps the child closed.
        menu.Init(root, 0);
        // Still four rows, not eight: a second Init does not add to the rows of the first.
        Assert.Equal(4, menu.nodeUIs.Count);
        Assert.Equal([-50f, -100f, 5000f, -150f], RowYs(menu));
    }

    // A row template anchored at the left or centred: indentation narrows deeper rows, their right edges line up.
    [Theory]
    [InlineData(0f, 0f, 860f)]
    [InlineData(0.5f, 0f, 400f)]
    [InlineData(0f, 1f, -60f)]
    public void IndentedRows_KeepTheTemplatesRightEdge(float pivotX, float anchorMaxX, float width)
    {
        var root = new NodeData(1, "root");
        root.GetChildNode(2, "child").GetChildNode(3, "grandchild");
        var menu = Menu();
        // Shifting a row right by 10 must be paid for in width, and the amount depends on the
        // pivot. With pivot 0 each level is 10 narrower; with pivot 0.5 only half of the lost
        // width comes off the right side, so each level must be 20 narrower. The -60 case is a
        // stretched row, whose sizeDelta is relative to its parent's width.
        var template = (RectTransform)menu.NodeUIItem!.transform;
        template.anchorMin = new Vector2(0, 1);
        template.anchorMax = new Vector2(anchorMaxX, 1);
        template.pivot = new Vector2(pivotX, 1);
        template.sizeDelta = new Vector2(width, 96);
        menu.Init(root, 0);
        var rows = menu.nodeUIs.Select(r => r.rectTransform!).ToArray();
        // Distinct leaves a single value only if the right edges of all rows are exactly equal.
        var rights = rows.Select(r => r.offsetMax.X).Distinct().ToArray();
        Assert.Equal([template.offsetMax.X], rights);
        Assert.Equal([0f, 10f, 20f], rows.Select(r => r.anchoredPosition.X));
        Assert.True(rows[0].rect.width > rows[1].rect.width && rows[1].rect.width > rows[2].rect.width);
    }

    [Fact]
    public void GetChildNode_FindsByIdAlone_AndAddNodeDatasSetsTheDepthOfTheAddedNodes()
    {
        var root = new NodeData(1, "root");
        var child = root.GetChildNode(2, "a");
        // The id already exists, so the existing node comes back and the other name is ignored.
        Assert.Same(child, root.GetChildNode(2, "other name"));
        Assert.Equal(1, child.LevelX);
        var added = new NodeData(5, "added");
        child.AddNodeDatas([added]);
        // The new node goes under a child at depth 1, so it gets depth 2 and x = 2 * 10.
        Assert.Equal((2, 20f, 0f), (added.LevelX, added.PosX, added.PosY));
    }

    /// <summary>
    /// An unbranched chain with ids 1 to 4 at depths 0 to 3, so the row at index 3 belongs to id 4,
    /// the first one deep enough to be preselected.
    /// </summary>
    static (NodeData Root, NodeData Depth2, NodeData Depth3) Deep()
    {
        var root = new NodeData(1, "root");
        var depth2 = root.GetChildNode(2, "a").GetChildNode(3, "b");
        var depth3 = depth2.GetChildNode(4, "c");
        return (root, depth2, depth3);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 1)]
    public void Preselecting_OnlySelectsNodesAtDepthThreeOrDeeper(int id, int expectedCalls)
    {
        var (root, _, _) = Deep();
        var menu = Menu();
        var selected = new List<int>();
        menu.SelectNode = selected.Add;
        menu.Init(root, id);
        Assert.Equal(expectedCalls, selected.Count);
        // Id 3 lies at depth 2, so there is no callback and no current row either.
        Assert.Equal(expectedCalls == 1 ? menu.nodeUIs[3] : null, menu.currNodeUI);
    }

    [Fact]
    public void SelectingARow_TurnsItRed_TheOldOneBlack_AndTheSameRowTwiceCallsOnce()
    {
        var (root, depth2, depth3) = Deep();
        // Added as a sibling of "c" after it, so its row has index 4.
        depth2.GetChildNode(5, "d");
        var menu = Menu();
        var selected = new List<int>();
        menu.SelectNode = selected.Add;
        menu.Init(root, 0);
        var c = menu.nodeUIs[3];
        var d = menu.nodeUIs[4];
        // Three selections are made but only two reported, because "c" is already the current row
        // at the second.
        c.GetComponent<Button>()!.onClick.Invoke();
        c.OnClickSelf();
        d.OnClickSelf();
        Assert.Equal([4, 5], selected);
        Assert.Equal((Color.Black, Color.Red), (c.textName!.color, d.textName!.color));
        Assert.Same(depth3, c.Data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the row template binds the row's click to OnClickSelf, as a template may
    public void ClickingARow_SelectsItOnce_WhetherOrNotTheTemplateBoundTheClick(bool boundByTemplate)
    {
        var (root, _, _) = Deep();
        var menu = Menu();
        menu.Init(root, 0);
        var row = menu.nodeUIs[3];
        var button = row.GetComponent<Button>()!;
        // With this binding the button has two routes to the same selection, and one click must
        // still count once.
        if (boundByTemplate) button.onClick.AddListener(row.OnClickSelf);
        var selections = 0;
        var menuSelect = row.ClickSelf;
        // Wraps the menu's own callback and passes the call on, since the menu needs it to set
        // currNodeUI. Counting in SelectNode would not reveal a double call, because choosing the
        // same row again is not reported there.
        row.ClickSelf = node => { selections++; menuSelect?.Invoke(node); };

        button.onClick.Invoke();

        Assert.Equal(1, selections);
        Assert.Same(row, menu.currNodeUI);
    }

    [Fact]
    public void ATreeWithACycle_IsReported_AndTheRestIsShown()
    {
        var root = new NodeData(1, "root");
        var child = root.GetChildNode(2, "child");
        // Added to the list directly, which closes the loop without changing the root's depth as
        // AddNodeDatas would.
        child.NodeDatas.Add(root);
        var menu = Menu();
        menu.Init(root, 0);
        // The walk stops at the second sight of the root, so each node gets one row and the places
        // stay without a gap.
        Assert.Equal(2, menu.nodeUIs.Count);
        Assert.Equal([-50f, -100f], RowYs(menu));
        Assert.Equal(["TreeMenu 'Menu': node 1 (root) appears twice in the tree (a cycle or a shared node); its second place is left out."], Log.Messages(LogSeverity.Error));
    }

    [Fact]
    public void FromRows_BuildsTopDown_AndLeavesOutRowsWithAMissingParentOrInACycle()
    {
        // Each tuple is id, parent id and name, and parent 0 marks the root. Row 3 comes before
        // its parent 2 to show that input order does not matter. Rows 8 and 9 name each other as
        // parent, so neither can be reached from the root.
        var root = NodeData.FromRows([(1, 0, "root"), (3, 2, "grandchild"), (2, 1, "child"), (7, 99, "orphan"), (8, 9, "loop a"), (9, 8, "loop b")], source: "Table Menu");
        Assert.NotNull(root);
        var grandchild = Assert.Single(Assert.Single(root.NodeDatas).NodeDatas);
        // Depth 2 shows that levels are set from the root down, although this row was listed
        // before its parent.
        Assert.Equal((3, 2), (grandchild.id, grandchild.LevelX));
        Assert.Equal(
            ["TreeMenu Table Menu: row 7 is left out: its parent 99 is missing.", "TreeMenu Table Menu: row 8 is left out: it is part of a cycle.", "TreeMenu Table Menu: row 9 is left out: it is part of a cycle."],
            Log.Messages(LogSeverity.Error));
    }
}
