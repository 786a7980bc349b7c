using HotFix_Tarn.Game.Home;
using HotFix_Tarn.Game.Running;
using HotFix_Tarn.Game.Title;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;

namespace HotFix_Tarn.Game;

/// <summary>
/// The game's road after the first screen: the title shows the release facts; its start button signs in through the
/// platform's account service (<see cref="LoginScreen"/>) and, once signed in, opens the camp, from which every other
/// screen is reached; a watch on the version service runs alongside.
/// </summary>
public static class GameFlow
{
    /// <summary>Called once the first screen (the title) is up. A title template without the game's parts is logged, and the first screen stays.</summary>
    public static void Attach(GameObject titlePanel)
    {
        GameState.Reset();
        try
        {
            TitleScreen.Show(titlePanel);
            titlePanel.FindChild<Tarn.Engine.UI.Button>("Start").onClick.AddListener(() =>
            {
                if (LoginScreen.IsSignedIn) Routines.Start(Enter(titlePanel), "enter the camp");
            });
        }
        catch (InvalidOperationException e)
        {
            CLog.Error("The game cannot start from this title screen: " + e.Message);
            return;
        }
        Routines.Start(GameSounds.Load(), "load the sounds");
        Routines.Start(RewardEffect.Prepare(titlePanel), "prepare the reward effect");
        Routines.Start(OfferCampOnceSignedIn(titlePanel), "offer the camp");
        RestartNotice.Watch();
    }

    // Signed in, the start button leads on into the game.
    static async CTask OfferCampOnceSignedIn(GameObject titlePanel)
    {
        await RoutineBase.WaitUntil(() => LoginScreen.IsSignedIn || !titlePanel.Exists());
        if (titlePanel.Exists()) Widgets.SetText(titlePanel, "Start/Label", Texts.Get("Title_EnterCamp"));
    }

    internal static async CTask Enter(GameObject titlePanel)
    {
        if (HomeScreen.IsOpen) return;
        await HomeScreen.Open();
        if (titlePanel.Exists()) titlePanel.SetActive(false);
    }
}
