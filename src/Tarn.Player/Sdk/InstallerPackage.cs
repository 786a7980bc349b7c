namespace Tarn.Player.Sdk;

/// <summary>What the simulated package installer reads of an installer package: a ZIP archive with a JSON manifest.</summary>
public static class InstallerPackage
{
    public const string ManifestEntry = "AndroidManifest.json";
    public const string PackageKey = "package";
    public const string VersionKey = "versionName";
}
