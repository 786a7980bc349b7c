/// <summary>
/// The per-bundle location table the version check fills (bundle name → address of its file) and the bundle
/// loading core reads when it opens a bundle.
/// </summary>
public static class BundleLocations
{
    /// <summary>Bundle name → the packaged or writable address of its file.</summary>
    public static Dictionary<string, string> Table { get; } = new(StringComparer.Ordinal);
}
