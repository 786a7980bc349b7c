/*
 * Follows a sprite atlas from request to delivery: SpriteAtlasManager.RequestAtlas raises the
 * request, a live AtlasLoader component answers it by loading the atlas bundle through the asset
 * manager, and the callback receives the atlas in a later frame. The tests destroy their loader at
 * the end, which ends its subscription. A last test covers the clip queries of AudioClipTools.
 */
using AssetBundles;
using Tarn.Engine;
using Tarn.Engine.Rendering;

namespace Tarn.Framework.Tests.Assets;

public class AtlasLoaderTests : AssetTest
{
    const string AtlasBundle = "uiatlas/icons.spriteatlas.kessel";

    /// <summary>
    /// With UnloadUIAtlas on, both requests give their reference back once served, which leaves 0
    /// while the bundle stays in the table; with it off, each request keeps its own, which leaves
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public void TwoRequestsInOneFrame_OpenTheAtlasOnce_AndEachDeliversIt(bool unloadUIAtlas, int countAfter)
    {
        InitializeAssets();
        AssetBundleManager.UnloadUIAtlas = unloadUIAtlas;
        var loader = new GameObject("Atlases").AddComponent<AtlasLoader>();
        var delivered = new List<SpriteAtlas>();
        Assert.True(SpriteAtlasManager.RequestAtlas("Icons", delivered.Add));
        Assert.True(SpriteAtlasManager.RequestAtlas("Icons", delivered.Add));
        // Both requests are open at this point, yet only one download runs: the second shares the
        // first one's.
        Assert.Single(AssetBundleManager.DownloadingWWWs);
        StepUntil(() => delivered.Count == 2);
        Assert.Same(delivered[0], delivered[1]);
        Assert.Equal("Icons", delivered[0].tag);
        Assert.Equal(countAfter, AssetBundleManager.LoadedAssetBundles[AtlasBundle].m_ReferencedCount);
        EngineObject.DestroyImmediate(loader.gameObject);
        Assert.False(SpriteAtlasManager.RequestAtlas("Icons", delivered.Add)); // unsubscribed when disabled
    }

    [Fact]
    public void AnImageShowingALateBoundSprite_GetsItsAtlasFromTheBundleThroughTheLoader()
    {
        InitializeAssets();
        var loader = new GameObject("Atlases").AddComponent<AtlasLoader>();
        var canvas = new GameObject("UICanvas", withRectTransform: true);
        canvas.AddComponent<Tarn.Engine.UI.Canvas>();
        var icon = new GameObject("Coin", withRectTransform: true);
        icon.transform.SetParent(canvas.transform, worldPositionStays: false);
        var image = icon.AddComponent<Tarn.Engine.UI.Image>();
        image.sprite = Sprite.LateBound("Icons", "Coin");

        StepUntil(() => !image.sprite.IsWaitingForAtlas);
        // The wait can end before the image is drawn with its new atlas, so one more frame runs
        // before the draw list is read.
        Step();

        Assert.Equal("Icons", image.sprite.packingTag);
        Assert.Contains(World.DrawList.Batches.ToArray(), b => ReferenceEquals(b.Texture, image.sprite.texture));
        EngineObject.DestroyImmediate(loader.gameObject);
    }

    [Fact]
    public void Request_BeforeTheAssetManagerExists_IsIgnored()
    {
        // Takes away the manager the base constructor created. The request must then start no
        // download and never call back, rather than fail on the null manager.
        Mgr.Assetbundle = null!;
        var loader = new GameObject("Atlases").AddComponent<AtlasLoader>();
        var delivered = new List<SpriteAtlas>();
        SpriteAtlasManager.RequestAtlas("Icons", delivered.Add);
        Step(5);
        Assert.Empty(delivered);
        Assert.Empty(AssetBundleManager.DownloadingWWWs);
        EngineObject.DestroyImmediate(loader.gameObject);
    }

    [Fact]
    public void AudioClipTools_AnswersClipQueries()
    {
        InitializeAssets();
        var clip = Await(() => Mgr.Assetbundle.LoadAsset<AudioClip>("Audio/Click.wav", "Click"))!;
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;
        var tools = AudioClipTools.Instance;
        Assert.Same(tools, AudioClipTools.Instance);
        Assert.Same(clip, tools.getClip(source));
        Assert.True(tools.IsSampleAudioClip(clip, clip));
        // Two nulls count as the same clip, while a clip and null do not.
        Assert.True(tools.IsSampleAudioClip(null, null));
        Assert.False(tools.IsSampleAudioClip(clip, null));
        Assert.Equal(0.08f, tools.getAudioClipLength(clip), 3);
    }
}
