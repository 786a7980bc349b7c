/*
 * Exercises loading and unloading through the asset manager against bundles built from the sample
 * content. Tests that load call InitializeAssets first, which publishes the bundle locations and
 * runs the boot chain's asset step; a load then runs as a root routine inside Await, which steps
 * frames until it ends. Results are judged by the returned object, by the static
 * LoadedAssetBundles table with its reference counts, and by the logged errors. The naming tests
 * call AssetBundleNames directly and need no initialization.
 */
using AssetBundles;
using Tarn.Engine;

namespace Tarn.Framework.Tests.Assets;

public class AssetbundleMgrTests : AssetTest
{
    [Fact]
    public void Initialize_BootChainAssetStepOnSampleContent_StoresTheManifestOnItsHostObject()
    {
        InitializeAssets();
        Assert.Equal(LogMode.JustErrors, AssetBundleManager.logMode);
        Assert.Equal("", AssetBundleManager.BaseDownloadingURL);
        Assert.NotNull(GameObject.Find("AssetBundleManager")?.GetComponent<AssetBundleManager>());
        Assert.Contains("ui/uiroot.prefab.kessel", AssetBundleManager.AssetBundleManifestObject!.GetAllAssetBundles());
        Assert.Empty(Errors);
    }

    [Fact]
    public void LoadPrefab_UIRoot_InstantiatesTheTemplateWithItsUINodes()
    {
        InitializeAssets();
        var root = Await(() => Mgr.Assetbundle.LoadPrefab("UI/UIRoot", "UIRoot"));
        Assert.Equal("UIRoot", root.name);
        Assert.True(root.Exists());
        // The comparison is ordered, so reordering the nodes in the template breaks this as surely
        // as removing one.
        Assert.Equal(["UIBg", "UIMain", "UIWindow", "UIPopup", "UITips", "UITop"], root.transform.Children.Select(c => c.gameObject.name));
        // One load takes one reference. The key is the short path in lower case with ".prefab" and
        // then ".kessel" appended.
        Assert.Equal(1, AssetBundleManager.LoadedAssetBundles["ui/uiroot.prefab.kessel"].m_ReferencedCount);
    }

    /// <summary>
    /// Empty and null must behave alike: the asset name falls back to the path's last segment, so
    /// "UI/Bag/BagPanel" reads "BagPanel".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void LoadPrefab_WithoutAssetName_ReadsTheAssetNamedLikeThePathsLastPart(string? assetName)
    {
        InitializeAssets();
        var panel = Await(() => Mgr.Assetbundle.LoadPrefab("UI/Bag/BagPanel", assetName));
        Assert.Equal("BagPanel", panel.name);
        // The panel's atlas reference came through its dependency, opened with it and counted once.
        Assert.Equal("Icons", panel.GetComponent<SpriteAtlasSouce>()!.Souce!.tag);
        Assert.Single(panel.GetComponent<SpriteAtlasList>()!.AtlasList);
        Assert.Equal(1, AssetBundleManager.LoadedAssetBundles["uiatlas/icons.spriteatlas.kessel"].m_ReferencedCount);
    }

    [Fact]
    public void Loads_OfEveryShortPathKind_ReturnTheirAssets()
    {
        InitializeAssets();
        // The typed loaders take a short path and add folder and extension themselves, so "Icons"
        // opens uiatlas/icons.spriteatlas.kessel. LoadAsset adds no folder or extension: it needs
        // the full path and the asset's name.
        Assert.Equal(3, Await(() => Mgr.Assetbundle.LoadSpriteAtlas("Icons"))!.spriteCount);
        // If the load returns null the pattern does not match and (0, 0) is compared, so a missing
        // texture fails as a wrong size instead of a null reference.
        Assert.Equal((64, 96), Await(() => Mgr.Assetbundle.LoadTexture("Splash")) is { } t ? (t.width, t.height) : default);
        var gray = Await(() => Mgr.Assetbundle.LoadMaterial("UI/Gray"))!;
        Assert.Equal("UI/Gray", gray.shaderName);
        Assert.Equal(64, gray.mainTexture!.width);
        Assert.True(Await(() => Mgr.Assetbundle.LoadAsset<AudioClip>("Audio/Click.wav", "Click"))!.length > 0);
        Assert.NotEmpty(Await(() => Mgr.Assetbundle.LoadAsset<Font>("Fonts/DejaVuSans.ttf", "DejaVuSans"))!.fontData);
        Assert.Contains("Bitstream", Await(() => Mgr.Assetbundle.LoadAsset<TextAsset>("Fonts/DejaVuSans-LICENSE.txt", "DejaVuSans-LICENSE"))!.text);
        Assert.Equal(new System.Numerics.Vector4(3, 3, 3, 3), Await(() => Mgr.Assetbundle.LoadAsset<Sprite>("Textures/Button.png", "Button"))!.border);
        Assert.Empty(Errors);
    }

    [Fact]
    public void LoadAsset_MixedCasePath_OpensLowerCaseBundleButKeepsTheAssetNamesCase()
    {
        InitializeAssets();
        Assert.NotNull(Await(() => Mgr.Assetbundle.LoadAsset<Font>("FONTS/DejaVuSans.TTF", "DejaVuSans")));
        // Only the path is lower-cased. The asset name is matched exactly, so "dejavusans" misses
        // "DejaVuSans" in the very bundle that just served it; the load then returns null and logs
        // an error rather than throwing.
        Assert.Null(Await(() => Mgr.Assetbundle.LoadAsset<Font>("Fonts/DejaVuSans.ttf", "dejavusans")));
        Assert.Contains("加载资源失败:fonts/dejavusans.ttf.kessel  AssName:dejavusans", Errors);
    }

