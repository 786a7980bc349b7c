using System.Globalization;
using HotFix_Tarn.Game.Shop;
using HotFix_Tarn.Game.Ui;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn.Game.Home;

/// <summary>
/// The camp: the hub of the game's screens. Its routines pay a coin every few seconds and count the play time; its
/// buttons open the other screens.
/// </summary>
public static class HomeScreen
{
    public const string PanelPath = "Game/Home/HomePanel";
    public const float CoinIntervalSeconds = 2f;

    static GameObject? panel;
    static UISkin? skins;
    static int shownSeconds = -1;
    static readonly List<CTaskHandle> routines = [];

    public static bool IsOpen => panel.Exists();

    internal static GameObject? Panel => panel;

    public static async CTask Open()
    {
        if (IsOpen) return;
        panel = await Mgr.UI.LoadUI(PanelPath, Panels.WindowNode);
        // The backdrop reaches under the cut-out; the header and the buttons stay inside the padded node.
        Mgr.UI.SetUIBgPadding(panel.FindChild("Backdrop").transform as Tarn.Engine.RectTransform);
        // The title and the buttons' labels are localised texts of the panel: a language switch refreshes them.
        Widgets.OnClick(panel, "Menu/Shop", () => Routines.Start(ShopScreen.Open(), "open the shop"));
        Widgets.OnClick(panel, "Menu/Globe", () => Routines.Start(Globe.GlobeScreen.Open(), "open the world"));
        Widgets.OnClick(panel, "Menu/Map", () => Routines.Start(Map.MapScreen.Open(), "open the map"));
        Widgets.OnClick(panel, "Menu/Language", SwitchLanguage);
        Widgets.OnClick(panel, "Menu/Help", () => Routines.Start(Help.HelpScreen.Open(), "open the help"));
        Widgets.OnClick(panel, "Menu/Workshop", () => Routines.Start(Workshop.WorkshopScreen.Open(), "open the workshop"));
        // The skin switch is a plain image under a pointer listener rather than a button.
        skins = CampSkins.Attach(panel);
        EventListener.Get(panel.FindChild("Menu/Skin")).onClick = _ => CampSkins.Switch(panel!, skins!);
        // The motto's coloured runs fade with the text: the updater carries its alpha into their colour tags.
        panel.FindChild("Motto").AddComponent<RichTextAlphaUpdater>();
        if (panel.FindChild("Backdrop").GetComponent<DragDirEventTrigger>() is { } swipe) swipe.onDrag = TurnSky;
        ShowCoins();
        GameState.CoinsChanged += ShowCoins;
        routines.Add(Routines.Start(PayCoins(), "pay coins"));
        routines.Add(Routines.Start(CountPlayTime(), "count play time"));
        routines.Add(Routines.Start(PulseMotto(), "pulse the motto"));
        await Mgr.UI.UIAnim(panel, EUIAnim.FadeIn);
    }

    /// <summary>
    /// The sky's tints: night, dawn and the northern lights; a sideways swipe on the sky turns it one way or the other.
    /// A tint multiplies the dark night texture, so each leans hard on one channel to show at all.
    /// </summary>
    static readonly Color[] SkyTints = [Color.White, new(1f, 0.55f, 0.4f, 1f), new(0.45f, 1f, 0.7f, 1f)];
    static int skyTint;

    static void TurnSky(Vector2Int direction)
    {
        if (direction.x == 0 || !IsOpen) return;
        skyTint = (skyTint + direction.x + SkyTints.Length) % SkyTints.Length;
        panel!.FindChild<RawImage>("Backdrop").color = SkyTints[skyTint];
    }

    /// <summary>Chinese and English in turn: every localised text on the screen shows the other language at once.</summary>
    static void SwitchLanguage()
    {
        ILRMainCall.LangType = ILRMainCall.LangType == 1 ? 0 : 1;
        Mgr.UI.RefreshLang();
        ShowCoins();
        shownSeconds = -1;
        CLog.Log("language switched to " + (ILRMainCall.LangType == 1 ? "English" : "Chinese"));
    }

    static void ShowCoins()
    {
        if (panel.Exists()) Widgets.SetText(panel!, "Header/Coins", Texts.Get("Home_Coins") + " " + GameState.Coins.ToString(CultureInfo.InvariantCulture));
    }

    static async CTask PayCoins()
    {
        while (IsOpen)
        {
            await RoutineBase.WaitForSeconds(CoinIntervalSeconds);
            if (!IsOpen) break;
            GameState.AddCoins(1);
            FloatingCoins.Show(panel!, 1);
            OneShotSound.Play(GameSounds.Coin);
        }
    }

    static async CTask CountPlayTime()
    {
        shownSeconds = -1;
        while (IsOpen)
        {
            GameState.PlaySeconds += GameTime.deltaTime;
            var seconds = (int)GameState.PlaySeconds;
            if (seconds != shownSeconds)
            {
                shownSeconds = seconds;
                Widgets.SetText(panel!, "Playtime", Texts.Format("Home_Playtime", TimeSpan.FromSeconds(seconds).ToString(@"m\:ss", CultureInfo.InvariantCulture)));
            }
            await RoutineBase.WaitForNextFrame();
        }
    }

    /// <summary>The motto fades to a third and back, every four seconds.</summary>
    static async CTask PulseMotto()
    {
        var motto = panel!.FindChild<Text>("Motto");
        var time = 0f;
        while (IsOpen)
        {
            time += GameTime.deltaTime;
            var alpha = 0.66f + 0.34f * MathF.Cos(time * MathF.PI / 2f);
            var colour = motto.color;
            motto.color = new Color(colour.r, colour.g, colour.b, alpha);
            await RoutineBase.WaitForNextFrame();
        }
    }

    /// <summary>Stops the screen's routines (when the game goes away).</summary>
    public static void StopRoutines()
    {
        foreach (var routine in routines) routine.Stop();
        routines.Clear();
        GameState.CoinsChanged -= ShowCoins;
    }
}
