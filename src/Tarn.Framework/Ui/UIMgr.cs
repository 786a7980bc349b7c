using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

/// <summary>
/// The UI manager (<c>Mgr.UI</c>): binds to the scene's canvas "UICanvas", builds the UI root and its named nodes
/// (the layers panels load into), loads panels into nodes and keeps the nodes clear of the display cut-out.
/// </summary>
/// <remarks>The show and hide animations (<c>UIAnim</c>) live in the other half of this partial class.</remarks>
public partial class UIMgr : BaseMgr<UIMgr>
{
    internal const string CanvasObjectName = "UICanvas";
    internal const string UIRootBundlePath = "UI/UIRoot";
    internal const string UIRootAssetName = "UIRoot";
    internal const string PanelBundleDir = "UI/";
    const string NodePrefix = "UI";

    // canvas, the canvas of "UICanvas", is declared beside the animations that read it.
#pragma warning disable CA1051 // the hot-fix code reads and writes these fields through direct bindings
    public CanvasAdaptive canvasAdaptive = null!;
    public Camera? UICamera;
    public RectTransform UIRoot = null!;
#pragma warning restore CA1051

    readonly Dictionary<string, RectTransform> _uiNodeList = new(StringComparer.Ordinal);
    readonly HashSet<string> missingNodes = new(StringComparer.Ordinal);
    readonly List<RectTransform> rectBuffer = [];

    /// <summary>
    /// Loads a template from a bundle and returns a new instance of it: (bundle path, asset name). The asset manager's
    /// template load; tests put their own loader in its place.
    /// </summary>
    internal Func<string, string, CTask<GameObject>> PrefabLoader { get; set; } = static (bundle, asset) => Mgr.Assetbundle.LoadPrefab(bundle, asset);

    /// <summary>The nodes found so far, by object name.</summary>
    internal IReadOnlyDictionary<string, RectTransform> Nodes => _uiNodeList;

    /// <summary>Binds the manager to the scene object "UICanvas": its canvas, camera and adaptation, kept across scene loads.</summary>
    /// <exception cref="InvalidOperationException">The scene has no active "UICanvas" with a canvas component.</exception>
    public void Initialize()
    {
        var canvasObject = GameObject.Find(CanvasObjectName)
            ?? throw new InvalidOperationException($"UIMgr.Initialize: the scene has no active object named \"{CanvasObjectName}\".");
        canvas = canvasObject.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"UIMgr.Initialize: \"{CanvasObjectName}\" has no Canvas component.");
        UICamera = canvas.worldCamera;
        canvasAdaptive = canvasObject.GetComponent<CanvasAdaptive>()!;
        DontDestroyOnLoad(canvasObject);
    }

    /// <summary>Builds the UI root from its template, stretches it over the canvas and collects its nodes.</summary>
    public async CTask InitializeUIRoot()
    {
        var root = await PrefabLoader(UIRootBundlePath, UIRootAssetName);
        UIRoot = root.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"UIMgr.InitializeUIRoot: the template \"{UIRootAssetName}\" has no layout rectangle at its root.");
        UIRoot.SetParent(canvas.transform, worldPositionStays: false);
        UIRoot.StretchToParent();
        UIRoot.localScale = Vector3.One;
        UIRoot.localPosition = Vector3.Zero;

        rectBuffer.Clear();
        root.GetComponentsInChildren(rectBuffer);
        foreach (var rect in rectBuffer)
        {
            if (ReferenceEquals(rect, UIRoot) || !rect.name.StartsWith(NodePrefix, StringComparison.Ordinal)) continue;
            if (!_uiNodeList.TryAdd(rect.name, rect))
                throw new InvalidOperationException($"UIMgr.InitializeUIRoot: the UI root has two active nodes named \"{rect.name}\".");
        }
        rectBuffer.Clear();
        // Node names double as sorting layer names, in hierarchy order, so a panel's canvas can sort in its node's layer.
        SortingLayers.Of(root.World).AddFromHierarchy(UIRoot);
        SetNodePadding();
    }

    /// <summary>The frame profile's notes of a panel's opening: from its load to its placing in its node.</summary>
    public const string PanelOpening = "panel opening: ", PanelPlaced = "panel placed: ";

    /// <summary>Loads the panel "UI/" + <paramref name="uiPath"/> and places it, stretched, in the node <paramref name="uiNode"/>.</summary>
    public async CTask<GameObject> LoadUI(string uiPath, string uiNode)
    {
        ArgumentNullException.ThrowIfNull(uiPath);
        var slash = uiPath.LastIndexOf('/');
        var assetName = slash < 0 ? uiPath : uiPath[(slash + 1)..];
        if (FrameProfile.Enabled) FrameProfile.Note(PanelOpening + uiPath);
        var panel = await PrefabLoader(PanelBundleDir + uiPath, assetName);
        await RoutineBase.WaitForNextFrame();
        panel.transform.SetParent(_GetUINode(uiNode), worldPositionStays: true);
        var rect = panel.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"UIMgr.LoadUI: the panel \"{uiPath}\" has no layout rectangle at its root.");
        rect.StretchToParent();
        if (FrameProfile.Enabled) FrameProfile.Note(PanelPlaced + uiPath);
        return panel;
    }

    /// <summary>
    /// The node of that name; a missing one is logged once and answered with the UI root. The root is never stored as
    /// a node, or the next adaptation would pad the root too and the nodes inside it twice.
    /// </summary>
    internal RectTransform _GetUINode(string node)
    {
        if (_uiNodeList.TryGetValue(node, out var known)) return known;
        if (UIRoot.Find(node) is RectTransform found)
        {
            _uiNodeList[node] = found;
            return found;
        }
        if (missingNodes.Add(node)) CLog.Error("未找到UI节点:" + node);
        return UIRoot;
    }

    /// <summary>Moves every node's top edge below the cut-out and its bottom edge up by half of it.</summary>
    public void SetNodePadding()
    {
        var top = canvasAdaptive.CutoutsHeight;
        var bottom = canvasAdaptive.CutoutsBottonHeight;
        foreach (var node in _uiNodeList.Values)
        {
            node.offsetMax = new Vector2(0, -top);
            node.offsetMin = new Vector2(0, bottom);
        }
    }

    /// <summary>Extends a background inside a padded node back over the padding, to the screen edges.</summary>
    public void SetUIBgPadding(RectTransform? rect)
    {
        if (rect is null) return;
        rect.offsetMax = new Vector2(0, canvasAdaptive.CutoutsHeight);
        rect.offsetMin = new Vector2(0, -canvasAdaptive.CutoutsBottonHeight);
    }
}