    [Fact]
    public void LoadScene_WithProgress_ReportsToOneAndLoadsTheScene()
    {
        InitializeAssets();
        var reports = new List<float>();
        Await(() => Mgr.Assetbundle.LoadScene("Map/World1", false, reports.Add));
        Assert.Equal(1f, reports[^1]);
        Assert.Equal("World1", World.Scenes.ActiveScene.name);
        Assert.NotNull(GameObject.Find("Map/Town"));
        Assert.NotNull(GameObject.Find("AssetBundleManager")); // kept across the single load
    }

    [Fact]
    public void LoadScene_WithoutProgress_CompletesBeforeTheSceneIsLoaded()
    {
        InitializeAssets();
        // Without a progress callback the routine ends before the scene is there, so "Map" is
        // still absent right after Await. A caller that needs the scene's objects has to wait for
        // them itself, as the next step does.
        Await(() => Mgr.Assetbundle.LoadScene("Map/World1", true, null));
        Assert.Null(GameObject.Find("Map"));
        StepUntil(() => GameObject.Find("Map") is not null);
    }

    [Fact]
    public void LoadScene_BundleMissing_LastProgressIsStillOne()
    {
        InitializeAssets();
        var reports = new List<float>();
        // A final report of 1 does not mean success: it also comes when the bundle has no
        // published location. Only the logged error tells the two apart.
        Await(() => Mgr.Assetbundle.LoadScene("Map/Nowhere", false, reports.Add));
        Assert.Equal(1f, reports[^1]);
        Assert.Contains("scene/map/nowhere.scn.kessel is not in the bundle list (ABFiles.txt), so it has no location to load from.", Errors);
    }

    /// <summary>
    /// The suffix is added only when it is absent, and no type extension is guessed: "UI/X" becomes
    /// "ui/x.kessel", so whoever unloads a prefab must pass ".prefab" too.
    /// </summary>
    [Theory]
    [InlineData("ui/x.prefab.kessel", "ui/x.prefab.kessel")]
    [InlineData("UI/X.prefab", "ui/x.prefab.kessel")]
    [InlineData("UI/X", "ui/x.kessel")]
    public void UnloadNames_AddTheSuffixThenLowerCase(string given, string bundle) => Assert.Equal(bundle, AssetBundleNames.Unload(given));

    /// <summary>
    /// Unlike the unload names, scene names are not checked for an existing suffix:
    /// "Map/World1.kessel" still gets ".scn.kessel" appended.
    /// </summary>
    [Theory]
    [InlineData("Map/World1", "scene/map/world1.scn.kessel")]
    [InlineData("Map/World1.kessel", "scene/map/world1.kessel.scn.kessel")]
    public void SceneNames_FollowTheNamingTable(string given, string bundle) => Assert.Equal(bundle, AssetBundleNames.Scene(given));

    [Fact]
    public void NamingTable_MatchesTheShortPathRules()
    {
        Assert.Equal("ui/bag/bagpanel.prefab.kessel", AssetBundleNames.Prefab("UI/Bag/BagPanel"));
        // The name is made in two steps: SpriteAtlasPath supplies the folder and the extension,
        // then Asset appends the bundle suffix and lower-cases the result.
        Assert.Equal("uiatlas/common/icons.spriteatlas.kessel", AssetBundleNames.Asset(AssetBundleNames.SpriteAtlasPath("Common/Icons")));
        Assert.Equal("materials/ui/gray.mat.kessel", AssetBundleNames.Asset(AssetBundleNames.MaterialPath("UI/Gray")));
        Assert.Equal("textures/bg/splash.png.kessel", AssetBundleNames.Asset(AssetBundleNames.TexturePath("Bg/Splash")));
        Assert.Equal("Icons", AssetBundleNames.LastSegment("Common/Icons"));
        Assert.Equal("Icons", AssetBundleNames.LastSegment("Icons"));
    }

    [Fact]
    public void UnloadAssetBundle_LastReference_ClosesTheBundleAndDestroysItsObjects()
    {
        InitializeAssets();
        var texture = Await(() => Mgr.Assetbundle.LoadTexture("Splash"))!;
        // The single load above holds the only reference, so this one unload closes the bundle.
        // The texture variable stays non-null afterwards; Exists is what shows that the engine
        // object is gone.
        Mgr.Assetbundle.UnloadAssetBundle("Textures/Splash.png", false);
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey("textures/splash.png.kessel"));
        Assert.False(texture.Exists());
    }

    [Fact]
    public void LoadAsset_FromBundleScheduledForDelayedUnload_TakesItOffTheSchedule()
    {
        InitializeAssets();
        Await(() => Mgr.Assetbundle.LoadTexture("Splash"));
        Mgr.Assetbundle.UnloadDelay("Textures/Splash.png", 10, 1);
        Assert.True(AssetBundleManager.RemoveAssetBundles.ContainsKey("textures/splash.png.kessel"));
        Await(() => Mgr.Assetbundle.LoadTexture("Splash"));
        Assert.False(AssetBundleManager.RemoveAssetBundles.ContainsKey("textures/splash.png.kessel"));
        // After a load, a scheduled unload and another load the count is 1 and not 2, so the first
        // load leaves no extra reference that would keep the bundle open.
        Assert.Equal(1, AssetBundleManager.LoadedAssetBundles["textures/splash.png.kessel"].m_ReferencedCount);
    }
}
