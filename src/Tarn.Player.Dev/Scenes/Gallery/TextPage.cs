/*
 * Builds the gallery's text page in code and holds the slots, colours and strings it is built
 * from. Build adds the title, then the localised labels, the gradient samples and the rich text
 * lines, and returns the builder's root. The localised labels start empty and carry only a key;
 * their words come from the language source installed here, which reads the shared Language value.
 * A tap on the button flips that value and then asks the UI manager to refresh the texts.
 * GalleryPulse runs separately on one rich text line, changing its alpha each frame.
 */
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// Localised texts with a language switch that refreshes every open text, and text effects: a vertical gradient, a
/// two-colour and a three-colour glyph gradient, and rich text whose coloured runs fade with it.
/// </summary>
public static class TextPage
{
    public const string Title = "Texts";

    /// <summary>
    /// Slots are x, y, width and height, with y growing downwards. Each row starts below the end of
    /// the one before, for example 170 + 80 = 250 against 260, so a taller row means moving those
    /// after it.
    /// </summary>
    public static readonly GallerySlot Greeting = new(40, 170, 1000, 80);
    public static readonly GallerySlot Farewell = new(40, 260, 1000, 80);
    public static readonly GallerySlot LanguageButton = new(40, 360, 460, 110);
    public static readonly GallerySlot Gradient = new(40, 520, 1000, 200);
    public static readonly GallerySlot TwoColour = new(40, 740, 1000, 200);
    public static readonly GallerySlot ThreeColour = new(40, 960, 1000, 200);
    public static readonly GallerySlot RichFull = new(40, 1200, 1000, 100);
    public static readonly GallerySlot RichFaded = new(40, 1310, 1000, 100);
    public static readonly GallerySlot RichPulsing = new(40, 1420, 1000, 100);

    public const float FadedAlpha = 0.35f;
    public const int EffectFontSize = 150;

    public static readonly Color32 GradientTop = new(255, 230, 40, 255);
    public static readonly Color32 GradientBottom = new(230, 40, 40, 255);
    public static readonly Color32 TwoTop = new(60, 230, 240, 255);
    public static readonly Color32 TwoBottom = new(40, 60, 230, 255);
    public static readonly Color32 ThreeTop = new(240, 60, 60, 255);
    public static readonly Color32 ThreeCentre = new(250, 250, 250, 255);
    public static readonly Color32 ThreeBottom = new(60, 90, 240, 255);
    /// <summary>
    /// Equals the first run's colour in RichLine: ff5050 is 255, 80, 80. Change the two together.
    /// </summary>
    public static readonly Color32 RunColour = new(255, 80, 80, 255);
    public const string RichLine = "Alpha <color=#ff5050ff>fades</color> the <color=#50ff50ff>runs</color> too";

    /// <summary>The gallery's language table: key, Chinese, English.</summary>
    public static readonly IReadOnlyDictionary<string, (string Chinese, string English)> Texts = new Dictionary<string, (string, string)>
    {
        // Each pair is Chinese first, then English. The switch entry looks reversed because the
        // button names the language a tap leads to: in Chinese (0) it reads "English".
        ["Gallery_Greeting"] = ("你好，旅行者", "Hello, traveller"),
        ["Gallery_Farewell"] = ("一路顺风", "Safe journey"),
        ["Gallery_Switch"] = ("English", "中文"),
    };

    /// <summary>The language the gallery's texts show: 0 Chinese, 1 English.</summary>
    public static int Language { get; private set; }

