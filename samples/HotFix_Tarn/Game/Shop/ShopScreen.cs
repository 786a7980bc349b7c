using System.Numerics;
using HotFix_Tarn.Game.Release;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Shop;

/// <summary>
/// The shop: a list of the offers of the configuration table, one pooled row each, stacked by the list content's
/// layout group (which the content's size follows). Rows go back to their pool when the panel closes, so opening
/// the shop again reuses them.
/// </summary>
public static class ShopScreen
{
    public const string PanelPath = "Game/Shop/ShopPanel";
    public const string RowPool = "ShopRow";
    const string RowTemplate = "UI/Game/Shop/ShopRow.prefab";
    const string ItemAtlas = "Game/Items";
    const float RowHeight = 200;

    static readonly List<GameObject> rows = [];
    static GameObject? panel;
    static SpriteAtlas? icons;

    public static bool IsOpen => panel.Exists();

    /// <summary>The rows shown now, and how many instances the pool has made in all (reuse keeps it at the largest list).</summary>
    public static int ShownRows => rows.Count;

    public static int RowsMade { get; private set; }

    public static async CTask Open()
    {
        if (IsOpen) return;
        var offers = ShopCatalogue.Offers();
        var pools = PoolMgr.Create();
        if (pools.GetPool(RowPool) is null)
        {
            var template = await Mgr.Assetbundle.LoadAsset<ObjectTemplate>(RowTemplate, "ShopRow")
                ?? throw new InvalidOperationException("The shop row template '" + RowTemplate + "' is missing.");
            pools.CreatePool(RowPool, offers.Count, offers.Count, template);
            RowsMade = offers.Count;
        }
        icons ??= await Mgr.Assetbundle.LoadSpriteAtlas(ItemAtlas);

        panel = await Mgr.UI.LoadUI(PanelPath, Panels.WindowNode);
        Widgets.SetText(panel, "Window/Title", Texts.Get("Shop_Title"));
        Widgets.SetText(panel, "Window/Sale", GameRules.PatchLine is { } sale ? Texts.Get(sale) : "");
        Widgets.SetText(panel, "Window/Detail", Texts.Get("Shop_Hold"));
        Widgets.OnClick(panel, "Window/Close", Texts.Get("Shop_Close"), () => Routines.Start(Close(), "close the shop"));
        var content = (RectTransform)panel.FindChild("Window/List/Viewport/Content").transform;
        var stack = content.GetComponent<VerticalLayoutGroup>()
            ?? throw new InvalidOperationException("The shop's list content has no " + nameof(VerticalLayoutGroup) + " to stack its rows.");
        ShowWholeRows((RectTransform)panel.FindChild("Window/List").transform, stack.spacing);
        foreach (var offer in offers) ShowRow(pools, content, offer);
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        await Mgr.UI.UIAnim(panel, EUIAnim.ScaleIn);
    }

    /// <summary>
    /// Raises the list's bottom edge so that it ends with a whole row: at either end of the scroll no row is cut
    /// through its text, whatever height the screen leaves the list.
    /// </summary>
    static void ShowWholeRows(RectTransform list, float rowGap)
    {
        var height = list.rect.height;
        var rows = MathF.Max(1, MathF.Floor((height + rowGap) / (RowHeight + rowGap)));
        var spare = height - (rows * (RowHeight + rowGap) - rowGap);
        if (spare > 0) list.offsetMin += new Vector2(0, spare);
    }

    static void ShowRow(PoolMgr pools, RectTransform content, ShopOffer offer)
    {
        var row = pools.Get(RowPool);
        if (row is null) return;
        rows.Add(row);
        // Appended last, the row takes its place at the end of the list.
        var rect = (RectTransform)row.transform;
        rect.SetParent(content, worldPositionStays: false);
        rect.localScale = Vector3.One;
        Widgets.SetText(row, "Name", offer.Name?.Text ?? "");
        Widgets.SetText(row, "Contents", ShopCatalogue.DescribeContents(offer));
        // On sale, the old price stands greyed before the new one (rich text).
        var price = Texts.Format("Shop_Price", ShopCatalogue.PriceOf(offer));
        Widgets.SetText(row, "Price", ShopCatalogue.PriceOf(offer) == offer.Price ? price : "<color=#8A93A6>" + offer.Price + "</color> " + price);
        row.FindChild<Image>("Icon").sprite = icons?.GetSprite(offer.Icon);
        // A pooled row keeps its trigger: its last offer's listener goes before this one's comes.
        if (row.GetComponent<LongPressOrClickEventTrigger>() is { } hold)
        {
            hold.onLongPress.RemoveAllListeners();
            hold.onLongPress.AddListener(() => ShowDetail(offer));
        }
    }

    /// <summary>A held row shows what its first item is, from the item table.</summary>
    static void ShowDetail(ShopOffer offer)
    {
        if (!IsOpen || offer.Contents is not [var first, ..] || first.Length == 0) return;
        Widgets.SetText(panel!, "Window/Detail", ShopCatalogue.DescribeItem(first[0], offer.Name?.Text ?? ""));
        OneShotSound.Play(GameSounds.Coin);
    }

    /// <summary>The game goes away with the shop open: its rows go back to the framework's pool, which outlives this code.</summary>
    public static void ReleaseRows()
    {
        if (rows.Count == 0) return;
        var pools = PoolMgr.Create();
        foreach (var row in rows) pools.Release(RowPool, row);
        rows.Clear();
    }

    public static async CTask Close()
    {
        if (!IsOpen) return;
        var closing = panel!;
        panel = null;
        await Mgr.UI.UIAnim(closing, EUIAnim.ScaleOut);
        ReleaseRows();
        EngineObject.Destroy(closing);
    }
}
