namespace AssetBundles;

/// <summary>Filter of the bundle loading core's own log lines.</summary>
public enum LogMode
{
    All = 0,
    JustErrors = 1,
}
