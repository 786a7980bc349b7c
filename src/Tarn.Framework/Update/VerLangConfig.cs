/// <summary>One row of the update screen's language table: a key and its text in each language.</summary>
public sealed class VerLangConfig
{
    /// <summary>The key; null only in a malformed table row, which the table skips.</summary>
    public string id { get; set; } = string.Empty;
    public string? zh_cn { get; set; }
    public string? zh_tw { get; set; }
    public string? en { get; set; }
    public string? ja { get; set; }
    public string? ko { get; set; }
}
