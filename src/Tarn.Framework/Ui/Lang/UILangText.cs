using Tarn.Engine;
using Tarn.Engine.Serialization;
using Tarn.Engine.UI;

/// <summary>
/// Shows the text of a language key on its UI text, looked up through the hot-fix code's "GetLang" with type -1:
/// on its first frame, whenever <see cref="Key"/> changes, and on <see cref="Refresh"/> (which
/// <c>UIMgr.RefreshLang</c> calls on every active one after a language switch).
/// </summary>
public class UILangText : Component
{
    const int CurrentLanguage = -1;

    /// <summary>The language key whose text is shown.</summary>
    [SerializeField]
    string key = "";

    Text? textTarget;
    bool reportedMissingText;

    /// <summary>The language key; writing a new one shows its text at once (once the hot-fix code runs).</summary>
    public string Key
    {
        get => key;
        set
        {
            if (string.Equals(value, key, StringComparison.Ordinal)) return;
            key = value;
            if (HotFixCalls.Host() is { } hotFix) Value = hotFix.CallHotFixGetLang(key, CurrentLanguage);
        }
    }

    /// <summary>The displayed text; empty until the text element has been found.</summary>
    public string Value
    {
        get => textTarget?.text ?? "";
        set
        {
            textTarget ??= FindText();
            if (textTarget is not null) textTarget.text = value;
        }
    }

    /// <summary>Looks the key up again and shows the result.</summary>
    public void Refresh() => Value = (HotFixCalls.Host() ?? throw new InvalidOperationException($"UILangText '{key}' cannot look its text up: there is no hot-fix host.")).CallHotFixGetLang(key, CurrentLanguage);

    protected override void Start()
    {
        textTarget = FindText();
        if (HotFixCalls.Host() is { } hotFix) Value = hotFix.CallHotFixGetLang(key, CurrentLanguage);
    }

    // Without a text element there is nothing to show the key on; said once, and the rest of the panel goes on.
    Text? FindText()
    {
        var text = GetComponent<Text>();
        if (text is null && !reportedMissingText)
        {
            reportedMissingText = true;
            CLog.Error("请添加正确的对象[" + name + "]: UILangText key '" + key + "' has no Text on its object.");
        }
        return text;
    }
}