    internal static RectTransform Build(GalleryBuilder ui, SceneRoots roots)
    {
        ui.Label("Title", GalleryLayout.Title, Title, 60, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        AddLocalisedTexts(ui);
        AddGradients(ui, roots);
        AddRichTexts(ui);
        return ui.Root;
    }

    /// <summary>
    /// The managers and the language source are set up before the first keyed label is added, so a
    /// key can be looked up from then on. They are global, so building the page again replaces
    /// them, while Language keeps its last value.
    /// </summary>
    static void AddLocalisedTexts(GalleryBuilder ui)
    {
        // The texts ask the hot-fix host, as in the game; without a game the host answers from the table above.
        Mgr.UI = BaseMgr<UIMgr>.Create();
        Mgr.UI.Initialize();
        Mgr.ILR = BaseMgr<ILRMgr>.Create();
        // A negative type means the current Language; otherwise 0 gives Chinese and any other
        // value English. An unknown key comes back as itself, so a missing entry shows on screen
        // as its key.
        FrameworkRuntime.RequireCurrent().Options.LanguageSource = static (key, type) =>
            Texts.TryGetValue(key, out var t) ? ((type < 0 ? Language : type) == 0 ? t.Chinese : t.English) : key;

        Localised(ui, "Greeting", Greeting, "Gallery_Greeting", 56);
        Localised(ui, "Farewell", Farewell, "Gallery_Farewell", 56);
        var button = ui.Button("Language", LanguageButton, "", GalleryLayout.ButtonColour, () =>
        {
            // Flips 0 to 1 and 1 to 0. It must come before the refresh, since the language source
            // reads Language at the moment it is asked.
            Language ^= 1;
            Mgr.UI.RefreshLang();
        });
        // The button is made with an empty caption; its child Text gets a key like the other
        // labels, so the same refresh changes it too.
        var label = button.GetComponentInChildren<Text>()!;
        label.gameObject.AddComponent<UILangText>().Key = "Gallery_Switch";
    }

    static void Localised(GalleryBuilder ui, string name, GallerySlot slot, string key, int size)
    {
        var text = ui.Label(name, slot, "", size, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        text.gameObject.AddComponent<UILangText>().Key = key;
    }

    static void AddGradients(GalleryBuilder ui, SceneRoots roots)
    {
        var white = new Color32(255, 255, 255, 255);
        var gradient = ui.Label("Gradient", Gradient, "Gradient", EffectFontSize, TextAnchor.MiddleLeft, white);
        gradient.font = roots.Fonts.Bold;
        var g = gradient.gameObject.AddComponent<GradientText>();
        g.topColor = GradientTop;
        g.bottomColor = GradientBottom;

        var two = ui.Label("Two colours", TwoColour, "Two tone", EffectFontSize, TextAnchor.MiddleLeft, white);
        two.font = roots.Fonts.Bold;
        var t = two.gameObject.AddComponent<TextVerticalGradientTwoColor>();
        t.colorTop = TwoTop.ToColor();
        t.colorBottom = TwoBottom.ToColor();

        var three = ui.Label("Three colours", ThreeColour, "Three", EffectFontSize, TextAnchor.MiddleLeft, white);
        three.font = roots.Fonts.Bold;
        var h = three.gameObject.AddComponent<TextVerticalGradientThreeColor>();
        h.colorTop = ThreeTop.ToColor();
        h.colorCenter = ThreeCentre.ToColor();
        h.colorBottom = ThreeBottom.ToColor();
    }

    static void AddRichTexts(GalleryBuilder ui)
    {
        RichText(ui, "Rich full", RichFull, 1f);
        RichText(ui, "Rich faded", RichFaded, FadedAlpha);
        RichText(ui, "Rich pulsing", RichPulsing, 1f).gameObject.AddComponent<GalleryPulse>();
    }

    static Text RichText(GalleryBuilder ui, string name, GallerySlot slot, float alpha)
    {
        var text = ui.Label(name, slot, RichLine, 56, TextAnchor.MiddleLeft, GalleryLayout.TextColour);
        text.gameObject.AddComponent<RichTextAlphaUpdater>();
        // Replaces only the alpha and keeps the label's red, green and blue. The coloured runs
        // have ff as their own alpha in the markup, so fading them is left to the updater added
        // above.
        text.color = text.color with { a = alpha };
        return text;
    }
}

/// <summary>Fades its text in and out every two seconds of game time.</summary>
internal sealed class GalleryPulse : Component
{
    Text? text;

    /// <summary>
    /// Looks for the Text on its own object, so this component has to be added to the label itself;
    /// without one, Update does nothing.
    /// </summary>
    protected override void Start() => text = GetComponent<Text>();

    protected override void Update()
    {
        if (text is null) return;
        // The cosine repeats every 2 s and keeps alpha between 0.1 and 1: at 0 s it is 0.55 + 0.45
        // = 1, at 0.5 s 0.55, at 1 s 0.1.
        text.color = text.color with { a = 0.55f + 0.45f * MathF.Cos(GameTime.time * MathF.PI) };
    }
}
