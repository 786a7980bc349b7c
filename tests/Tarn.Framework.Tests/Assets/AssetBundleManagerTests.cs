/*
 * Exercises the static AssetBundleManager from start-up to closing: loading the manifest, sharing
 * fetches, counting references, delayed unloading, failed loads and variant names. Most tests call
 * InitializeAssets first, start a load and step frames until its operation reports done, then read
 * the manager's own tables of open bundles, running fetches, errors and pending unloads. Tests
 * that damage or delete a packaged file do so before initializing, and those about initialization
 * itself call Publish instead.
 */
using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Bundles;

namespace Tarn.Framework.Tests.Assets;

public class AssetBundleManagerTests : AssetTest
{
    /// <summary>
    /// The panel depends on the atlas, so loading it opens both; the splash texture is used where a
    /// bundle without that dependency is wanted.
    /// </summary>
    const string Panel = "ui/bag/bagpanel.prefab.kessel";
    const string Atlas = "uiatlas/icons.spriteatlas.kessel";
    const string Splash = "textures/splash.png.kessel";

    static LoadedAssetBundle Open(string name) => AssetBundleManager.LoadedAssetBundles[name];

    /// <summary>
    /// Steps frames until the operation is done and returns it whether it succeeded or failed, so
    /// the caller must check the asset. The reference the load took is kept.
    /// </summary>
    AssetBundleLoadAssetOperation LoadAndWait(string bundle, string asset, Type type)
    {
        var operation = AssetBundleManager.LoadAssetAsync(bundle, asset, type);
        StepUntil(operation.IsDone);
        return operation;
    }

    [Fact]
    public void Initialize_WaiterOfTheManifestLoad_SeesTheManifestStoredInTheSameFrame()
    {
        Publish();
        var seen = new List<bool>();
        async CTask Boot()
        {
            // The flag is recorded as soon as the wait resumes, so the test fails if the operation
            // reports done before the manifest is stored.
            var operation = AssetBundleManager.Initialize();
            await RoutineBase.WaitUntil(operation.IsDone);
            seen.Add(AssetBundleManager.AssetBundleManifestObject is not null);
        }
        Await(Boot);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Initialize_Twice_LogsAnError_AndAnswersTheFirstLoad_WithOneHost()
    {
        Publish();
        var first = AssetBundleManager.Initialize();
        // The second name is ignored: the caller gets the first operation back, and no fetch error
        // for "Other" may appear.
        var second = AssetBundleManager.Initialize("Other");

        Assert.Same(first, second);
        Assert.Contains(Errors, e => e.StartsWith("[AssetBundleManager] Initialize(\"Other\") was called again", StringComparison.Ordinal));
        StepUntil(first.IsDone);
        Assert.Single(World.Scenes.Persistent.RootObjects, o => o.name == AssetBundleManager.HostName);
        Assert.False(AssetBundleManager.DownloadingErrors.ContainsKey("Other"));
    }

    [Fact]
    public void Load_BeforeTheManifest_LogsAndStartsNoFetch()
    {
        Publish();
        AssetBundleManager.LoadAssetAsync(Splash, "Splash", typeof(Texture2D));
        Assert.Contains("[AssetBundleManager] " + AssetBundleManager.NotInitialized, Errors);
        Assert.Empty(AssetBundleManager.DownloadingWWWs);
    }

    /// <summary>
    /// The names cover a parent segment, a "." segment, a rooted path and an empty segment.
    /// </summary>
    [Theory]
    [InlineData("../outside.kessel")]
    [InlineData("ui/./bag.kessel")]
    [InlineData("/etc/passwd")]
    [InlineData("ui//bag.kessel")]
    public void ANameThatCannotBeAPathBelowTheFolder_IsRefusedWithoutAFetch(string name)
    {
        InitializeAssets();
        var operation = AssetBundleManager.LoadAssetAsync(name, "Any", typeof(ObjectTemplate));
        Assert.Empty(AssetBundleManager.DownloadingWWWs);
        // A refused load must still finish, or a caller waiting on it would hang. It yields no
        // asset, and the reason is stored under the name as given.
        StepUntil(operation.IsDone);
        Assert.Null(operation.GetAsset<ObjectTemplate>());
        Assert.StartsWith($"Bundle name \"{name}\" ", AssetBundleManager.DownloadingErrors[name], StringComparison.Ordinal);
    }

    [Fact]
    public void TwoLoadsInOneFrame_OneFetch_OpenWithCountTwo_DependenciesOnce()
    {
        InitializeAssets();
        var first = AssetBundleManager.LoadAssetAsync(Panel, "BagPanel", typeof(ObjectTemplate));
        var second = AssetBundleManager.LoadAssetAsync(Panel, "BagPanel", typeof(ObjectTemplate));
        Assert.Equal(2, AssetBundleManager.DownloadingWWWs.Count); // the panel and its atlas
        StepUntil(() => first.IsDone() && second.IsDone());
        Assert.Same(first.GetAsset<ObjectTemplate>(), second.GetAsset<ObjectTemplate>());
        Assert.Equal(2, Open(Panel).m_ReferencedCount);
        Assert.Equal(1, Open(Atlas).m_ReferencedCount);

        // The unload gives back the dependency's reference even though the panel stays open: the
        // panel goes from 2 to 1 and the atlas from 1 to 0.
        AssetBundleManager.UnloadAssetBundle(Panel, false);
        Assert.Equal(1, Open(Panel).m_ReferencedCount);
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey(Atlas)); // the dependency lost its only reference and closed
    }

