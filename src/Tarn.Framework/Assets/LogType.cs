namespace AssetBundles;

/// <summary>Severity of a bundle loading core log line.</summary>
public enum LogType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
