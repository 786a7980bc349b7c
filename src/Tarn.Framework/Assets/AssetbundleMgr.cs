using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Diagnostics;
using Tarn.Engine.Serialization;

/// <summary>
/// The asset manager (<c>Mgr.Assetbundle</c>): the one place where the framework and the hot-fix code ask for an
/// asset by a short path and get it back, out of its bundle, as an awaitable routine. It keeps no state of its own;
/// everything lives in the bundle loading core (<see cref="AssetBundleManager"/>).
/// </summary>
public class AssetbundleMgr : BaseMgr<AssetbundleMgr>
{
    /// <summary>Starts the bundle loading core and waits until the manifest is stored; the boot chain's asset step.</summary>
    public async CTask Initialize()
    {
        AssetBundleManager.logMode = LogMode.JustErrors;
        AssetBundleManager.BaseDownloadingURL = ResUtil.GetRelativePath();
        // Templates and scenes in bundles may carry the framework's own components.
        ComponentTypeRegistry.Default.RegisterAssembly(typeof(AssetbundleMgr).Assembly);
        var operation = AssetBundleManager.Initialize();
        await operation; // stepped by the engine as a sequence until the manifest is stored
    }

    /// <summary>Loads an asset of any engine type; none (logged) when the bundle or the asset is not there.</summary>
    public CTask<T?> LoadAsset<T>(string assetBundleName, string assetName) where T : EngineObject =>
        loadAsset<T>(AssetBundleNames.Asset(assetBundleName), assetName);

    /// <summary>Told when content the game asked for could not be loaded (the boot above decides what that stops).</summary>
    internal static Action<string>? ContentFailedToLoad;

    /// <summary>Loads a template and makes a new instance of it (no parent, the template's own placement).</summary>
    public async CTask<GameObject> LoadPrefab(string assetBundleName, string? assetName)
    {
        var bundleName = AssetBundleNames.Prefab(assetBundleName);
        var name = string.IsNullOrEmpty(assetName) ? AssetBundleNames.LastSegment(assetBundleName) : assetName;
        var template = await loadAsset<ObjectTemplate>(bundleName, name);
        await RoutineBase.WaitForNextFrame();
        if (template is null)
        {
            var failure = $"The template '{name}' of bundle '{bundleName}' could not be loaded, so no instance can be made.";
            ContentFailedToLoad?.Invoke(failure);
            throw new InvalidOperationException(failure);
        }
        using var span = FrameProfile.Span("instantiate");
        return template.Instantiate();
    }

    public CTask<SpriteAtlas?> LoadSpriteAtlas(string assetBundleName) =>
        LoadAsset<SpriteAtlas>(AssetBundleNames.SpriteAtlasPath(assetBundleName), AssetBundleNames.LastSegment(assetBundleName));

    public CTask<Material?> LoadMaterial(string assetBundleName) =>
        LoadAsset<Material>(AssetBundleNames.MaterialPath(assetBundleName), AssetBundleNames.LastSegment(assetBundleName));

    public CTask<Texture2D?> LoadTexture(string assetBundleName) =>
        LoadAsset<Texture2D>(AssetBundleNames.TexturePath(assetBundleName), AssetBundleNames.LastSegment(assetBundleName));

    /// <summary>
    /// Starts a scene load. With a progress callback the routine reports the progress every frame until the scene
    /// is loaded (the last report is always 1.0); without one it completes as soon as the load has started.
    /// </summary>
    public async CTask LoadScene(string sceneName, bool isAdditive, Action<float>? cbProgress)
    {
        var bundleName = AssetBundleNames.Scene(sceneName);
        var levelName = AssetBundleNames.LastSegment(sceneName);
        var operation = AssetBundleManager.LoadLevelAsync(bundleName, levelName, isAdditive);
        if (cbProgress is not null)
        {
            while (operation.Progress() < 1f)
            {
                await RoutineBase.WaitForNextFrame();
                cbProgress(operation.Progress());
                if (operation.IsDone()) break;
            }
            cbProgress(1f);
        }
        Utils.ResetShader(null);
    }

    /// <summary>Drops one reference; the bundle and every object loaded from it go when none is left or when forced.</summary>
    public void UnloadAssetBundle(string assetBundleName, bool isForce) =>
        AssetBundleManager.UnloadAssetBundle(AssetBundleNames.Unload(assetBundleName), isForce, true, true);

    /// <summary>Drops <paramref name="count"/> references now and closes the bundle after <paramref name="delay"/> seconds when unused.</summary>
    public void UnloadDelay(string assetBundleName, int delay, int count) =>
        AssetBundleManager.UnloadDelay(AssetBundleNames.Unload(assetBundleName), delay, count);

    async CTask<T?> loadAsset<T>(string bundleName, string assetName) where T : EngineObject
    {
        AssetBundleManager.RemoveUnloadDelay(bundleName);
        var operation = AssetBundleManager.LoadAssetAsync(bundleName, assetName, typeof(T));
        await RoutineBase.WaitUntil(operation.IsDone);
        var asset = operation.GetAsset<T>();
        if (asset is null)
        {
            CLog.Error("加载资源失败:" + bundleName + "  AssName:" + assetName);
            return null;
        }
        Utils.ResetShader(asset);
        return asset;
    }
}
