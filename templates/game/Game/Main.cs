using System.Globalization;
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;

namespace HotFix_Tarn;

/// <summary>The game's entry points: "Start" once the framework has loaded the assembly, "Update" every frame after it.</summary>
public static class Main
{
    static CTaskHandle? firstScreen;
    static GameObject? panel;
    static GameObject? audio;

    /// <summary>How many times Play was pressed; kept across a development reload (<see cref="SaveState"/>).</summary>
    public static int Plays { get; private set; }

    public static void Start() => firstScreen = Mgr.Task.Manager.Run(ShowFirstPanel());

    /// <summary>
    /// A development reload: what this code hands to the new build before it goes. Put here what the player should
    /// find again (the screen, the open panel, the score); <see cref="RestoreState"/> gets it before the new Start.
    /// </summary>
    public static string SaveState() => "plays=" + Plays.ToString(CultureInfo.InvariantCulture);

    public static void RestoreState(string saved)
    {
        if (saved.StartsWith("plays=", StringComparison.Ordinal)
            && int.TryParse(saved.AsSpan("plays=".Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var plays))
            Plays = plays;
    }

    public static void Update(float deltaTime)
    {
    }

    /// <summary>The game is going away (quit, or a new development build replaces it): release what it made.</summary>
    public static void Stop()
    {
        firstScreen?.Stop();
        firstScreen = null;
        foreach (var made in new[] { panel, audio })
            if (made is not null && made.Exists()) GameObject.Destroy(made);
        panel = audio = null;
    }

    /// <summary>Opens the first panel (Content/UI/Start/StartPanel.prefab) with its texts from the table, then takes the update screen down.</summary>
    static async CTask ShowFirstPanel()
    {
        await RoutineBase.WaitForNextFrame();
        panel = await Mgr.UI.LoadUI("Start/StartPanel", "UIWindow");
        var title = Texts.Get("Title") ?? "TarnGame";
        panel.transform.Find("Title")!.gameObject.GetComponent<Text>()!.text = title;
        panel.transform.Find("Play/Label")!.gameObject.GetComponent<Text>()!.text = Texts.Get("Play") ?? "Play";

        var click = await Mgr.Assetbundle.LoadAsset<AudioClip>("Audio/Click.wav", "Click");
        audio = new GameObject("TarnGameAudio");
        var speaker = audio.AddComponent<AudioSource>();
        speaker.playOnAwake = false;
        speaker.clip = click;
        panel.transform.Find("Play")!.gameObject.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            speaker.Play();
            Plays++;
            CLog.Log("TarnGame: Play pressed (" + Plays.ToString(CultureInfo.InvariantCulture) + ")");
        });

        CLog.Log("TarnGame: first panel shown, title \"" + title + "\"");
        await Mgr.VersionCheck.Close();
    }
}
