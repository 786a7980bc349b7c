using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.UI;

namespace Tarn.Player.Sdk;

/// <summary>The account service's sign-in sheet: the account that would sign in, with Sign in and Cancel.</summary>
internal sealed class SignInSheet
{
    public const string ObjectName = "SignInSheet";

    readonly RectTransform panel;
    readonly Text account;
    Action<bool>? answer;

    public SignInSheet(SimulatorOverlay overlay)
    {
        panel = overlay.FullScreen(ObjectName, SimulatorOverlay.Scrim);
        var sheet = overlay.Box("Sheet", panel, -560, new Vector2(1000, 720), SimulatorOverlay.SheetColour);
        overlay.Label("Title", sheet, 250, new Vector2(900, 100), "Sign in to continue", 60, SimulatorOverlay.InkColour);
        account = overlay.Label("Account", sheet, 120, new Vector2(900, 90), "", 48, SimulatorOverlay.InkColour);
        overlay.Label("Note", sheet, 20, new Vector2(900, 80), "Simulated account service", 36, SimulatorOverlay.NoteColour);
        overlay.Button("SignIn", sheet, new Vector2(0, -130), new Vector2(800, 130), "Sign in", SimulatorOverlay.PrimaryColour, Color.White, () => Close(true));
        overlay.Button("Cancel", sheet, new Vector2(0, -280), new Vector2(800, 110), "Cancel", SimulatorOverlay.SecondaryColour, SimulatorOverlay.InkColour, () => Close(false));
    }

    public bool IsShown => panel.gameObject.activeSelf;

    /// <summary>Shows the sheet for an account; <paramref name="onAnswer"/> hears true for Sign in, false for Cancel.</summary>
    public void Show(string accountName, Action<bool> onAnswer)
    {
        account.text = accountName;
        answer = onAnswer;
        panel.gameObject.SetActive(true);
        panel.SetAsLastSibling();
    }

    void Close(bool signIn)
    {
        panel.gameObject.SetActive(false);
        var a = answer;
        answer = null;
        a?.Invoke(signIn);
    }
}
