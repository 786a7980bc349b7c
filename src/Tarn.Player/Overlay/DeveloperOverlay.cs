using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Logging;
using Tarn.Engine.UI;
using Tarn.Player.Resources;
using Tarn.Player.Scenes;

namespace Tarn.Player.Overlay;

/// <summary>
/// The developer overlay's switch: F1 or the back-quote key (on a touch screen a three-finger tap) opens and closes
/// it. Closed it reads three keys and a touch count each frame and nothing else: its objects are made when it
/// first opens, and until then only an error badge appears, once an error has been logged.
/// </summary>
public sealed class DeveloperOverlay : IFrameHook
{
    /// <summary>The overlay's canvas, the root of the paths of its parts ("DeveloperOverlay/Panel/Pick").</summary>
    public const string ObjectName = "DeveloperOverlay";
    public const string BadgeName = "DeveloperOverlayBadge";

    readonly World world;
    readonly string fontsFolder;
    readonly OverlayLog log = new();
    readonly FrameEnd frameEnd;
    OverlayScreen? screen;
    Font? font;
    Text? badge;
    long frameStart;
    float lastWorkMilliseconds;
    int badgeErrors;
    bool threeFingersDown;

    DeveloperOverlay(World world, string fontsFolder)
    {
        this.world = world;
        this.fontsFolder = fontsFolder;
        frameEnd = new FrameEnd(this);
    }

    /// <summary>Whether the overlay is open now.</summary>
    public bool IsOpen => screen is { Root.activeSelf: true };

    /// <summary>Whether its objects have been made (it has been opened at least once).</summary>
    public bool IsBuilt => screen is not null;

    /// <summary>The object the overlay has selected, or null.</summary>
    public GameObject? Selected => screen?.Selected;

    /// <summary>The installed overlay of a world, or null.</summary>
    public static DeveloperOverlay? Of(World world) => world.FindService<DeveloperOverlay>();

    /// <summary>Hooks the overlay into the world's frame; install it before the first scene so it sees the keys before the game's UI does.</summary>
    /// <param name="fontsFolder">The packaged fonts folder the overlay's font is read from when it first opens.</param>
    public static DeveloperOverlay Install(World world, string fontsFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        var overlay = world.GetService(w => new DeveloperOverlay(w, fontsFolder));
        world.AddFrameHook(FramePhase.Delivery, overlay);
        EngineLog.AddSink(overlay.log);
        world.QuitRaised += overlay.Uninstall;
        return overlay;
    }

    /// <summary>Unhooks the overlay and its log, and destroys what it made.</summary>
    public void Uninstall()
    {
        world.RemoveFrameHook(FramePhase.Delivery, this);
        world.RemoveFrameHook(FramePhase.Render, frameEnd);
        EngineLog.RemoveSink(log);
        if (screen is not null) EngineObject.Destroy(screen.Root);
        if (badge is not null) EngineObject.Destroy(badge.transform.root.gameObject);
        screen = null;
        badge = null;
    }

    public void Toggle()
    {
        if (screen is null) Build();
        else screen.Root.SetActive(!screen.Root.activeSelf);
        if (badge is not null) badge.transform.parent!.gameObject.SetActive(!IsOpen && log.ErrorCount > 0);
        EngineLog.Info(IsOpen ? "Developer overlay opened." : "Developer overlay closed.");
    }

    public void OnFrame(World _)
    {
        var input = world.Input;
        // A tap of three fingers: the frame in which a third finger comes down.
        var three = input.TouchCount >= 3;
        var tapped = three && !threeFingersDown;
        threeFingersDown = three;
        if (input.GetKeyDown(Key.F1) || input.GetKeyDown(Key.BackQuote) || tapped) Toggle();
        if (IsOpen)
        {
            frameStart = Stopwatch.GetTimestamp();
            // The backend's measure (stepping and drawing) where it gives one, else the step's own.
            var reported = world.Time.LastFrameWorkSeconds;
            screen!.Refresh(world, reported > 0 ? (float)(reported * 1000) : lastWorkMilliseconds);
        }
        else if (log.ErrorCount != badgeErrors) ShowBadge();
    }

    void Build()
    {
        font ??= PlayerFonts.Load(world, fontsFolder).Regular;
        screen = new OverlayScreen(font, log, FirstScene.ReferenceResolution, FirstScene.MatchFor(world.Screen.Width, world.Screen.Height), Toggle);
        // Added now, after the UI's own render pass, so the measured work includes the layout and the draw list.
        world.AddFrameHook(FramePhase.Render, frameEnd);
    }

    /// <summary>The count of errors logged, in a red badge at the top right, while the overlay is closed.</summary>
    void ShowBadge()
    {
        badgeErrors = log.ErrorCount;
        if (badge is null)
        {
            font ??= PlayerFonts.Load(world, fontsFolder).Regular;
            var go = new GameObject(BadgeName, withRectTransform: true);
            EngineObject.DontDestroyOnLoad(go);
            var canvas = go.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            canvas.sortingOrder = OverlayScreen.SortingOrder;
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = FirstScene.ReferenceResolution;
            scaler.matchWidthOrHeight = FirstScene.MatchFor(world.Screen.Width, world.Screen.Height);
            var box = OverlayWidgets.Box("Badge", go.transform, Vector2.Zero, new Vector2(220, 60), OverlayWidgets.ErrorColour).rectTransform;
            box.anchorMin = box.anchorMax = box.pivot = Vector2.One;
            box.anchoredPosition = new Vector2(-10, -10);
            badge = new OverlayWidgets(font).Label("Count", box, Vector2.Zero, box.sizeDelta, OverlayWidgets.InkColour, TextAnchor.MiddleCenter);
        }
        badge.text = badgeErrors == 1 ? "1 error" : string.Create(CultureInfo.InvariantCulture, $"{badgeErrors} errors");
        badge.transform.parent!.gameObject.SetActive(true);
    }

    /// <summary>The last hook of the frame: ends the measured work.</summary>
    sealed class FrameEnd(DeveloperOverlay overlay) : IFrameHook
    {
        public void OnFrame(World world)
        {
            if (overlay.IsOpen) overlay.lastWorkMilliseconds = (float)Stopwatch.GetElapsedTime(overlay.frameStart).TotalMilliseconds;
        }
    }
}
