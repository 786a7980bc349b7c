using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.Platform;

namespace HotFix_Tarn.Game.Running;

/// <summary>
/// While the game runs, a <see cref="VersionWatch"/> asks the version service now and then whether a newer forced
/// content version is out; when one is, the camp shows a notice whose button restarts the game (quits it, so the next
/// start updates).
/// </summary>
public static class RestartNotice
{
    public const float IntervalSeconds = 15f;

    static VersionWatch? watch;

    public static bool NoticeShown { get; private set; }

    /// <summary>Starts the watch (again, if one runs).</summary>
    public static void Watch()
    {
        watch?.Stop();
        NoticeShown = false;
        watch = VersionWatch.Start(IntervalSeconds, newer =>
        {
            CLog.Log("resource version " + newer.ResVersion + " is out, forced");
            Routines.Start(Show(), "offer the restart");
        });
    }

    static async CTask Show()
    {
        var panel = HomeScreen.Panel;
        if (!panel.Exists()) return;
        var notice = panel!.FindChild("RestartNotice");
        Widgets.SetText(notice, "Box/Title", Texts.Get("Update_Title"));
        Widgets.SetText(notice, "Box/Message", Texts.Get("Update_Restart"));
        Widgets.OnClick(notice, "Box/Restart", Texts.Get("Update_RestartButton"), Restart);
        notice.SetActive(true);
        NoticeShown = true;
        CLog.Log("a newer forced version is out: restart offered");
        await Mgr.UI.UIAnim(notice, EUIAnim.FadeIn);
    }

    static void Restart()
    {
        CLog.Log("restarting for the newer version");
        Application.Quit();
    }
}
