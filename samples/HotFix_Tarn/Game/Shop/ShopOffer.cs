namespace HotFix_Tarn.Game.Shop;

/// <summary>A shop offer as the game uses it, read from a row's cells by the value reader, field by field.</summary>
public sealed class ShopOffer
{
#pragma warning disable CA1051 // configuration cells are read into public fields
    public int Id;
    public Lang? Name;
    public string Icon = "";
    public int Price;
    /// <summary>Pairs of item id and count.</summary>
    public List<int[]>? Contents;
#pragma warning restore CA1051
}
