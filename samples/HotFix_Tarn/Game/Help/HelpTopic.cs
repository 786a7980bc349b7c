namespace HotFix_Tarn.Game.Help;

/// <summary>One row of the table "GameHelp": a topic, the topic it sits under (0 for the root) and its text's key.</summary>
[Table("GameHelp")]
public sealed class HelpTopic
{
    public int id { get; set; }

    public int parent { get; set; }

    public string title { get; set; } = "";

    /// <summary>The article's language key; empty for a topic that only holds others.</summary>
    public string? text { get; set; }
}
