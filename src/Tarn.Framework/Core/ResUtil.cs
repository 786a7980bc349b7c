/// <summary>Derived paths for development builds.</summary>
public static class ResUtil
{
    /// <summary>Release builds: empty (bundles come from their recorded locations); otherwise the exported bundle folder as a file URL.</summary>
    public static string GetRelativePath() =>
        AppSetting.IsRelease ? string.Empty : "file://" + AppSetting.ExportResBaseDir + AppSetting.PlatformName + "/";

    public static string GetLuaPath() => AppSetting.ILRCodeDir;
}
