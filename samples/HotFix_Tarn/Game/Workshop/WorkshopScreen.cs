using System.Numerics;
using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Workshop;

/// <summary>
/// The workshop, a pop-up over the camp wired through its template's outlets: a rack of tools that scrolls sideways
/// before a wall sliding at a slower pace, a crystal whose diamond shape alone takes taps and which switches its
/// images' sprite set when charged, and a gem to drag into the chest for coins. Its canvas sorts itself in the
/// pop-up node's layer; mist drifts over the wall, and the title is shaded by a gradient (both by the template).
/// </summary>
public static class WorkshopScreen
{
    public const string PanelPath = "Game/Workshop/WorkshopPanel";

    /// <summary>The pop-up node's base order; the template's layer manager adds its own offset.</summary>
    public const int BaseOrder = 100;

    public const int GemReward = 5;
    public const int Dull = 0;
    public const int Charged = 1;

    /// <summary>How far the wall moves for a unit of the rack's movement: a third, so it looks farther away.</summary>
    const float WallShare = 1f / 3f;

    const float CardPitch = 240f;
    const float RackPadding = 30f;
    static readonly string[] RackItems = ["Item_Potion", "Item_Sword", "Item_Map", "Item_Shield", "Item_Gem", "Item_Bread"];

    static GameObject? panel;

    public static bool IsOpen => panel.Exists();

    public static async CTask Open()
    {
        if (IsOpen) return;
        panel = await Mgr.UI.LoadUI(PanelPath, Panels.PopupNode);
        panel.GetComponent<LayerManager>()?.SetLayer(Panels.PopupNode, BaseOrder);
        var outlet = Outlets.Of(panel);
        var status = Outlets.Get<Text>(outlet, "Status");
        Outlets.Get<Text>(outlet, "Title").text = Texts.Get("Workshop_Title");
        Outlets.Get<Text>(outlet, "ChestLabel").text = Texts.Get("Workshop_Chest");
        Outlets.Get<Text>(outlet, "CloseLabel").text = Texts.Get("Workshop_Close");
        status.text = Texts.Get("Workshop_Hint");
        // The mist's texture repeats sideways, so its scrolling never runs out of picture.
        if (Outlets.Get<RawImage>(outlet, "Mist").texture is { } mist) mist.wrapMode = TextureWrapMode.Repeat;
        Outlets.Get<Button>(outlet, "Close").onClick.AddListener(() => Routines.Start(Close(), "close the workshop"));
        AttachRack(Outlets.Get<CustomScroll>(outlet, "Strip"), Outlets.Get<Text>(outlet, "Tool"));
        AttachCrystal(Outlets.Get<ImageSpriteIndex>(outlet, "Crystal"), Outlets.Get<UIPolygonImage>(outlet, "CrystalHit"), status);
        AttachGem(Outlets.Get<RectTransform>(outlet, "Gem"), Outlets.Get<RectTransform>(outlet, "Chest"), status);
        OneShotSound.Play(GameSounds.PanelOpen);
        await Mgr.UI.UIAnim(panel, EUIAnim.ScaleIn);
    }

    public static async CTask Close()
    {
        if (!IsOpen) return;
        var closing = panel!;
        panel = null;
        await Panels.Close(closing);
    }

    /// <summary>The rack scrolls itself; after it has moved each frame the wall follows, and the tool at the centre is named.</summary>
    static void AttachRack(CustomScroll rack, Text tool)
    {
        var content = rack.content ?? throw new InvalidOperationException("The workshop's rack has no content.");
        var viewport = rack.viewport ?? throw new InvalidOperationException("The workshop's rack has no viewport.");
        var wall = rack.imgFarBG;
        rack.EnableZoom = false;
        rack.BGMoveAction = () =>
        {
            if (wall is not null) wall.anchoredPosition = new Vector2(content.anchoredPosition.X * WallShare, wall.anchoredPosition.Y);
        };
        var shown = -1;
        rack.UpdateAction = () =>
        {
            var centre = viewport.rect.width / 2 - content.anchoredPosition.X;
            var index = Math.Clamp((int)((centre - RackPadding) / CardPitch), 0, RackItems.Length - 1);
            if (index == shown) return;
            shown = index;
            tool.text = Texts.Format("Workshop_Tool", Texts.Get(RackItems[index]));
        };
    }

    /// <summary>A tap inside the crystal's diamond charges it or lets it go dull: both its images take the other sprite set.</summary>
    static void AttachCrystal(ImageSpriteIndex crystal, UIPolygonImage shape, Text status)
    {
        crystal.SetIndex(Dull);
        EventListener.Get(shape.gameObject).onClick = _ =>
        {
            var charge = crystal.Index == Dull;
            crystal.SetIndex(charge ? Charged : Dull);
            status.text = Texts.Get(charge ? "Workshop_Charged" : "Workshop_Dull");
            OneShotSound.Play(GameSounds.Coin);
            CLog.Log("workshop: crystal " + (charge ? "charged" : "dull"));
        };
    }

    /// <summary>The gem follows a drag; let go over the chest it stays there and pays, anywhere else it goes back.</summary>
    static void AttachGem(RectTransform gem, RectTransform chest, Text status)
    {
        var listener = DragEventListener.Get(gem.gameObject, gem.anchoredPosition);
        listener.onBeginDrag = _ => gem.localScale = new Vector3(1.2f, 1.2f, 1);
        listener.onDrag = data => gem.anchoredPosition += data.delta / (Mgr.UI.canvas?.scaleFactor ?? 1f);
        listener.onEndDrag = _ =>
        {
            gem.localScale = Vector3.One;
            if (!Contains(chest, gem.position))
            {
                gem.anchoredPosition = (Vector2)listener.arg!;
                status.text = Texts.Get("Workshop_GemBack");
                return;
            }
            gem.position = chest.position;
            gem.GetComponent<Image>()!.raycastTarget = false;
            GameState.AddCoins(GemReward);
            if (HomeScreen.Panel is { } camp && camp.Exists()) FloatingCoins.Show(camp, GemReward);
            status.text = Texts.Format("Workshop_GemStored", GemReward);
            OneShotSound.Play(GameSounds.Reward);
            CLog.Log("workshop: gem stored");
        };
        // A tap without a drag only repeats what to do; the click that ends a drag does not count.
        listener.onClick = _ => status.text = Texts.Get("Workshop_Hint");
    }

    static bool Contains(RectTransform area, Vector3 point)
    {
        var local = area.InverseTransformPoint(point);
        return area.rect.Contains(new Vector2(local.X, local.Y));
    }
}
