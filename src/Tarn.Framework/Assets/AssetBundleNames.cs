/// <summary>
/// The naming rules of the asset manager: how the short paths callers pass become bundle names (lower case, with the
/// bundle suffix) and asset names (case kept).
/// </summary>
public static class AssetBundleNames
{
    /// <summary>lower-case(path) + ".kessel".</summary>
    public static string Asset(string assetBundleName) => assetBundleName.ToLowerInvariant() + AppSetting.ExtName;

    /// <summary>lower-case(path + ".prefab") + ".kessel".</summary>
    public static string Prefab(string assetBundleName) => (assetBundleName + ".prefab").ToLowerInvariant() + AppSetting.ExtName;

    /// <summary>The short path of an atlas: "UIAtlas/" + path + ".spriteatlas".</summary>
    public static string SpriteAtlasPath(string assetBundleName) => AppSetting.UIAtlasDir + assetBundleName + ".spriteatlas";

    public static string MaterialPath(string assetBundleName) => "Materials/" + assetBundleName + ".mat";

    public static string TexturePath(string assetBundleName) => "Textures/" + assetBundleName + ".png";

    /// <summary>"scene/" + lower-case(name) + ".scn", with ".kessel" appended unless it already ends so.</summary>
    public static string Scene(string sceneName) => WithSuffix("scene/" + sceneName.ToLowerInvariant() + ".scn");

    /// <summary>The name given to the unload calls: ".kessel" appended unless present, then lower-cased.</summary>
    public static string Unload(string assetBundleName) => WithSuffix(assetBundleName).ToLowerInvariant();

    /// <summary>The part after the last "/", or the whole text when it has none.</summary>
    public static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    static string WithSuffix(string name) => name.EndsWith(AppSetting.ExtName, StringComparison.Ordinal) ? name : name + AppSetting.ExtName;
}
