using Tarn.Engine;
using Tarn.Engine.UI;

/// <summary>
/// The update screen: title line, progress bar, version text, installer download slider and one modal confirm
/// dialog. Its references are set in the packaged template "VersionCheck/VersionCheckUI".
/// </summary>
/// <remarks>
/// At most one dialog is open. A request while the dialog is visible (until its closing animation ends) waits for
/// it to close when it carries a callback (the flow goes on from its buttons); an informative alert without
/// callbacks is dropped then, so repeated download errors do not pile up.
/// </remarks>
public class VersionCheckUI : Component
{
#pragma warning disable CA1051 // references set in the template and read by the hot-fix code
    /// <summary>Overall progress of the start-up.</summary>
    public Slider sliderProg = null!;
    /// <summary>Progress of the installer download.</summary>
    public Slider downloadSlider = null!;
    /// <summary>The status line ("Initialising resources", speeds).</summary>
    public Text txtInfo = null!;
    /// <summary>The dialog, shown for alerts and questions.</summary>
    public GameObject goConfirm = null!;
    /// <summary>The dialog's title.</summary>
    public Text txtConfirmTitle = null!;
    /// <summary>The dialog's message.</summary>
    public Text txtConfirmContent = null!;
    /// <summary>The dialog's confirm button.</summary>
    public Button btnConfirm = null!;
    /// <summary>The dialog's cancel button, hidden for alerts.</summary>
    public Button btnCancel = null!;
    /// <summary>Label of the confirm button.</summary>
    public Text btnConfirmText = null!;
    /// <summary>Label of the cancel button.</summary>
    public Text btnCancelText = null!;
    /// <summary>The progress bar, filled inversely by the progress value.</summary>
    public Image progress = null!;
    /// <summary>The version line in the corner.</summary>
    public Text txtVersion = null!;
    /// <summary>The background, stretched over the display cut-out.</summary>
    public RectTransform? imgBG;
    public Action? confirmCB;
    public Action? cancelCB;
#pragma warning restore CA1051

    // The dialog counts as open from the request until its closing animation has ended, also in the frames where
    // its opening animation still holds it at scale 0; a press while it closes is not a second press.
    bool isOpen;
    bool isClosing;
    readonly Queue<DialogRequest> waiting = new();

    readonly record struct DialogRequest(Action? Confirm, Action? Cancel, string Content, string Title, bool IsAlert);

    /// <summary>A dialog was requested and has not finished closing (its callback has not run yet).</summary>
    internal bool IsConfirmOpen => isOpen;

    /// <summary>The text of the alert (a dialog without cancel) on screen, or null: where the boot stands still for the user.</summary>
    public string? OpenAlertText => isOpen && !btnCancel.gameObject.activeSelf ? txtConfirmContent.text : null;

    /// <summary>The text of the dialog on screen, an alert or a question with cancel, or null: the boot waits on the user either way.</summary>
    public string? OpenDialogText => isOpen ? txtConfirmContent.text : null;

    protected override void Awake()
    {
        sliderProg.value = 1;
        progress.fillAmount = 1;
        downloadSlider.gameObject.SetActive(false);
        goConfirm.SetVisible(false);

        btnConfirm.onClick.AddListener(btnConfirm_Click);
        btnCancel.onClick.AddListener(btnCancel_Click);

        // The language is resolved before the logo is chosen, so a Chinese device shows the Chinese logo at once.
        _ = VerCheckLang.dicVerLang;
        var chinese = VerCheckLang.LangType is VerCheckLang.EVLangType.ZH_CN or VerCheckLang.EVLangType.ZH_TW;
        transform.Find("Logo")?.gameObject.SetActive(!chinese);
        transform.Find("Logo_CN")?.gameObject.SetActive(chinese);
        imgBG = transform.Find("BG") as RectTransform;
    }

    /// <summary>
    /// Opens the dialog; an alert has no cancel button. While a dialog is visible, a request with a callback is shown
    /// after it closes and one without is ignored.
    /// </summary>
    public void Confirm(Action? confirmcb, Action? cancelcb, string content, string title, bool isAlert)
    {
        if (isOpen || goConfirm.IsVisible())
        {
            if (confirmcb is not null || cancelcb is not null) waiting.Enqueue(new DialogRequest(confirmcb, cancelcb, content, title, isAlert));
            return;
        }
        isOpen = true;
        confirmCB = confirmcb;
        cancelCB = cancelcb;
        goConfirm.SetVisible(true);
        txtConfirmTitle.text = title;
        txtConfirmContent.text = content;
        btnConfirmText.text = VerCheckLang.Confirm;
        btnCancelText.text = VerCheckLang.Cancel;
        btnCancel.gameObject.SetActive(!isAlert);
        Mgr.UI.UIAnim(goConfirm, EUIAnim.ScaleIn).Run();
    }

    public void btnConfirm_Click()
    {
        if (!isClosing) CloseConfirm(confirmCB).Run();
    }

    public void btnCancel_Click()
    {
        if (!isClosing) CloseConfirm(cancelCB).Run();
    }

    /// <summary>Shrinks the dialog away, hides it, then runs <paramref name="action"/>.</summary>
    public async CTask CloseConfirm(Action? action)
    {
        isClosing = true;
        await Mgr.UI.UIAnim(goConfirm, EUIAnim.ScaleOut);
        goConfirm.SetVisible(false);
        isClosing = false;
        isOpen = false;
        action?.Invoke();
        if (!isOpen && waiting.TryDequeue(out var next)) Confirm(next.Confirm, next.Cancel, next.Content, next.Title, next.IsAlert);
    }
}
