using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Running;
using HotFix_Tarn.Game.Title;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;

namespace HotFix_Tarn.Game;

/// <summary>
/// The game's road after the first screen: the title shows the release facts, its start button opens the camp, from
/// which every other screen is reached; a watch on the version service runs alongside.
/// </summary>
public static class GameFlow
{
    static CTaskHandle? watch;

    /// <summary>Called once the first screen (the title) is up.</summary>
    public static void Attach(GameObject titlePanel)
    {
        GameState.Reset();
        TitleScreen.Show(titlePanel);
        Widgets.Component<Tarn.Engine.UI.Button>(titlePanel, "Start").onClick.AddListener(() => Routines.Start(Enter(titlePanel), "enter the camp"));
        Routines.Start(GameSounds.Load(), "load the sounds");
        watch?.Stop();
        watch = Routines.Start(VersionWatch.Run(), "watch the version service");
    }

    static async CTask Enter(GameObject titlePanel)
    {
        if (HomeScreen.IsOpen) return;
        await HomeScreen.Open();
        if (titlePanel.Exists()) titlePanel.SetActive(false);
    }
}
