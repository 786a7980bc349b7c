using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.Platform;

namespace HotFix_Tarn.Game.Running;

/// <summary>
/// While the game runs, asks the version service now and then whether a newer forced content version is out; when
/// one is, the camp shows a notice whose button restarts the game (quits it, so the next start updates).
/// </summary>
public static class VersionWatch
{
    public const float IntervalSeconds = 15f;

    public static bool NoticeShown { get; private set; }

    public static async CTask Run()
    {
        NoticeShown = false;
        while (!NoticeShown)
        {
            await RoutineBase.WaitForSeconds(IntervalSeconds);
            if (Mgr.VersionCheck is null) continue;
            if (await Mgr.VersionCheck.CheckRemoteUpdate()) await ShowNotice();
        }
    }

    static async CTask ShowNotice()
    {
        var panel = HomeScreen.Panel;
        if (!panel.Exists()) return;
        var notice = Widgets.Part(panel!, "RestartNotice");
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
