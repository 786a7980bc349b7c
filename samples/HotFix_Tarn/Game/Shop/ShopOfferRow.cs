namespace HotFix_Tarn.Game.Shop;

/// <summary>One row of the query over the shop table "GameShop": its cells as stored, in column order.</summary>
[Table("GameShop")]
public sealed class ShopOfferRow
{
    public int id { get; set; }

    public string name { get; set; } = "";

    public string icon { get; set; } = "";

    public int price { get; set; }

    /// <summary>What the offer holds, "item_count;item_count" (read by the value reader).</summary>
    public string contents { get; set; } = "";
}
