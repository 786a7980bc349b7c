/*
 * Builds the overlay's canvas and joins its parts: toolbar, pages, selection outline and pick
 * catcher. Refresh is the per-frame entry: it drops a destroyed selection, feeds the frame page,
 * applies the wheel, updates the visible page and redraws the outline. Selection arrives through
 * Select, either from a tree row or from a pick, and the inspector and outline read it on the next
 * Refresh. The outline goes from world or local corners to a screen box in ScreenBox, then to
 * canvas units in DrawOutline.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.Meshes;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace Tarn.Player.Overlay;

/// <summary>
/// The open overlay: its own canvas above everything, a toolbar, one page at a time (tree, inspector, frame, log)
/// in the lower part of the screen, the outline of the selected object, and pick mode, in which a full-screen
/// catcher takes the pointer from the game and a click selects the topmost object under it.
/// </summary>
internal sealed class OverlayScreen
{
    public const string ObjectName = DeveloperOverlay.ObjectName;
    /// <summary>Above every other canvas, the SDK simulator's sheets included.</summary>
    public const int SortingOrder = short.MaxValue;
    /// <summary>
    /// In canvas units. The toolbar takes the top 95, which leaves each page 905 for its rows and
    /// buttons.
    /// </summary>
    public const float PanelHeight = 1000;
    const float OutlineWidth = 6;

    /// <summary>
    /// The order is fixed by index elsewhere: the constructor hands pages[0] to pages[3] to their
    /// classes, Refresh switches on the same numbers, and a pick opens page 1.
    /// </summary>
    static readonly string[] PageNames = ["Tree", "Inspect", "Frame", "Log"];

    readonly RectTransform root;
    readonly GameObject catcher;
    readonly RectTransform panel;
    readonly Image pickButton;
    readonly Image[] pageButtons = new Image[PageNames.Length];
    readonly RectTransform[] pages;
    readonly Image[] outline = new Image[4];
    readonly Vector3[] corners = new Vector3[4];
    // The selected 3D object's box in its own space (its mesh's or box collider's), found once per selection.
    GameObject? boxOf;
    Vector3 boxMin, boxMax;
    /// <summary>
    /// False after a search that found neither mesh nor box collider; ScreenBox then uses the
    /// square around the position.
    /// </summary>
    bool hasBox;
    readonly List<RaycastResult> hits = [];
    readonly TreePage tree;
    readonly InspectorPage inspector;
    readonly FramePage frame;
    readonly LogPage log;
    int page;

    public OverlayScreen(Font font, OverlayLog logLines, Vector2 referenceResolution, float matchWidthOrHeight, Action close)
    {
        var widgets = new OverlayWidgets(font);
        root = Scenes.TopCanvas.Create(ObjectName, SortingOrder, referenceResolution, matchWidthOrHeight);

        for (var i = 0; i < outline.Length; i++) outline[i] = OverlayWidgets.Box($"Outline{i}", root, Vector2.Zero, Vector2.Zero, OverlayWidgets.SelectedColour);
        foreach (var side in outline)
        {
            // Anchored to the canvas centre with a lower-left pivot, so a side's position is its
            // lower-left corner measured from that centre. DrawOutline computes its offsets for
            // exactly this setup.
            side.rectTransform.anchorMin = side.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
            side.rectTransform.pivot = Vector2.Zero;
            side.enabled = false;
        }

        // Clear, but it takes hits: in pick mode the game below sees no pointer.
        var catcherImage = OverlayWidgets.Box("PickCatcher", root, Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0), takesHits: true);
        catcherImage.rectTransform.StretchToParent();
        catcherImage.gameObject.AddComponent<Button>().onClick.AddListener(PickUnderPointer);
        catcher = catcherImage.gameObject;
        catcher.SetActive(false);

        panel = OverlayWidgets.Box("Panel", root, Vector2.Zero, Vector2.Zero, OverlayWidgets.PanelColour, takesHits: true).rectTransform;
        panel.anchorMin = Vector2.Zero;
        // The anchors span the parent's bottom edge, so a width delta of 0 means full width while
        // the height is PanelHeight itself.
        panel.anchorMax = new Vector2(1, 0);
        panel.pivot = Vector2.Zero;
        panel.anchoredPosition = Vector2.Zero;
        panel.sizeDelta = new Vector2(0, PanelHeight);

        pickButton = widgets.Button("Pick", panel, new Vector2(10, 10), new Vector2(165, 70), "Pick", TogglePick).GetComponent<Image>()!;
        pages = new RectTransform[PageNames.Length];
        for (var i = 0; i < PageNames.Length; i++)
        {
            // A copy for each turn: the lambda would otherwise capture the loop variable, and
            // every button would call Show with its final value, 4.
            var index = i;
            pageButtons[i] = widgets.Button(PageNames[i], panel, new Vector2(185 + i * 175, 10), new Vector2(165, 70), PageNames[i], () => Show(index)).GetComponent<Image>()!;
            pages[i] = OverlayWidgets.Rect(PageNames[i] + "Page", panel, new Vector2(0, 95), new Vector2(1080, PanelHeight - 95));
        }
        widgets.Button("Close", panel, new Vector2(885, 10), new Vector2(185, 70), "Close", close);

        tree = new TreePage(widgets, pages[0], root, Select);
        inspector = new InspectorPage(widgets, pages[1]);
        frame = new FramePage(widgets, pages[2]);
        log = new LogPage(widgets, pages[3], logLines);
        // Comes last because it switches every page and button colour, so all of them must exist
        // by now.
        Show(0);
    }

    public GameObject Root => root.gameObject;

    public GameObject? Selected { get; private set; }

    /// <summary>
    /// The catcher's active state is the only record of pick mode, so change it through SetPicking,
    /// which keeps the button's colour in step.
    /// </summary>
    public bool Picking => catcher.activeSelf;

    public FramePage Frame => frame;

    /// <summary>
    /// Null clears the selection without a log line; ObjectPath.Of would throw on it.
    /// </summary>
    public void Select(GameObject? go)
    {
        Selected = go;
        if (go is not null) EngineLog.Info($"Developer overlay: selected '{ObjectPath.Of(go)}'.");
    }

    /// <summary>Brings the shown page, the outline and the wheel up to date for this frame.</summary>
    public void Refresh(World world, float workMilliseconds)
    {
        // Done first, so that the pages and the outline below are not handed a destroyed object.
        if (Selected is { IsDestroyed: true }) Selected = null;
        // Called each frame whichever page is open, with a flag for whether the frame page is the
        // one shown. That is why the switch below has no case 2.
        frame.Record(world, workMilliseconds, page == 2);
        var wheel = world.Input.ScrollDelta.Y;
        // A positive wheel value moves towards the start of the list, three rows a frame. The
        // wheel is ignored while picking.
        if (wheel != 0 && !Picking) ScrollPage(wheel > 0 ? -3 : 3);
        switch (page)
        {
            case 0: tree.Refresh(world, Selected); break;
            case 1: inspector.Refresh(Selected); break;
            case 3: log.Refresh(); break;
        }
        DrawOutline();
    }

    void ScrollPage(int rows)
    {
        if (page == 0) tree.Scroll(rows);
        else if (page == 1) inspector.Scroll(rows);
    }

    void Show(int index)
    {
        page = index;
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].gameObject.SetActive(i == index);
            pageButtons[i].color = i == index ? OverlayWidgets.ActiveColour : OverlayWidgets.ButtonColour;
        }
    }

    void TogglePick() => SetPicking(!Picking);

    void SetPicking(bool on)
    {
        catcher.SetActive(on);
        pickButton.color = on ? OverlayWidgets.ActiveColour : OverlayWidgets.ButtonColour;
    }

    /// <summary>The topmost object under the pointer that is not the overlay's: UI first, then the nearest 3D collider.</summary>
    void PickUnderPointer()
    {
        var point = Input.mousePosition;
        EventSystem.current?.RaycastAll(point, hits);
        GameObject? found = null;
        foreach (var hit in hits)
        {
            // The catcher and the rest of the overlay lie under root and can be among the hits, so
            // they are passed over to reach the game's own objects.
            if (hit.gameObject is not { } go || go.transform.IsChildOf(root)) continue;
            found = go;
            break;
        }
        // Pick mode ends on a miss too, which gives the pointer back to the game after one click.
        SetPicking(false);
        if (found is null)
        {
            EngineLog.Info($"Developer overlay: nothing to pick at ({point.X:0}, {point.Y:0}).");
            return;
        }
        Select(found);
        Show(1);
    }

    void DrawOutline()
    {
        // Given values here because the condition below may stop before ScreenBox assigns them.
        var min = Vector2.Zero;
        var max = Vector2.Zero;
        var shows = Selected is not null && Selected.activeInHierarchy && ScreenBox(Selected, out min, out max);
        foreach (var side in outline) side.enabled = shows;
        if (!shows) return;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, min, null, out var low);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(root, max, null, out var high);
        // The converted points are relative to the root's pivot, while the sides are anchored to
        // its centre. If the rectangle's centre is (540, 960), a low corner at (600, 1000) becomes
        // (60, 40).
        var centre = root.rect.center;
        low -= centre;
        high -= centre;
        var size = high - low;
        // Bottom, top, left, right, all laid inside the box. For corners (60, 40) and (260, 140)
        // the top bar starts at y 134 and the right bar at x 254.
        Place(outline[0], low, new Vector2(size.X, OutlineWidth));
        Place(outline[1], new Vector2(low.X, high.Y - OutlineWidth), new Vector2(size.X, OutlineWidth));
        Place(outline[2], low, new Vector2(OutlineWidth, size.Y));
        Place(outline[3], new Vector2(high.X - OutlineWidth, low.Y), new Vector2(OutlineWidth, size.Y));
    }

    /// <summary>
    /// Measures the object without its transform, so the result holds while it moves, turns or
    /// scales. It is kept until another 3D object is measured; going through every vertex each
    /// frame would be costly for a large mesh.
    /// </summary>
    void FindLocalBox(GameObject go)
    {
        boxOf = go;
        hasBox = false;
        // An empty mesh must not enter this branch: with no vertex to narrow them, the extreme
        // starting values would remain as the box. It falls through to the collider instead.
        if (go.GetComponent<MeshFilter>()?.sharedMesh is { vertexCount: > 0 } mesh)
        {
            boxMin = new Vector3(float.MaxValue);
            boxMax = new Vector3(float.MinValue);
            foreach (var v in mesh.vertices)
            {
                boxMin = Vector3.Min(boxMin, v);
                boxMax = Vector3.Max(boxMax, v);
            }
            hasBox = true;
        }
        else if (go.GetComponent<BoxCollider>() is { } box)
        {
            (boxMin, boxMax) = (box.center - box.size / 2, box.center + box.size / 2);
            hasBox = true;
        }
    }

    static void Place(Image side, Vector2 position, Vector2 size)
    {
        side.rectTransform.anchoredPosition = position;
        side.rectTransform.sizeDelta = size;
    }

    /// <summary>
    /// The object's box on screen: a UI rectangle's corners; for a 3D object the corners of its mesh's (or box
    /// collider's) bounds as the main camera sees them, or without either a square around its position.
    /// </summary>
    bool ScreenBox(GameObject go, out Vector2 min, out Vector2 max)
    {
        // Starts inside out, so the first corner replaces both values. When the method returns
        // false they may still hold these extremes and must not be used.
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        if (go.transform is RectTransform rect)
        {
            // Screen points depend on the canvas that holds the rectangle, so its own event camera
            // is used rather than the main one.
            var camera = rect.GetComponentInParent<Canvas>()?.EventCamera;
            rect.GetWorldCorners(corners);
            foreach (var corner in corners)
            {
                var screen = RectTransformUtility.WorldToScreenPoint(camera, corner);
                min = Vector2.Min(min, screen);
                max = Vector2.Max(max, screen);
            }
            return true;
        }
        if (Camera.main is not { } main) return false;
        if (!ReferenceEquals(boxOf, go)) FindLocalBox(go);
        if (hasBox)
        {
            var toWorld = go.transform.localToWorldMatrix;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i pick minimum or maximum for X, Y and Z, which covers all
                // eight corners. For i = 5 (binary 101) that is maximum X, minimum Y, maximum Z.
                var local = new Vector3((i & 1) == 0 ? boxMin.X : boxMax.X, (i & 2) == 0 ? boxMin.Y : boxMax.Y, (i & 4) == 0 ? boxMin.Z : boxMax.Z);
                var screen = main.WorldToScreenPoint(Vector3.Transform(local, toWorld));
                // A negative depth puts the corner behind the camera, where its screen position
                // would distort the box. One such corner hides the whole outline, even if the
                // other seven are in view.
                if (screen.Z < 0) return false;
                min = Vector2.Min(min, new Vector2(screen.X, screen.Y));
                max = Vector2.Max(max, new Vector2(screen.X, screen.Y));
            }
            return true;
        }
        var centre = main.WorldToScreenPoint(go.transform.position);
        if (centre.Z < 0) return false;
        // Half the side: an object seen at (500, 300) gets the square from (460, 260) to (540,
        // 340).
        var half = new Vector2(40);
        min = new Vector2(centre.X, centre.Y) - half;
        max = new Vector2(centre.X, centre.Y) + half;
        return true;
    }
}
