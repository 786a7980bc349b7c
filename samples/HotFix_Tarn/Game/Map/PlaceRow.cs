namespace HotFix_Tarn.Game.Map;

/// <summary>One row of the table "GamePlaces": a point of interest on the map, the object that marks it and its texts.</summary>
[Table("GamePlaces")]
public sealed class PlaceRow
{
    public int id { get; set; }

    /// <summary>The name of the marking object under the map's points of interest.</summary>
    public string point { get; set; } = "";

    public string name { get; set; } = "";

    public string description { get; set; } = "";

    public string icon { get; set; } = "";
}
