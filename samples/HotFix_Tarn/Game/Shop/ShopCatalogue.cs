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

    /// <summary>"3 × Healing potion, 1 × Old map": what an offer holds, the items named by the item table.</summary>
    public static string DescribeContents(ShopOffer offer)
    {
        if (offer.Contents is null) return "";
        var parts = new List<string>(offer.Contents.Count);
        foreach (var pair in offer.Contents)
        {
            if (pair.Length == 0) continue;
            var name = ItemName(pair[0]);
            parts.Add(pair.Length >= 2 ? pair[1].ToString(CultureInfo.InvariantCulture) + " × " + name : name);
        }
        return string.Join(", ", parts);
    }

    /// <summary>"Iron sword: 3.5 kg each, weapon": an item's weight and tags from the table "Items", under the offer's name.</summary>
    public static string DescribeItem(int id, string offerName)
    {
        var connection = Framework.Connection;
        var weight = connection.CreateCommand("select weight from \"Items\" where id = ?", id).ExecuteScalar<double>();
        var tags = connection.CreateCommand("select tags from \"Items\" where id = ?", id).ExecuteScalar<string>() ?? "[]";
        var tagList = ConfigUtils.GetArray_string(tags.Trim('[', ']').Replace("\"", "", StringComparison.Ordinal), ',');
        return Texts.Format("Shop_Detail", offerName, weight.ToString("0.##", CultureInfo.InvariantCulture), string.Join(", ", tagList));
    }

    /// <summary>The item's name from the table "Items" in the current language, or "#id" when the table has no such item.</summary>
    static string ItemName(int id)
    {
        var key = Framework.Connection.CreateCommand("select name from \"Items\" where id = ?", id).ExecuteScalar<string>();
        return string.IsNullOrEmpty(key) ? "#" + id.ToString(CultureInfo.InvariantCulture) : Texts.Get(key);
    }
}
