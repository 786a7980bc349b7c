using Tarn.Engine;

namespace HotFix_Tarn.Game.Ui;

/// <summary>
/// The game's panels through the UI manager: loaded into a node of the UI root, shown with an animation, hidden with
/// the matching one and destroyed. The panels' sounds play from here.
/// </summary>
internal static class Panels
{
    public const string WindowNode = "UIWindow";
    public const string PopupNode = "UIPopup";

    /// <summary>Loads the panel "UI/" + <paramref name="path"/> into <paramref name="node"/> and plays its opening animation.</summary>
    public static async CTask<GameObject> Open(string path, string node, EUIAnim show = EUIAnim.ScaleIn)
    {
        var panel = await Mgr.UI.LoadUI(path, node);
        OneShotSound.Play(GameSounds.PanelOpen);
        await Mgr.UI.UIAnim(panel, show);
        return panel;
    }

    /// <summary>Plays the closing animation, then destroys the panel.</summary>
    public static async CTask Close(GameObject panel, EUIAnim hide = EUIAnim.ScaleOut)
    {
        OneShotSound.Play(GameSounds.PanelClose);
        await Mgr.UI.UIAnim(panel, hide);
        EngineObject.Destroy(panel);
    }
}
