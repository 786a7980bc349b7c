/*
 * Turns a culture into a language in two steps. FromCulture first follows the culture's parent
 * chain for names that settle the Chinese script, then looks up the two-letter language code in a
 * fixed table. A language missing from the table comes out as Unknown rather than an exception.
 * Current applies the same steps to the UI culture, read anew on each call.
 */
using System.Globalization;

namespace Tarn.Engine.Platform;

/// <summary>Maps .NET cultures to <see cref="SystemLanguage"/>.</summary>
public static class SystemLanguages
{
    /// <summary>
    /// Several codes may share one language, as "nb", "nn" and "no" do. "zh" has no entry because
    /// FromCulture answers it before the lookup.
    /// </summary>
    static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>
    /// The language of a culture. Chinese is told apart by script: Simplified ("zh-Hans", "zh-CN", "zh-SG"),
    /// Traditional ("zh-Hant", "zh-TW", "zh-HK", "zh-MO"), and plain <see cref="SystemLanguage.Chinese"/> otherwise.
    /// </summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        // Parents carry the script when the name itself is not listed: "zh-Hant-HK" matches
        // nothing, but its parent "zh-Hant" gives Traditional. The walk ends at the invariant
        // culture, whose name is empty.
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            switch (c.Name.ToUpperInvariant())
            {
                case "ZH-HANS" or "ZH-CN" or "ZH-SG" or "ZH-CHS": return SystemLanguage.ChineseSimplified;
                case "ZH-HANT" or "ZH-TW" or "ZH-HK" or "ZH-MO" or "ZH-CHT": return SystemLanguage.ChineseTraditional;
            }
        }
        // Taken from the culture passed in, not from the loop variable, which has reached the
        // invariant culture by now.
        var iso = culture.TwoLetterISOLanguageName;
        // Reached when no name in the chain told the script, as for plain "zh"; without this line
        // the lookup would give Unknown.
        if (iso == "zh") return SystemLanguage.Chinese;
        return ByIsoCode.TryGetValue(iso, out var language) ? language : SystemLanguage.Unknown;
    }

    /// <summary>The language of the user interface culture of this process.</summary>
    public static SystemLanguage Current() => FromCulture(CultureInfo.CurrentUICulture);
}
