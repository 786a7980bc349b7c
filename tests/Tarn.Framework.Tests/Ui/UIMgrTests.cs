/*
 * Checks how UIMgr binds to the canvas, builds its root with named nodes and places panels in
 * them. Bind creates the canvas and managers and swaps in a PrefabLoader that records each request
 * and answers from objects made in memory, so no bundles are read. Tests that need nodes then run
 * InitializeUIRoot before they load a panel or look up a node. The loads list shows which bundle
 * and asset names the manager asked for.
 */
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;

namespace Tarn.Framework.Tests.UI;

public class UIMgrTests : FrameworkTest
{
    readonly List<(string Bundle, string Asset)> loads = [];

    /// <summary>
    /// The canvas has to exist before BindManagers, because Initialize throws without one. The
    /// loader answers at once through RoutineBase.Continue, so a delay seen in a test comes from
    /// UIMgr and not from loading. An asset other than the root becomes a plain element of the same
    /// name.
    /// </summary>
    UIMgr Bind(int height = 2340, float cutout = 0)
    {
        UITestCanvas.Create(World, 1080, height, cutout > 0 ? [UITestCanvas.TopCutout(height, cutout)] : []);
        var ui = UITestCanvas.BindManagers();
        ui.PrefabLoader = (bundle, asset) =>
        {
            loads.Add((bundle, asset));
            return RoutineBase.Continue(asset == UIMgr.UIRootAssetName ? BuildRoot() : UITestCanvas.Element(asset, null));
        };
        return ui;
    }

    /// <summary>
    /// Each object tests one rule: the scale of 2 must be reset to 1, UIWindow must be found
    /// although it is nested, and Background and the inactive UIHidden must stay out of the
    /// collected nodes.
    /// </summary>
    static GameObject BuildRoot()
    {
        var root = UITestCanvas.Element("UIRoot", null);
        root.transform.localScale = new Vector3(2, 2, 2);
        var main = UITestCanvas.Element("UIMain", root.transform);
        UITestCanvas.Element("UIWindow", main.transform); // nested nodes count too
        UITestCanvas.Element("Background", root.transform);
        UITestCanvas.Element("UIHidden", root.transform, active: false);
        return root;
    }

    [Fact]
    public void Initialize_BindsTheCanvasItsCameraAndAdaptation_AndKeepsTheCanvasAcrossLoads()
    {
        var ui = Bind();
        var canvasObject = GameObject.Find(UIMgr.CanvasObjectName)!;

        Assert.Same(canvasObject.GetComponent<Tarn.Engine.UI.Canvas>(), ui.canvas);
        Assert.NotNull(ui.UICamera);
        Assert.Same(canvasObject.GetComponent<CanvasAdaptive>(), ui.canvasAdaptive);
        Assert.Same(World.Scenes.Persistent, canvasObject.scene);
    }

