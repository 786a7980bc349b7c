/// <summary>The UI manager's half for localised texts.</summary>
public partial class UIMgr
{
    readonly List<UILangText> langTextBuffer = [];

    /// <summary>Shows the current language on every active localised text under the canvas, from the last to the first.</summary>
    public void RefreshLang()
    {
        langTextBuffer.Clear();
        canvas.gameObject.GetComponentsInChildren(langTextBuffer);
        for (var i = langTextBuffer.Count - 1; i >= 0; i--)
            if (langTextBuffer[i].isActiveAndEnabled) langTextBuffer[i].Refresh();
        langTextBuffer.Clear();
    }
}
