namespace HotFix_Tarn.Config;

/// <summary>One row of the language table "Lang": a key and its text in each language, in column order.</summary>
[Table("Lang")]
public sealed class LangConfig
{
    public string id { get; set; } = "";

    public string? zh_cn { get; set; }

    public string? en { get; set; }

    /// <summary>The text in a language: 0 Chinese, 1 English; none when the row has no text for it.</summary>
    public string? Text(int language) => language == 1 ? en : zh_cn;
}
