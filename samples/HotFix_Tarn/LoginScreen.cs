using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace HotFix_Tarn;

/// <summary>
/// The first screen's account and advert road: its button signs in through the platform's account service; once
/// signed in, a second button shows a rewarded advert, and a verified reward adds gold.
/// </summary>
public static class LoginScreen
{
    public const int RewardGold = 100;
    public const string AdvertButtonName = "Advert";
    public const string StatusName = "Status";

    static Text? status;
    static Text? advertLabel;
    static GameObject? advertButton;
    static bool advertReady;

    public static bool IsSignedIn { get; private set; }

    public static string? UserId { get; private set; }

    public static int Gold { get; private set; }

    /// <summary>Wires the panel: the start button signs in; a status line and an advert button are added below the release lines.</summary>
    public static void Attach(GameObject panel)
    {
        IsSignedIn = false;
        UserId = null;
        Gold = 0;
        advertReady = false;
        var start = panel.transform.Find("Start")?.gameObject;
        var title = panel.transform.Find("Title")?.gameObject;
        if (start is null || title is null) return;

        start.GetComponent<Button>()?.onClick.AddListener(OnStartClicked);

        var statusObject = Instantiation.Instantiate(title, panel.transform);
        statusObject.name = StatusName;
        // Hung from just under the release lines: a first line stays above the sign-in sheet, a second one above the
        // advert button.
        var statusRect = (RectTransform)statusObject.transform;
        statusRect.anchoredPosition = new Vector2(0, -1320);
        status = statusObject.GetComponent<Text>();
        if (status is not null)
        {
            status.fontSize = 44;
            status.alignment = TextAnchor.UpperCenter;
        }
        Show("");

        advertButton = Instantiation.Instantiate(start, panel.transform);
        advertButton.name = AdvertButtonName;
        ((RectTransform)advertButton.transform).anchoredPosition = new Vector2(0, 760);
        advertLabel = advertButton.transform.Find("Label")?.gameObject.GetComponent<Text>();
        advertButton.GetComponent<Button>()?.onClick.AddListener(OnAdvertClicked);
        advertButton.SetActive(false);
    }

    static void OnStartClicked()
    {
        if (IsSignedIn) return;
        Show("Signing in…");
        SDKManager.GoogleLogin();
    }

    static void OnAdvertClicked()
    {
        if (!advertReady) return;
        advertReady = false;
        SetAdvertLabel("Playing…");
        SDKManager.ShowRewardedVideo();
    }

    public static void OnLoginSuccess(string userId)
    {
        IsSignedIn = true;
        UserId = userId;
        // Players quote their id to customer service, so it goes on the clipboard too.
        SDKManager.CopyStr(userId);
        Show("Signed in as " + userId + " (copied)");
        advertButton?.SetActive(true);
        LoadAdvert();
    }

    public static void OnLoginFailure(string reason) => Show("Sign-in failed: " + reason);

    public static void OnAdLoad(string adEvent)
    {
        if (adEvent == "OnRewardVideoAdLoad")
        {
            advertReady = true;
            SetAdvertLabel("Watch advert");
        }
        else if (adEvent == "OnError")
        {
            SetAdvertLabel("No advert");
            Show("No advert is available now.");
        }
    }

    public static void OnAdPlay(string adEvent)
    {
        switch (adEvent)
        {
            case "OnRewardVerifyTrue":
                Gold += RewardGold;
                Game.GameState.AddCoins(RewardGold);
                Game.Title.RewardEffect.Play();
                Show("Reward: +" + RewardGold + " gold (" + Gold + " in all)");
                break;
            case "OnRewardVerifyFalse":
                Show("No reward: the advert was not watched to the end.");
                break;
            case "OnAdShowFailed":
                Show("The advert could not be shown.");
                LoadAdvert();
                break;
            case "OnAdClose":
                LoadAdvert();
                break;
        }
    }

    static void LoadAdvert()
    {
        SetAdvertLabel("Loading advert…");
        SDKManager.LoadRewardedAd();
    }

    static void SetAdvertLabel(string text)
    {
        if (advertLabel is not null) advertLabel.text = text;
    }

    /// <summary>Shows a line on the status text and writes it to the engine's log, where a player's log (and a test) reads it.</summary>
    static void Show(string text)
    {
        if (status is not null) status.text = text;
        if (text.Length > 0) Tarn.Engine.Logging.EngineLog.Info("Login screen: " + text);
    }
}
