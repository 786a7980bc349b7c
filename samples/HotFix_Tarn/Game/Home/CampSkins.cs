using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Home;

/// <summary>
/// The camp's two skins, "night" (the template's layout) and "dawn": a narrower menu set lower, the motto moved under
/// a gold crest that only dawn shows, and a warm header. The layouts are the framework's skin records; the colours,
/// which a skin does not carry, follow the skin id.
/// </summary>
internal static class CampSkins
{
    public const int Night = 0;
    public const int Dawn = 1;

    static readonly Color[] HeaderTints = [new(0.043f, 0.071f, 0.133f, 0.8f), new(0.42f, 0.2f, 0.12f, 0.85f)];

    /// <summary>Puts a skin component on the camp with both skins recorded, and applies night.</summary>
    public static UISkin Attach(GameObject panel)
    {
        var skins = panel.AddComponent<UISkin>();
        var menu = panel.FindChild("Menu");
        var motto = panel.FindChild("Motto");
        var crest = panel.FindChild("Crest");

        var night = new SkinInfo { id = Night, skinName = Night };
        night.objRectInfo.Add(new RectInfo(menu));
        night.objRectInfo.Add(new RectInfo(motto));
        night.objRectInfo.Add(new RectInfo(crest) { IsShow = false });

        var dawn = new SkinInfo { id = Dawn, skinName = Dawn };
        var dawnMenu = new RectInfo(menu);
        dawnMenu.sizeDelta = new Vector2(620, dawnMenu.sizeDelta.Y);
        dawnMenu.anchoredPosition = new Vector3(0, dawnMenu.anchoredPosition.Y - 40, 0);
        dawn.objRectInfo.Add(dawnMenu);
        var dawnMotto = new RectInfo(motto);
        dawnMotto.anchoredPosition = new Vector3(0, dawnMotto.anchoredPosition.Y - 60, 0);
        dawn.objRectInfo.Add(dawnMotto);
        dawn.objRectInfo.Add(new RectInfo(crest) { anchoredPosition = new Vector3(0, -310, 0) });

        skins.dicSkinInfo.Add(night);
        skins.dicSkinInfo.Add(dawn);
        Apply(panel, skins, Night);
        return skins;
    }

    /// <summary>Night and dawn in turn.</summary>
    public static void Switch(GameObject panel, UISkin skins) => Apply(panel, skins, skins.currSkinId == Night ? Dawn : Night);

    static void Apply(GameObject panel, UISkin skins, int id)
    {
        if (!skins.ApplySkin(id)) return;
        panel.FindChild<Image>("Header").color = HeaderTints[id];
        CLog.Log("camp skin " + (id == Dawn ? "dawn" : "night"));
    }
}
