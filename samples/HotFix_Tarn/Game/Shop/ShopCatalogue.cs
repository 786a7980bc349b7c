using System.Globalization;
using HotFix_Tarn.Game.Release;

namespace HotFix_Tarn.Game.Shop;

/// <summary>The shop's offers from the configuration database: a query for the rows, the value reader for the records.</summary>
public static class ShopCatalogue
{
    /// <summary>Every offer of the table "GameShop", in id order.</summary>
    public static List<ShopOffer> Offers()
    {
        var connection = Framework.Connection;
        var table = connection.GetMapping(typeof(ShopOfferRow), CreateFlags.None).TableName;
        var rows = connection.CreateCommand("select id, name, icon, price, contents from \"" + table + "\" order by id").ExecuteQuery(typeof(ShopOfferRow));
        var offers = new List<ShopOffer>(rows.Count);
        foreach (ShopOfferRow row in rows)
        {
            offers.Add(ConfigUtils.ToObject<ShopOffer>([
                row.id.ToString(CultureInfo.InvariantCulture), row.name, row.icon, row.price.ToString(CultureInfo.InvariantCulture), row.contents,
            ]));
        }
        if (offers.Count == 0) CLog.Error("The shop table \"" + table + "\" has no offers.");
        return offers;
    }

    /// <summary>What an offer costs under this release's rules.</summary>
    public static int PriceOf(ShopOffer offer) => offer.Price * GameRules.PricePercent / 100;

    /// <summary>"3 × 1001, 1 × 1003": what an offer holds.</summary>
    public static string DescribeContents(ShopOffer offer)
    {
        if (offer.Contents is null) return "";
        var parts = new List<string>(offer.Contents.Count);
        foreach (var pair in offer.Contents) parts.Add(pair.Length >= 2 ? pair[1] + " × #" + pair[0] : "#" + pair[0]);
        return string.Join(", ", parts);
    }
}
