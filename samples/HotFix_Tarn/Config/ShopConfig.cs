namespace HotFix_Tarn.Config;

/// <summary>One row of the shop table: its goods as a JSON array and its title as a JSON language key, in column order.</summary>
public sealed class ShopConfig
{
    public int id { get; set; }

    public int[]? Goods { get; set; }

    public Lang? Title { get; set; }
}
