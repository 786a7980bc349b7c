using System.Globalization;
using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Sdk;

/// <summary>
/// The full-screen rewarded advert: a countdown, Skip while it runs and Close once it has run out. It reports the
/// end of the countdown, a skip and the close; the network turns them into its messages.
/// </summary>
internal sealed class AdvertPanel
{
    public const string ObjectName = "AdvertPanel";

    static readonly Color Backdrop = new(0.07f, 0.09f, 0.16f);
    static readonly Color Poster = new(0.93f, 0.55f, 0.16f);

    readonly RectTransform panel;
    readonly Text countdown;
    readonly GameObject skip;
    readonly GameObject close;
    float remaining;
    bool running;
    Action? completed, skipped, closed;

    public AdvertPanel(SimulatorOverlay overlay)
    {
        panel = overlay.FullScreen(ObjectName, Backdrop);
        overlay.Box("Poster", panel, 150, new Vector2(900, 900), Poster);
        overlay.Label("Headline", panel, 150, new Vector2(860, 300), "Tarn: the full game\nSimulated advert", 64, Color.White);
        countdown = overlay.Label("Countdown", panel, 800, new Vector2(900, 100), "", 52, Color.White);
        skip = overlay.Button("Skip", panel, new Vector2(330, -700), new Vector2(300, 120), "Skip", SimulatorOverlay.SecondaryColour, SimulatorOverlay.InkColour, Skip).gameObject;
        close = overlay.Button("Close", panel, new Vector2(0, -700), new Vector2(600, 140), "Close", SimulatorOverlay.PrimaryColour, Color.White, Close).gameObject;
    }

    public bool IsShown => panel.gameObject.activeSelf;

    public void Show(float seconds, Action onCompleted, Action onSkipped, Action onClosed)
    {
        remaining = seconds;
        running = true;
        completed = onCompleted;
        skipped = onSkipped;
        closed = onClosed;
        skip.SetActive(true);
        close.SetActive(false);
        ShowCountdown();
        panel.gameObject.SetActive(true);
        panel.SetAsLastSibling();
    }

    /// <summary>Counts down in real time: a paused game (time scale 0) does not stop an advert.</summary>
    public void Tick(float unscaledDelta)
    {
        if (!running) return;
        remaining -= unscaledDelta;
        if (remaining > 0)
        {
            ShowCountdown();
            return;
        }
        running = false;
        countdown.text = "Reward earned";
        skip.SetActive(false);
        close.SetActive(true);
        completed?.Invoke();
    }

    void ShowCountdown() =>
        countdown.text = string.Create(CultureInfo.InvariantCulture, $"Reward in {MathF.Ceiling(remaining):0} s");

    void Skip()
    {
        if (!running) return;
        running = false;
        skipped?.Invoke();
        Close();
    }

    void Close()
    {
        panel.gameObject.SetActive(false);
        var c = closed;
        completed = skipped = closed = null;
        c?.Invoke();
    }
}
