using Tarn.Engine;

namespace HotFix_Tarn;

/// <summary>The game's entry points: "Start" once the framework has loaded the assembly, "Update" every frame after it.</summary>
public static class Main
{
    static CTaskHandle? firstScreen;
    static GameObject? panel;

    public static void Start()
    {
        global::CLog.Sys("HotFix_Game started");
        firstScreen = Mgr.Task.Manager.Run(ShowFirstScreen());
    }

    public static void Update(float deltaTime)
    {
    }

    /// <summary>The game is going away (quit, or a new development build replaces it): release what it made.</summary>
    public static void Stop()
    {
        firstScreen?.Stop();
        firstScreen = null;
        if (panel is not null && panel.Exists()) GameObject.Destroy(panel);
        panel = null;
    }

    static async CTask ShowFirstScreen()
    {
        await RoutineBase.WaitForNextFrame();
        // The sample content's first panel; put your own screens into the content and load them here.
        panel = Mgr.UI?.UIRoot is null ? null : await Mgr.UI.LoadUI("Login/LoginPanel", "UIWindow");
        var title = panel?.transform.Find("Title")?.gameObject.GetComponent<Tarn.Engine.UI.Text>();
        if (title is not null) title.text = "HotFix_Game";
        if (Mgr.VersionCheck is not null) await Mgr.VersionCheck.Close();
    }
}
