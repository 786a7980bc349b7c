namespace Tarn.Engine.Bundles;

/// <summary>Bytes that are not a valid bundle: not a ZIP archive, cut short, corrupted, or with a bad asset table.</summary>
public sealed class InvalidBundleException : Exception
{
    public InvalidBundleException(string bundleName, string reason, Exception? inner = null)
        : base($"'{bundleName}' is not a valid asset bundle: {reason}", inner)
    {
        BundleName = bundleName;
        Reason = reason;
    }

    public string BundleName { get; }

    public string Reason { get; }
}