    /// <summary>
    /// No canvas is created here, so the manager is made by hand instead of through Bind, whose
    /// Initialize call would throw before the assertion.
    /// </summary>
    [Fact]
    public void Initialize_WithoutAUICanvas_SaysWhatIsMissing()
    {
        Mgr.UI = BaseMgr<UIMgr>.Create();
        var e = Assert.Throws<InvalidOperationException>(Mgr.UI.Initialize);
        Assert.Contains("UICanvas", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// With a cutout of 80 the nodes lose 80 at the top and 40, half of it, at the bottom. The root
    /// itself keeps zero offsets, otherwise nodes would be padded twice.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(80f, -80f, 40f)]
    public void InitializeUIRoot_StretchesTheRoot_CollectsActiveNodes_AndPadsThem(float cutout, float top, float bottom)
    {
        var ui = Bind(cutout: cutout);
        var handle = ui.InitializeUIRoot().Run();

        Assert.True(handle.IsDead);
        Assert.Equal([(UIMgr.UIRootBundlePath, UIMgr.UIRootAssetName)], loads);
        Assert.Same(ui.canvas.transform, ui.UIRoot.parent);
        Assert.Equal(Vector2.Zero, ui.UIRoot.anchorMin);
        Assert.Equal(Vector2.One, ui.UIRoot.anchorMax);
        Assert.Equal(Vector2.Zero, ui.UIRoot.offsetMin);
        Assert.Equal(Vector2.Zero, ui.UIRoot.offsetMax);
        Assert.Equal(Vector3.One, ui.UIRoot.localScale);
        Assert.Equal(["UIMain", "UIWindow"], ui.Nodes.Keys.Order());
        // The node names are sorting layers too, in hierarchy order after "Default", so panels can sort in their node's layer.
        Assert.Equal(["Default", "UIMain", "UIWindow"], Tarn.Engine.Rendering.SortingLayers.Of(World).Names);
        foreach (var node in ui.Nodes.Values)
        {
            Assert.Equal(new Vector2(0, top), node.offsetMax);
            Assert.Equal(new Vector2(0, bottom), node.offsetMin);
        }
    }

    /// <summary>
    /// The two UIWindow nodes have different parents, so the name must be unique in the whole tree
    /// and not only among siblings. The error arrives in Exceptions and is not thrown to the caller
    /// of Run.
    /// </summary>
    [Fact]
    public void InitializeUIRoot_WithTwoActiveNodesOfOneName_EndsTheRoutineWithAnError()
    {
        var ui = Bind();
        ui.PrefabLoader = (_, _) =>
        {
            var root = UITestCanvas.Element("UIRoot", null);
            UITestCanvas.Element("UIWindow", root.transform);
            UITestCanvas.Element("UIWindow", UITestCanvas.Element("UIMain", root.transform).transform);
            return RoutineBase.Continue(root);
        };

        ui.InitializeUIRoot().Run();

        Assert.Contains(Exceptions, e => e.Message.Contains("two active nodes named \"UIWindow\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Nodes get (0, -80) and (0, 40) for this cutout, so a background gets the same amounts with
    /// the signs turned. The call with null must simply return.
    /// </summary>
    [Fact]
    public void SetUIBgPadding_IsTheOppositeOfTheNodePadding_AndIgnoresNoRectangle()
    {
        var ui = Bind(cutout: 80);
        var bg = UITestCanvas.Element("BG", ui.canvas.transform).GetComponent<RectTransform>()!;

        ui.SetUIBgPadding(bg);
        ui.SetUIBgPadding(null);

        Assert.Equal(new Vector2(0, 80), bg.offsetMax);
        Assert.Equal(new Vector2(0, -40), bg.offsetMin);
    }

    /// <summary>
    /// The bundle is the path with "UI/" in front, and the asset is the last segment:
    /// "Bag/BagPanel" gives "UI/Bag/BagPanel" and "BagPanel". The last entry of loads is compared
    /// because the first one is the root's own load.
    /// </summary>
    [Theory]
    [InlineData("Bag/BagPanel", "UI/Bag/BagPanel", "BagPanel")]
    [InlineData("Shop", "UI/Shop", "Shop")]
    public void LoadUI_LoadsTheNamedAsset_WaitsAFrame_AndStretchesThePanelOverTheNode(string uiPath, string bundle, string asset)
    {
        var ui = Bind();
        ui.InitializeUIRoot().Run();
        GameObject? panel = null;
        async CTask Load() => panel = await ui.LoadUI(uiPath, "UIWindow");

        Load().Run();
        Assert.Null(panel); // placed only after a frame has passed
        Step(2);

        Assert.NotNull(panel);
        Assert.Equal((bundle, asset), loads[^1]);
        var rect = panel.GetComponent<RectTransform>()!;
        Assert.Same(ui.Nodes["UIWindow"], rect.parent);
        Assert.Equal(Vector2.Zero, rect.offsetMin);
        Assert.Equal(Vector2.Zero, rect.offsetMax);
        Assert.Equal(Vector2.One, rect.anchorMax);
    }

    /// <summary>
    /// Two lookups of the missing name must leave one error in the log. The repeated SetNodePadding
    /// must give -80 again and not -160, so padding is set rather than added. UIHidden was not
    /// collected at the start because it is inactive; looking it up finds it and enters it in
    /// Nodes.
    /// </summary>
    [Fact]
    public void GetUINode_Missing_LogsOnceAndAnswersTheRoot_InactiveDirectChildIsFoundByName()
    {
        var ui = Bind(cutout: 80);
        ui.InitializeUIRoot().Run();

        Assert.Same(ui.UIRoot, ui._GetUINode("UINowhere"));
        Assert.Same(ui.UIRoot, ui._GetUINode("UINowhere"));
        Assert.Single(Log.Messages(LogSeverity.Error), m => m.Contains("未找到UI节点:UINowhere", StringComparison.Ordinal));
        // The root answered for a missing node is not a node: adapting again pads the nodes once and the root not at all.
        Assert.False(ui.Nodes.ContainsKey("UINowhere"));
        ui.SetNodePadding();
        Assert.Equal(Vector2.Zero, ui.UIRoot.offsetMax);
        Assert.Equal(Vector2.Zero, ui.UIRoot.offsetMin);
        Assert.Equal(new Vector2(0, -80), ui.Nodes["UIWindow"].offsetMax);

        var hidden = ui._GetUINode("UIHidden");
        Assert.Equal("UIHidden", hidden.name);
        Assert.Same(hidden, ui.Nodes["UIHidden"]);
    }
}
