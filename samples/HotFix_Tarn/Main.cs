using Tarn.Engine;

namespace HotFix_Tarn;

/// <summary>The game's entry points: "Start" once the framework has loaded the assembly, "Update" every frame after it.</summary>
public static class Main
{
    /// <summary>The panel of the first screen and the node it is loaded into.</summary>
    public const string FirstPanel = "Login/LoginPanel";
    public const string FirstPanelNode = "UIWindow";

    /// <summary>The keys of the first screen's texts in the language table.</summary>
    public static readonly string[] FirstScreenTextKeys = ["Login_Title", "Login_Start"];

    /// <summary>Where in the panel each of those texts is shown.</summary>
    public static readonly string[] FirstScreenTextPaths = ["Title", "Start/Label"];

    static CTaskHandle? firstScreen;
    static GameObject? panel;

    public static int Frames { get; private set; }

    public static float Elapsed { get; private set; }

    /// <summary>Whether the first screen is up (its texts are shown and the update screen is closed).</summary>
    public static bool IsFirstScreenReady { get; private set; }

    /// <summary>The texts the first screen shows, from the configuration database.</summary>
    public static IReadOnlyList<string> ShownTexts { get; private set; } = [];

    /// <summary>A development reload: the state this code hands to the build that replaces it (see <see cref="Game.Running.SavedPlace"/>).</summary>
    public static string SaveState() => Game.Running.SavedPlace.Save();

    /// <summary>A development reload: the replaced build's state, before <see cref="Start"/>; the first screen takes it up.</summary>
    public static void RestoreState(string saved) => Game.Running.SavedPlace.Restore(saved);

    public static void Start()
    {
        Frames = 0;
        Elapsed = 0;
        IsFirstScreenReady = false;
        firstScreen = Mgr.Task.Manager.Run(ShowFirstScreen());
    }

    /// <summary>
    /// The game is going away (the application quits, or a development build replaces this code): its screen and its
    /// routine go with it, so nothing of this code stays on screen or running.
    /// </summary>
    public static void Stop()
    {
        firstScreen?.Stop();
        firstScreen = null;
        if (panel is not null && panel.Exists()) GameObject.Destroy(panel);
        panel = null;
        // The panels opened from the first screen (the camp and what is open over it) go too; pooled rows go home first.
        Game.Shop.ShopScreen.ReleaseRows();
        foreach (var node in (string[])[Game.Ui.Panels.WindowNode, Game.Ui.Panels.PopupNode])
        {
            var shown = Mgr.UI.UIRoot?.Find(node);
            for (var i = shown?.childCount ?? 0; i > 0; i--) GameObject.Destroy(shown!.GetChild(i - 1).gameObject);
        }
        IsFirstScreenReady = false;
    }

    public static void Update(float deltaTime)
    {
        Frames++;
        Elapsed += deltaTime;
    }

    static async CTask ShowFirstScreen()
    {
        // The first screen comes up from the frame after the entry point, once the framework has finished its boot step.
        await RoutineBase.WaitForNextFrame();
        panel = await Framework.LoadUI(FirstPanel, FirstPanelNode);
        var texts = new string[FirstScreenTextKeys.Length];
        for (var i = 0; i < texts.Length; i++) texts[i] = (string)ILRMainCall.GetLang(FirstScreenTextKeys[i], -1);
        ShownTexts = texts;
        if (panel is not null)
        {
            for (var i = 0; i < texts.Length; i++)
            {
                var label = panel.transform.Find(FirstScreenTextPaths[i])?.gameObject.GetComponent<Tarn.Engine.UI.Text>();
                if (label is not null) label.text = texts[i];
            }
        }
        if (panel is not null) LoginScreen.Attach(panel);
        if (panel is not null) Game.GameFlow.Attach(panel);
        if (panel is not null) await Game.Running.SavedPlace.ComeBack(panel);
        CLog.Log("first screen: " + string.Join(", ", texts));
        await Framework.CloseUpdateScreen();
        IsFirstScreenReady = true;
    }
}