    [Fact]
    public void BundleOnlyLoad_ProgressIsZeroBeforeItsFirstStepThenOne()
    {
        InitializeAssets();
        // Opens the bundle beforehand, so the operation below has nothing to fetch and its
        // progress depends only on whether a frame has been stepped.
        LoadAndWait(Splash, "Splash", typeof(Texture2D));
        var operation = AssetBundleManager.LoadAssetBundleAsync(Splash);
        Assert.Equal(0f, operation.Progress());
        Step();
        Assert.Equal(1f, operation.Progress());
        Assert.True(operation.IsDone());
        Assert.NotNull(operation.GetAssetBundle());
    }

    [Fact]
    public void LoadOfOpenBundleWithCountAtZero_SetsTheCountToOne()
    {
        InitializeAssets();
        LoadAndWait(Splash, "Splash", typeof(Texture2D));
        // The last argument is taken off the count at once: 1 - 3 = -2. The load that follows sets
        // the count to 1 instead of adding to it, which would give -1 and leave a bundle in use
        // looking unreferenced.
        AssetBundleManager.UnloadDelay(Splash, 100, 3);
        Assert.Equal(-2, Open(Splash).m_ReferencedCount);
        AssetBundleManager.LoadAssetAsync(Splash, "Splash", typeof(Texture2D));
        Assert.Equal(1, Open(Splash).m_ReferencedCount);
    }

