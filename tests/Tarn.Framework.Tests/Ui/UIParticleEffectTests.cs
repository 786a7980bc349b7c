/*
 * Checks that UIParticleEffect.Create turns an effect template from the test assets into a stopped
 * particle system under a given parent. The constructor prepares the assets and a panel with a
 * canvas, which the tests pass as that parent. Loading takes frames, so the tests wait with Await
 * or StepUntil. They cover the finished effect, failures that name the template, and a parent
 * destroyed during the load.
 */
using Tarn.Engine;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Tarn.Framework.Tests.Assets;

namespace Tarn.Framework.Tests.Ui;

public sealed class UIParticleEffectTests : AssetTest
{
    readonly GameObject panel;

    public UIParticleEffectTests()
    {
        InitializeAssets();
        var canvasObject = new GameObject("Panel", withRectTransform: true);
        // The order of 5 is the base for the expected 6: an effect sorts one above its parent's
        // canvas.
        canvasObject.AddComponent<Canvas>().sortingOrder = 5;
        panel = canvasObject;
    }

    [Fact]
    public void Create_MakesTheTemplatesEffect_UnderTheParent_StoppedAndSortedOverItsCanvas()
    {
        var particles = Await(() => UIParticleEffect.Create("UI/Effects/RewardBurst", panel.transform))!;

        Assert.Same(panel.transform, particles.transform.parent);
        Assert.Equal("RewardBurst", particles.gameObject.name);
        Assert.Equal(new System.Numerics.Vector2(0, -560), ((RectTransform)particles.transform).anchoredPosition);
        // Everything comes from the template: the bursts, the motion, the sprite from its atlas.
        Assert.Equal([new ParticleBurst(0, 60), new ParticleBurst(0.4f, 40)], particles.bursts);
        Assert.Equal((800f, 70f, 56f, 200), (particles.startSpeed, particles.spread, particles.startSize, particles.maxParticles));
        Assert.Equal("Gem", particles.sprite?.name);
        Assert.False(particles.isPlaying);
        Assert.Equal(6, particles.sortingOrder);
        // Ten frames without a particle show that the effect does not start by itself. After Play
        // the count must reach 60, the size of the burst at time 0.
        Step(10);
        Assert.Equal(0, particles.particleCount);

        particles.Play();
        Step(2);
        Assert.True(particles.particleCount >= 60, $"{particles.particleCount} particles after the first burst");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The first path names a real panel without a ParticleSystem, the second a bundle that cannot
    /// be loaded. Both must leave no child under the panel and no loose object named after the last
    /// path segment.
    /// </summary>
    [Theory]
    [InlineData("UI/Bag/BagPanel", "The effect template 'UI/Bag/BagPanel' has no ParticleSystem.")]
    [InlineData("UI/Effects/NoSuchBurst", "The template 'NoSuchBurst' of bundle 'ui/effects/nosuchburst.prefab.kessel' could not be loaded, so no instance can be made.")]
    public void Create_FromATemplateWithoutAnEffect_FailsNamingIt(string path, string message)
    {
        // A routine's failure stops its tree and goes to its root's stop handler.
        Exception? failure = null;
        var stopped = false;
        async CTask Create() => await UIParticleEffect.Create(path, panel.transform);
        Mgr.Task.Manager.Run(Create(), e => (failure, stopped) = (e, true));
        StepUntil(() => stopped);

        Assert.Equal(message, Assert.IsType<InvalidOperationException>(failure).Message);
        Assert.Equal(0, panel.transform.childCount);
        Assert.Null(GameObject.Find(AssetBundleNames.LastSegment(path)));
    }

    [Fact]
    public void Create_ForAParentGoneDuringTheLoad_LeavesNoEffect()
    {
        ParticleSystem? particles = null;
        var done = false;
        async CTask Create()
        {
            particles = await UIParticleEffect.Create("UI/Effects/RewardBurst", panel.transform);
            done = true;
        }
        // Run returns while the load is still under way, so the panel is destroyed before there is
        // an effect to attach. Create must then finish normally with null; an exception would keep
        // done from being set.
        Create().Run();
        EngineObject.Destroy(panel);
        StepUntil(() => done);

        Assert.Null(particles);
        Assert.Null(GameObject.Find("RewardBurst"));
    }
}
