/*
 * Checks that SceneAsset turns scene JSON into live scenes, and back into text. Parse takes the
 * text, a template name for errors, a resolver for textures and the component registry;
 * World.Scenes.Load then builds the objects, replacing the active scene or adding beside it. The
 * tests follow references between roots, the lightmaps handed to the world's ISceneLightmapTarget,
 * and the member named when the JSON is malformed.
 */
using Tarn.Engine.Serialization;

namespace Tarn.Engine.Tests.Serialization;

public class SceneAssetTests
{
    readonly ComponentTypeRegistry registry = TestRegistry.Create();

    /// <summary>
    /// Stands in for the renderer's side of lightmapping: it keeps each call with its scene, so a
    /// test can check both the arguments and the number of calls.
    /// </summary>
    sealed class LightmapRecorder : ISceneLightmapTarget
    {
        public List<(Scene Scene, SceneLightmapSettings Settings)> Applied { get; } = [];

        public void ApplyLightmaps(Scene scene, SceneLightmapSettings settings) => Applied.Add((scene, settings));
    }

    /// <summary>
    /// A ref is a path of object names from a root, with "#Marker" choosing a component on that
    /// object. Main refers to Town, which sits under a later root, so references can't be resolved
    /// while Main alone exists. The first lightmap has a null direction to cover the optional
    /// texture.
    /// </summary>
    internal const string WorldJson = """
    {
      "roots": [
        {"name": "Main", "components": [{"type": "Everything", "fields": {"other": {"ref": "Map/Town"}, "marker": {"ref": "Map/Town#Marker"}}}]},
        {"name": "Map", "children": [{"name": "Town", "components": [{"type": "Marker", "fields": {"id": 4}}]}]}
      ],
      "lightmapSettings": {"mode": "CombinedDirectional", "lightmaps": [
        {"color": {"asset": "Scene/World1", "name": "Far0"}, "direction": null},
        {"color": {"asset": "Scene/World1", "name": "Far1"}, "direction": {"asset": "Scene/World1", "name": "Near1"}}
      ]}
    }
    """;

    /// <summary>
    /// Supplies the three asset and name pairs that WorldJson mentions. Each texture carries its
    /// own name, which lets the assertions tell them apart.
    /// </summary>
    internal static DictionaryAssetResolver Textures() => new DictionaryAssetResolver()
        .Add("Scene/World1", "Far0", new Texture2D(1, 1, "Far0"))
        .Add("Scene/World1", "Far1", new Texture2D(1, 1, "Far1"))
        .Add("Scene/World1", "Near1", new Texture2D(1, 1, "Near1"));

    [Fact]
    public void Load_Single_PopulatesTheSceneWithCrossRootReferencesAndLightmaps()
    {
        using var world = World.Create();
        // The recorder has to be in the world before Load, which hands over the lightmap settings.
        var recorder = world.GetService<ISceneLightmapTarget>(_ => new LightmapRecorder());
        // Created in the scene that is active before the load, so a Single load must destroy it.
        var before = new GameObject("Before");
        var asset = SceneAsset.Parse(WorldJson, "World1", Textures(), registry);

        var scene = world.Scenes.Load(asset, LoadSceneMode.Single);

        Assert.False(before.Exists());
        Assert.Same(scene, world.Scenes.ActiveScene);
        Assert.Equal(["Main", "Map"], scene.RootObjects.Select(r => r.name));
        var main = scene.RootObjects[0].GetComponent<Everything>()!;
        var town = scene.RootObjects[1].transform.Find("Town")!.gameObject;
        Assert.Same(town, main.other);
        Assert.Same(town.GetComponent<Marker>(), main.marker);
        Assert.Same(scene, town.scene);

        // Assert.Single also proves that one load applies the lightmaps once, not once per root or
        // per lightmap.
        var (appliedScene, settings) = Assert.Single(((LightmapRecorder)recorder).Applied);
        Assert.Same(scene, appliedScene);
        Assert.Equal(SceneLightmapMode.CombinedDirectional, settings.mode);
        Assert.Equal([("Far0", null), ("Far1", "Near1")], settings.lightmaps.Select(l => (l.Color!.name, l.Direction?.name)));
    }

    [Fact]
    public void Load_Additive_AddsBesideTheActiveScene_AndRoundTrips()
    {
        using var world = World.Create();
        var first = world.Scenes.ActiveScene;
        var kept = new GameObject("Kept");
        var asset = SceneAsset.Parse(WorldJson, "World1", Textures(), registry);

        var added = world.Scenes.Load(asset, LoadSceneMode.Additive);
        // Loading one parsed asset twice shows that it can be reused: the starting scene plus two
        // additions make the 3 loaded scenes below.
        var again = world.Scenes.Load(asset, LoadSceneMode.Additive);

        Assert.True(kept.Exists());
        Assert.Same(first, world.Scenes.ActiveScene);
        Assert.Equal(3, world.Scenes.Loaded.Count);
        Assert.All(added.RootObjects, r => Assert.Same(added, r.scene));
        Assert.NotSame(added.RootObjects[1], again.RootObjects[1]);
        // References must point into the copy they were loaded with; a target remembered from the
        // first load would fail here.
        Assert.Same(again.RootObjects[1].transform.Find("Town")!.gameObject, again.RootObjects[0].GetComponent<Everything>()!.other);

        // A loaded scene captured and written again reads back to the same scene text.
        var written = SceneAsset.FromScene(added, asset.Lightmaps).ToJson(components: registry);
        // Compared with the first written text and not with WorldJson, whose layout differs from
        // what ToJson writes.
        Assert.Equal(written, SceneAsset.Parse(written, "World1", Textures(), registry).ToJson(components: registry));
        Assert.Contains("\"ref\": \"Map/Town#Marker\"", written);
        Assert.Contains("\"name\": \"Near1\"", written);
    }

    /// <summary>
    /// A null field means the error belongs to no named member, as when roots is an object instead
    /// of an array. For list entries the path includes the index, as in lightmaps[0].
    /// </summary>
    [Theory]
    [InlineData("""{"roots": [], "lightmapSettings": {"mode": "Bright"}}""", "lightmapSettings.mode")]
    [InlineData("""{"roots": [], "lightmapSettings": {"lightmaps": [{"color": {"asset": "Scene/World1", "name": "Gone"}}]}}""", "lightmapSettings.lightmaps[0].color")]
    [InlineData("""{"roots": {}}""", null)]
    [InlineData("""{"rooted": []}""", "rooted")]
    public void Parse_MalformedScene_NamesTheMember(string json, string? field)
    {
        var e = Assert.Throws<TemplateException>(() => SceneAsset.Parse(json, "World1", Textures(), registry));
        Assert.Equal(("World1", field), (e.TemplateName, e.Field));
    }
}
