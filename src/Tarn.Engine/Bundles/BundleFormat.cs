namespace Tarn.Engine.Bundles;

/// <summary>
/// The ".kessel" bundle file: a ZIP archive holding <see cref="TableEntryName"/> (the asset table) and one entry per asset.
/// Any archive tool can open it; the engine reads its directory in place and inflates entries with System.IO.Compression.
/// </summary>
public static class BundleFormat
{
    /// <summary>Suffix of every bundle file but the manifest bundle.</summary>
    public const string Suffix = ".kessel";

    /// <summary>The archive entry holding the asset table.</summary>
    public const string TableEntryName = "bundle.json";

    /// <summary>The version written into every asset table; readers refuse tables of a newer version.</summary>
    public const int Version = 1;

    /// <summary>The asset name of the manifest inside the manifest bundle.</summary>
    public const string ManifestAssetName = "AssetBundleManifest";

    /// <summary>The bundle name an asset reference's path denotes: lower case, with the suffix unless it has it already.</summary>
    public static string BundleNameOf(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        var lower = assetPath.ToLowerInvariant();
        return lower.EndsWith(Suffix, StringComparison.Ordinal) ? lower : lower + Suffix;
    }
}