    /// <summary>
    /// Each check takes the check interval off the time left and closes an unreferenced bundle once
    /// less than 1 remains. A delay of 10 is used up at the first check, while 15 lasts until the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(15, 2)]
    public void UnloadDelay_ClosesAtTheCheckWhereItsTimeRunsOut(int delay, int checks)
    {
        InitializeAssets();
        LoadAndWait(Panel, "BagPanel", typeof(ObjectTemplate));
        AssetBundleManager.UnloadDelay(Panel, delay, 1);
        for (var check = 1; check <= checks; check++)
        {
            // Asserted before each check, so closing too early fails as well as closing too late.
            Assert.True(AssetBundleManager.LoadedAssetBundles.ContainsKey(Panel), $"closed before check {check}");
            RunToNextCheck();
        }
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey(Panel));
        Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey(Atlas)); // its dependency lost its reference and closed
        Assert.Empty(AssetBundleManager.RemoveAssetBundles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void UnloadDelay_StillReferencedLongPastItsTime_FollowsTheFaultRule(bool faultSub)
    {
        InitializeAssets();
        // With a check every 100 and a fault time of 150, a delay of 0 falls to -100 and then
        // -200, so the second check is the first one past -150.
        AssetBundleManager.UnloadCheckInterval = 100f;
        AssetBundleManager.UnloadFaultTime = 150f;
        AssetBundleManager.UnloadFaultSub = faultSub;
        LoadAndWait(Splash, "Splash", typeof(Texture2D));
        LoadAndWait(Splash, "Splash", typeof(Texture2D)); // two references
        AssetBundleManager.UnloadDelay(Splash, 0, 1); // one left
        RunToNextCheck(); // left time -100
        RunToNextCheck(); // -200, past the fault time
        // With the fault rule on, the leftover reference is dropped and the bundle gets the fault
        // time, 150, as a new delay. With it off, the pending unload is forgotten and the bundle
        // stays open with its reference.
        if (faultSub)
        {
            Assert.Equal(0, Open(Splash).m_ReferencedCount);
            Assert.Equal(150f, Open(Splash).m_LeftTime);
            RunToNextCheck(); // 50 left
            RunToNextCheck(); // -50 < 1 with no references: closed
            Assert.False(AssetBundleManager.LoadedAssetBundles.ContainsKey(Splash));
        }
        else
        {
            Assert.Empty(AssetBundleManager.RemoveAssetBundles);
            Assert.Equal(1, Open(Splash).m_ReferencedCount);
        }
    }

    [Fact]
    public void CorruptedBundle_IsNotValid_AndEveryWaitingLoadEndsWithNoAsset()
    {
        var path = Path.Combine(Packaged, Splash);
        var bytes = File.ReadAllBytes(path);
        // Keeps only the first half of the file, so the fetch finds a file but the bundle cannot
        // be opened.
        File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        InitializeAssets();
        // Both loads wait on the same bundle, so its one failure has to end both operations.
        var first = AssetBundleManager.LoadAssetAsync(Splash, "Splash", typeof(Texture2D));
        var second = AssetBundleManager.LoadAssetAsync(Splash, "Splash", typeof(Texture2D));
        StepUntil(() => first.IsDone() && second.IsDone());
        Assert.Null(first.GetAsset<Texture2D>());
        Assert.Null(second.GetAsset<Texture2D>());
        Assert.Contains("textures/splash.png.kessel is not a valid asset bundle.", Errors);
        Assert.Empty(AssetBundleManager.DownloadingWWWs);
        // The failure stays recorded; a later load ends the same way.
        Assert.Null(LoadAndWait(Splash, "Splash", typeof(Texture2D)).GetAsset<Texture2D>());
    }

    [Fact]
    public void MissingFile_RecordsTheFetchError()
    {
        File.Delete(Path.Combine(Packaged, Splash));
        InitializeAssets();
        Assert.Null(LoadAndWait(Splash, "Splash", typeof(Texture2D)).GetAsset<Texture2D>());
        var error = Assert.Single(AssetBundleManager.DownloadingErrors).Value;
        // The reported location is the folder and the bundle name joined directly, and the same
        // text must reach both the error table and the log.
        Assert.StartsWith($"Failed downloading bundle {Splash} from {Packaged}{Splash}: ", error);
        Assert.Contains(error, Errors);
    }

    [Fact]
    public void DependencyFetchFails_LoadFromTheDependentEndsWithTheDependencysError()
    {
        File.Delete(Path.Combine(Packaged, Atlas));
        InitializeAssets();
        var operation = LoadAndWait(Panel, "BagPanel", typeof(ObjectTemplate));
        Assert.Null(operation.GetAsset<ObjectTemplate>());
        Assert.Contains(Errors, e => e.StartsWith($"Failed downloading bundle {Atlas} from ", StringComparison.Ordinal));
        // Only the asset load fails: the panel bundle itself was fetched and stays open.
        Assert.True(AssetBundleManager.LoadedAssetBundles.ContainsKey(Panel));
    }

    [Fact]
    public void ManifestMissing_InitializeEndsAndLoadsAreRefused()
    {
        // The manifest bundle is named "Linux" here. Initialization must still come to an end
        // without it, and later loads answer null instead of waiting for a manifest.
        File.Delete(Path.Combine(Packaged, "Linux"));
        Publish();
        Await(Mgr.Assetbundle.Initialize);
        Assert.Null(AssetBundleManager.AssetBundleManifestObject);
        Assert.Contains(Errors, e => e.StartsWith("Failed downloading bundle Linux from ", StringComparison.Ordinal));
        Assert.Null(Await(() => Mgr.Assetbundle.LoadTexture("Splash")));
    }

    [Fact]
    public void UnknownLocation_IsFetchedFromTheBaseUrl()
    {
        InitializeAssets();
        // Without its entry in the location table, the bundle's address is built from the base
        // URL, which here points at the same packaged folder, so the load succeeds.
        AssetBundleManager.assetBundleURL.Remove(Splash);
        AssetBundleManager.BaseDownloadingURL = "file://" + Packaged;
        Assert.NotNull(LoadAndWait(Splash, "Splash", typeof(Texture2D)).GetAsset<Texture2D>());
    }

    [Fact]
    public void NameMissingFromTheList_WithoutABaseUrl_FailsSayingSo_AndFetchesNothing()
    {
        InitializeAssets();
        AssetBundleManager.assetBundleURL.Remove(Splash);

        var operation = AssetBundleManager.LoadAssetAsync(Splash, "Splash", typeof(Texture2D));

        // The load is refused before a fetch starts. The error must name the bundle list as the
        // cause, not an unsupported address, which would hide the real reason.
        Assert.Empty(AssetBundleManager.DownloadingWWWs);
        StepUntil(operation.IsDone);
        Assert.Null(operation.GetAsset<Texture2D>());
        Assert.Contains($"{Splash} is not in the bundle list (ABFiles.txt), so it has no location to load from.", Errors);
        Assert.DoesNotContain(Errors, e => e.Contains("Unsupported address", StringComparison.Ordinal));
    }

    [Fact]
    public void UnloadCallsOnBundlesNotOpen_DoNothing()
    {
        InitializeAssets();
        AssetBundleManager.UnloadDelay("nothing.kessel", 10, 1);
        AssetBundleManager.RemoveUnloadDelay("nothing.kessel");
        AssetBundleManager.SubReferencedCount("nothing.kessel");
        AssetBundleManager.UnloadAssetBundle("nothing.kessel", true);
        Assert.Empty(AssetBundleManager.RemoveAssetBundles);
        Assert.Single(AssetBundleManager.LoadedAssetBundles); // the manifest bundle
    }

    /// <summary>
    /// Each row gives the manifest's variant bundles, the active variants, the requested name, the
    /// expected result and whether a warning is logged. In the second row "sd" comes first among
    /// the active variants, so hero.sd wins although hero.hd is listed earlier in the manifest. In
    /// the last row both bundles are "hd", and only the part before the dot tells them apart.
    /// </summary>
    public static TheoryData<string[], string[], string, string, bool> Variants => new()
    {
        { [], [], "hero.kessel", "hero.kessel", false },
        { ["hero.hd", "hero.sd"], ["sd", "hd"], "hero.kessel", "hero.sd", false },
        { ["hero.hd", "hero.sd"], ["hd"], "hero", "hero.hd", false },
        { ["hero.hd", "hero.sd"], [], "hero", "hero.hd", true }, // no active variant: the earliest, with a warning
        { ["hero.hd", "villain.hd"], ["hd"], "villain.kessel", "villain.hd", false },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void RemapVariantName_PrefersActiveVariantsInOrder(string[] variantBundles, string[] active, string name, string expected, bool warns)
    {
        // The manifest is set directly, so no bundle has to be loaded. A bundle's variant is the
        // text after its first dot: "hero.hd" gives "hd".
        AssetBundleManager.AssetBundleManifestObject = AssetBundleManifest.FromDocument(new ManifestDocument
        {
            Bundles = [.. variantBundles.Select(b => new ManifestBundleDocument { Name = b, Hash = "", Variant = b[(b.IndexOf('.') + 1)..] })],
        });
        AssetBundleManager.ActiveVariants = active;
        Assert.Equal(expected, AssetBundleManager.RemapVariantName(name));
        Assert.Equal(warns, Log.Contains("Ambigious asset bundle variant chosen because there was no matching active variant: "));
    }

    /// <summary>Steps whole-second frames until the next delayed-unload check has run.</summary>
    void RunToNextCheck()
    {
        // The host object exists only once the manager has been initialized, so call
        // InitializeAssets before this.
        var host = GameObject.Find("AssetBundleManager")!.GetComponent<AssetBundleManager>()!;
        // Waiting on the host's own count of checks, not on a fixed time, keeps this working when
        // a test changes the check interval.
        var before = host.Checks;
        while (host.Checks == before) World.Step(0.25f);
    }
}
