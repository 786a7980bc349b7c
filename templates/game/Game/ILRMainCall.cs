namespace HotFix_Tarn;

/// <summary>The calls the framework makes into the game: the text lookup, focus and quit, and the SDK events.</summary>
public static class ILRMainCall
{
    /// <summary>The text of a localised text component's key; type -1 is the current language.</summary>
    public static object GetLang(string key, int type) => Texts.Get(key) ?? key;

    public static void OnFocus()
    {
    }

    public static void OnApplicationQuit() => Main.Stop();
}
