/*
 * Checks what a frame step leaves in the mesh draw list, and how loading a scene sets the light
 * maps. The draw-list tests open a UiTestScene, build cameras and renderers with the two
 * factories, step the scene, and then read the DrawList of the MeshRenderSystem that belongs to
 * the scene's world. Light maps are static state in LightmapSettings, so the tests assign them
 * after opening their scene and before stepping. The scene-loading test needs no step: it reads
 * the settings right after Load.
 */
using System.Numerics;
using Tarn.Engine.Logging;
using Tarn.Engine.Meshes;
using Tarn.Engine.Rendering;
using Tarn.Engine.Serialization;
using Tarn.Engine.Tests.UI;

namespace Tarn.Engine.Tests.Meshes;

public sealed class MeshDrawListTests
{
    /// <summary>
    /// The mesh goes in through the MeshFilter and is read back as renderer.Mesh. The "Lit"
    /// material makes the item count as lit until a test replaces it.
    /// </summary>
    static MeshRenderer Renderer(string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Lit");
        return renderer;
    }

    /// <summary>
    /// Turns orthographic off explicitly, because a camera left at its defaults gets no pass in the
    /// draw list.
    /// </summary>
    static Camera Perspective(float depth, string name = "Camera")
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.orthographic = false;
        camera.depth = depth;
        return camera;
    }

    [Fact]
    public void Build_OnePassPerPerspectiveCameraByDepth_AndEveryDrawableMesh()
    {
        using var scene = new UiTestScene();
        // Left at its defaults, so it must add no pass: the scene has three cameras, yet PassCount
        // is 2.
        new GameObject("UI camera").AddComponent<Camera>();
        // Created before the camera of depth -1 but expected after it, at Passes[1], which shows
        // that depth and not creation order sorts the passes.
        Perspective(5).backgroundColor = Color.Red;
        Perspective(-1).clearFlags = CameraClearFlags.SolidColor;
        var lit = Renderer("lit", PrimitiveMeshes.Cube());
        var unlit = Renderer("unlit", PrimitiveMeshes.Sphere());
        unlit.sharedMaterial = new Material("Unlit/Texture");
        scene.Step();

        var list = MeshRenderSystem.Of(scene.World).DrawList;
        Assert.Equal(2, list.PassCount);
        Assert.Equal(Color.Red, list.Passes[1].Background);
        Assert.Equal(2, list.ItemCount);
        Assert.True(list.Items[0].Lit);
        Assert.False(list.Items[1].Lit);

        // The list is not fetched again after this, so the second step has to refill the same
        // object.
        lit.gameObject.SetActive(false);
        scene.Step();
        Assert.Equal(1, list.ItemCount);
    }

    /// <summary>
    /// Each row holds a label, the damage, and the text the error must contain. The cube has 24
    /// vertices, so index 99 is out of range, and "at 2" is its position in the triangle array. The
    /// last row swaps in a list whose only entry has no texture, so index 0 is in range and the
    /// texture is what gets reported.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>, string> BadRenderers => new()
    {
        { "index past the vertices", r => r.Mesh!.triangles = [0, 1, 99], "index 99 at 2 is outside its 24 vertices" },
        { "not a number", r => { var v = r.Mesh!.vertices; v[3] = new Vector3(float.NaN, 0, 0); r.Mesh.vertices = v; }, "vertex 3 has a position that is not a finite number" },
        { "light map past the list", r => r.lightmapIndex = 2, "light-map index 2 is past the scene's 1 light maps" },
        { "light map without texture", r => { LightmapSettings.lightmaps = [new LightmapData()]; r.lightmapIndex = 0; }, "light map 0 has no colour texture" },
    };

    [Theory]
    [MemberData(nameof(BadRenderers))]
    public void Build_LeavesOutABadRenderer_WithOneErrorNamingIt(string _, Action<MeshRenderer> spoil, string expected)
    {
        using var scene = new UiTestScene();
        Perspective(0);
        // One valid entry, so index 2 is past the end. It must be set before spoil runs, since one
        // row replaces it.
        LightmapSettings.lightmaps = [new LightmapData { lightmapColor = new Texture2D(2, 2, "map") }];
        var good = Renderer("good", PrimitiveMeshes.Cube());
        var bad = Renderer("bad", PrimitiveMeshes.Cube(1, "cube-asset"));
        spoil(bad);
        // Three steps but a single error below: a renderer that stays bad is reported once, not
        // again in each frame.
        scene.Step(3);

        var list = MeshRenderSystem.Of(scene.World).DrawList;
        Assert.Equal(1, list.ItemCount);
        Assert.Same(good.Mesh, list.Items[0].Mesh);
        var error = Assert.Single(scene.Log.Entries, e => e.Severity == LogSeverity.Error);
        Assert.Contains("'bad'", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void Build_CarriesTheLightMapAndRegionOfALightMappedRenderer()
    {
        using var scene = new UiTestScene();
        Perspective(0);
        var map = new Texture2D(2, 2, "map");
        // The entry at index 0 has no texture, so reading the wrong index could not yield the map.
        LightmapSettings.lightmaps = [new LightmapData(), new LightmapData { lightmapColor = map }];
        var renderer = Renderer("floor", PrimitiveMeshes.Plane());
        renderer.lightmapIndex = 1;
        renderer.lightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0);
        scene.Step();
        var item = MeshRenderSystem.Of(scene.World).DrawList.Items[0];
        Assert.Same(map, item.Lightmap);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0), item.LightmapScaleOffset);
    }
}

public sealed class SceneLightmapTests
{
    [Fact]
    public void LoadingASceneWithLightMaps_PutsThemInPlace_OneWithoutLeavesThem()
    {
        using var world = World.Create();
        var far = new Texture2D(1, 1, "Far0");
        // The resolver finds the texture by the same asset and name pair that the JSON gives under
        // "color".
        var resolver = new DictionaryAssetResolver().Add("Scene/Lit", "Far0", far);
        var registry = new ComponentTypeRegistry();
        registry.Register(typeof(MeshRenderer));
        const string lit = """
        {"roots": [{"name": "Floor", "components": [{"type": "MeshRenderer", "fields": {"lightmapIndex": 0}}]}],
         "lightmapSettings": {"mode": "CombinedDirectional", "lightmaps": [{"color": {"asset": "Scene/Lit", "name": "Far0"}, "direction": null}]}}
        """;
        world.Scenes.Load(SceneAsset.Parse(lit, "Lit", resolver, registry), LoadSceneMode.Single);
        Assert.Same(far, Assert.Single(LightmapSettings.lightmaps).lightmapColor);
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.lightmapsMode);

        const string plain = """{"roots": [{"name": "Floor", "components": [{"type": "MeshRenderer"}]}], "lightmapSettings": {"mode": "NonDirectional", "lightmaps": []}}""";
        // Added to the first scene with an empty light-map list, which must not wipe the list
        // already in place.
        world.Scenes.Load(SceneAsset.Parse(plain, "Plain", resolver, registry), LoadSceneMode.Additive);
        Assert.Same(far, Assert.Single(LightmapSettings.lightmaps).lightmapColor);
    }
}
