/*
 * Flattens the scene hierarchies into one list and shows a window of it through a fixed set of row
 * buttons. Refresh rebuilds items through AddScene and AddObject, clamps scroll to the new length,
 * then fills the rows from that position. Scroll and Pick run between refreshes and work on the
 * list the last one left. The remembered object and scene of each row spare it a text change when
 * its content is the same.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>
/// Every loaded scene's objects (and the objects kept across loads) as an indented list, walked again each frame
/// so objects appear and vanish as the game makes and destroys them. A tap on a row selects its object.
/// </summary>
internal sealed class TreePage
{
    public const int Rows = 22;
    const float Indent = 28;

    /// <summary>
    /// A scene's heading has only Scene set and an object's row only Object. The default value has
    /// neither and stands for a blank row past the end.
    /// </summary>
    readonly record struct Item(GameObject? Object, Scene? Scene, int Depth);

    readonly List<Item> items = [];
    readonly Text[] labels = new Text[Rows];
    readonly Image[] backgrounds = new Image[Rows];
    readonly GameObject?[] shownObjects = new GameObject?[Rows];
    readonly Scene?[] shownScenes = new Scene?[Rows];
    readonly Transform overlayRoot;
    readonly Action<GameObject> select;
    /// <summary>
    /// Index in items of the top row.
    /// </summary>
    int scroll;

    public TreePage(OverlayWidgets widgets, RectTransform page, Transform overlayRoot, Action<GameObject> select)
    {
        Root = page;
        this.overlayRoot = overlayRoot;
        this.select = select;
        for (var i = 0; i < Rows; i++)
        {
            // Each lambda needs its own copy; the shared loop variable would end at Rows for all
            // of them.
            var row = i;
            var button = widgets.Button($"Row{i}", page, new Vector2(10, i * OverlayWidgets.RowHeight), new Vector2(1060, OverlayWidgets.RowHeight - 2), "", () => Pick(row));
            backgrounds[i] = button.GetComponent<Image>()!;
            labels[i] = button.GetComponentInChildren<Text>()!;
            labels[i].alignment = TextAnchor.MiddleLeft;
        }
        // Half a screenful, 11 rows, so part of the previous view stays visible.
        widgets.Button("Up", page, new Vector2(10, Rows * OverlayWidgets.RowHeight + 10), new Vector2(200, 60), "Up", () => Scroll(-Rows / 2));
        widgets.Button("Down", page, new Vector2(220, Rows * OverlayWidgets.RowHeight + 10), new Vector2(200, 60), "Down", () => Scroll(Rows / 2));
    }

    public RectTransform Root { get; }

    /// <summary>
    /// The last window must stay full: 30 items allow a scroll of at most 8, and a list shorter
    /// than Rows allows only 0.
    /// </summary>
    public void Scroll(int rows) => scroll = Math.Clamp(scroll + rows, 0, Math.Max(0, items.Count - Rows));

    /// <summary>Walks the scenes again and shows the rows in view; a row's text changes only when its object does.</summary>
    public void Refresh(World world, GameObject? selected)
    {
        items.Clear();
        var scenes = world.Scenes.Loaded;
        for (var i = 0; i < scenes.Count; i++) AddScene(scenes[i]);
        AddScene(world.Scenes.Persistent);
        // Clamped again because the list may have shrunk since: at scroll 38 of 60 items, a drop
        // to 30 brings it back to 8.
        scroll = Math.Clamp(scroll, 0, Math.Max(0, items.Count - Rows));
        for (var row = 0; row < Rows; row++)
        {
            var index = scroll + row;
            var item = index < items.Count ? items[index] : default;
            var label = labels[row];
            // Both references are compared, since two scene headings have equal null objects and
            // differ only in their scene.
            if (!ReferenceEquals(shownObjects[row], item.Object) || !ReferenceEquals(shownScenes[row], item.Scene))
            {
                shownObjects[row] = item.Object;
                shownScenes[row] = item.Scene;
                label.text = item.Object?.name ?? item.Scene?.name ?? "";
                label.rectTransform.anchoredPosition = new Vector2(10 + item.Depth * Indent, 0);
            }
            // Set on every refresh, outside the check above, because selection and active state
            // can change while the row keeps its object.
            label.color = item.Object is null ? OverlayWidgets.DimColour
                : ReferenceEquals(item.Object, selected) ? OverlayWidgets.SelectedColour
                : item.Object.activeInHierarchy ? OverlayWidgets.InkColour : OverlayWidgets.DimColour;
            backgrounds[row].color = item.Object is null && item.Scene is not null ? OverlayWidgets.PanelColour : OverlayWidgets.ButtonColour;
            backgrounds[row].enabled = index < items.Count;
        }
    }

    void AddScene(Scene scene)
    {
        // A scene without roots gets no heading either.
        if (scene.rootCount == 0) return;
        items.Add(new Item(null, scene, 0));
        // By index: the list's enumerator would be a new object every frame.
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            if (!ReferenceEquals(roots[i].transform, overlayRoot)) AddObject(roots[i].transform, 1);
    }

    /// <summary>
    /// Adds a parent directly before its whole subtree, inactive children included, which gives the
    /// list its reading order. Scene roots come in at depth 1, so their text starts at 10 + 28 = 38
    /// units and their children's at 66.
    /// </summary>
    void AddObject(Transform t, int depth)
    {
        items.Add(new Item(t.gameObject, null, depth));
        for (var i = 0; i < t.childCount; i++) AddObject(t.GetChild(i), depth + 1);
    }

    void Pick(int row)
    {
        // Headings and blank rows fail this test, so a tap on them leaves the selection as it is.
        if (scroll + row < items.Count && items[scroll + row].Object is { } go) select(go);
    }
}
