using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;
using TreeMenuSpace;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// A working tree menu: arrows open and close nodes (rows under a closed node are parked far above the list, not
/// deactivated), and choosing an item three or more levels deep turns it red and names it below the list.
/// </summary>
public static class TreePage
{
    public const string Title = "Tree menu";

    public static readonly GallerySlot List = new(40, 170, 1000, 900);
    public static readonly GallerySlot Selection = new(40, 1100, 1000, 80);
    public const float RowHeight = 50;
    public const float RowGap = 6;

    public static readonly Color32 ListColour = new(38, 42, 54, 255);
    public static readonly Color32 RowColour = new(200, 205, 215, 255);
    public static readonly Color32 ArrowColour = new(60, 110, 220, 255);

    public const string SelectionFormat = "Selected item {0}";
    public const string NoSelection = "Choose an item three levels deep";

    /// <summary>The tree shown: "UI" starts closed, so its two rows are hidden and the list shows <see cref="ShownRows"/> rows.</summary>
    public static NodeData SampleTree()
    {
        var root = new NodeData(1, "Tarn");
        var engine = root.GetChildNode(10, "Engine");
        var rendering = engine.GetChildNode(11, "Rendering");
        rendering.GetChildNode(111, "Particles");
        rendering.GetChildNode(112, "Sorting layers");
        engine.GetChildNode(12, "Input").GetChildNode(121, "Touches");
        var ui = root.GetChildNode(20, "UI");
        ui.GetChildNode(21, "Events").GetChildNode(211, "Long press");
        ui.NodeIsOpen = false;
        return root;
    }

    /// <summary>Rows shown at start: every node but the two under "UI".</summary>
    public const int ShownRows = 8;

    internal static RectTransform Build(GalleryBuilder ui)
    {
        ui.Label("Title", GalleryLayout.Title, Title, 60, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        var list = ui.Panel("List", List, ListColour);
        list.raycastTarget = false;
        list.gameObject.AddComponent<RectMask2D>();
        var rows = ui.Empty("Rows", new GallerySlot(0, 0, List.Width, List.Height), list.rectTransform);
        var selection = ui.Label("Selection", Selection, NoSelection, 40, TextAnchor.MiddleLeft, GalleryLayout.TextColour);

        var menu = list.gameObject.AddComponent<TreeMenu>();
        menu.NodeUIItem = RowTemplate(ui, list.rectTransform);
        menu.TreeMenuParent = rows;
        menu.SelectNode = id => selection.text = string.Format(CultureInfo.InvariantCulture, SelectionFormat, id);
        menu.Init(SampleTree(), 0);
        return ui.Root;
    }

    /// <summary>
    /// The row template, inactive: a row placed at the list's top-left (the menu sets its indentation and its row),
    /// an arrow button and the name. The row itself is a button that chooses it.
    /// </summary>
    static NodeUI RowTemplate(GalleryBuilder ui, RectTransform list)
    {
        var row = ui.Panel("Row", new GallerySlot(0, 0, List.Width - 60, RowHeight - RowGap), RowColour, list);
        // Rows hang below their anchoredPosition: row n (from 1) sits at -n × height, so shift by one row up.
        row.rectTransform.pivot = new Vector2(0, 0);
        row.gameObject.AddComponent<Button>();
        var arrow = ui.Image("Arrow", new GallerySlot(8, 4, RowHeight - RowGap - 8, RowHeight - RowGap - 8), Sprite.Create(GalleryTextures.Arrow(ArrowColour)), row.rectTransform);
        arrow.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        arrow.rectTransform.anchoredPosition += new Vector2(arrow.rectTransform.sizeDelta.X / 2, -arrow.rectTransform.sizeDelta.Y / 2);
        var name = ui.Label("Name", new GallerySlot(RowHeight + 10, 0, List.Width - RowHeight - 60, RowHeight - RowGap), "", 34, TextAnchor.MiddleLeft, new Color32(0, 0, 0, 255), row.rectTransform);
        var nodeUI = row.gameObject.AddComponent<NodeUI>();
        nodeUI.btnArrow = arrow.gameObject.AddComponent<Button>();
        nodeUI.textName = name;
        row.gameObject.SetActive(false);
        return nodeUI;
    }
}
