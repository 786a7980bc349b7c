using System.Globalization;

namespace HotFix_Tarn.Game;

/// <summary>The game's texts by key from the language table, in the current language.</summary>
internal static class Texts
{
    public static string Get(string key) => (string)ILRMainCall.GetLang(key, -1);

    /// <summary>The text of <paramref name="key"/> with its "{0}", "{1}" filled in.</summary>
    public static string Format(string key, params object[] values) => string.Format(CultureInfo.InvariantCulture, Get(key), values);
}
