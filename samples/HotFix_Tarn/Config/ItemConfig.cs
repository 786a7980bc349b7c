namespace HotFix_Tarn.Config;

/// <summary>One row of the item table: read from its cells by <c>ConfigUtils</c>, in field order.</summary>
public sealed class ItemConfig
{
#pragma warning disable CA1051 // configuration cells are read into public fields
    public int Id;
    public Lang? Name;
    public int[]? Costs;
    public List<int[]>? Rewards;
#pragma warning restore CA1051
}
