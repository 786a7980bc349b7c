using HotFix_Tarn.Game.Release;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Title;

/// <summary>
/// The title screen's release facts: which release of the code runs, which content it reads, the newest release note
/// of the configuration table and the code's own patch line. After an update every one of them is the patch's.
/// </summary>
public static class TitleScreen
{
    const string BannerPath = "Textures/Release/Banner.png";

    /// <summary>The texts shown, for the tour's checks and the log.</summary>
    public static string ReleaseLine { get; private set; } = "";

    public static string NoteLine { get; private set; } = "";

    public static string PatchLine { get; private set; } = "";

    public static void Show(GameObject panel)
    {
        var content = Mgr.VersionCheck?.ResVersion ?? 0;
        ReleaseLine = Texts.Format("Title_Release", GameRules.CodeRelease, content);
        NoteLine = ReleaseNote.Newest() ?? "";
        PatchLine = GameRules.PatchLine is { } key ? Texts.Get(key) : "";
        Widgets.SetText(panel, "Release", ReleaseLine);
        Widgets.SetText(panel, "Note", NoteLine);
        Widgets.SetText(panel, "Patch", PatchLine);
        CLog.Log("title: " + ReleaseLine + " | " + NoteLine + " | " + PatchLine);
        Routines.Start(ShowBanner(panel), "show the release banner");
    }

    /// <summary>The release's banner art, a texture of its own in each content release; the art stays clear until it has loaded.</summary>
    static async CTask ShowBanner(GameObject panel)
    {
        var banner = await Mgr.Assetbundle.LoadAsset<Texture2D>(BannerPath, "Banner");
        if (banner is null || !panel.Exists()) return;
        var art = panel.FindChild<RawImage>("Banner/Art");
        art.texture = banner;
        art.color = new Color(1f, 1f, 1f, 1f);
    }
}
