namespace AssetBundles;

/// <summary>The bundle platform folder of a running platform.</summary>
public static class Utility
{
    /// <summary>Android "Android", iPhone "iOS", WebGL "WebGL", Windows "Windows", macOS "OSX", Linux "Linux"; any other none.</summary>
    public static string? GetPlatformForAssetBundles(AppPlatform platform) => AppSetting.GetPlatformName(platform);

    /// <summary>The platform folder of the running platform, which also names the manifest bundle.</summary>
    public static string? GetPlatformName() => GetPlatformForAssetBundles(AppSetting.Environment.Platform);
}
