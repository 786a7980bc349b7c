using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Meshes;
using Tarn.Engine.Rendering;
using Tarn.Framework.Tests.Assets;

namespace Tarn.Framework.Tests.Map;

/// <summary>The sample content's 3D scene, built from its glTF models, materials and baked light map and loaded from its bundle.</summary>
public class SampleSceneTests : AssetTest
{
    [Fact]
    public void Globe3D_LoadsLitAndLightMapped_WithMarkersShownOnlyOnTheCameraSide()
    {
        World.Screen.Set(1080, 2340);
        InitializeAssets();
        Await(() => Mgr.Assetbundle.LoadScene("Globe/Globe3D", false, _ => { }));
        Step(70);
        Assert.DoesNotContain(Log.Entries, e => e.Severity is Engine.Logging.LogSeverity.Error or Engine.Logging.LogSeverity.Exception);

        var globe = GameObject.Find("Globe") ?? throw new Xunit.Sdk.XunitException("no globe; log:\n" + string.Join("\n", Log.Entries.Select(e => e.Severity + " " + e.Message)));
        var mesh = globe.GetComponent<MeshFilter>()!.sharedMesh!;
        // The glTF sphere of 40 × 20 quads, with its normals and UVs.
        Assert.Equal(41 * 21, mesh.vertexCount);
        Assert.Equal(40 * 20 * 6, mesh.triangles.Length);
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.Null(mesh.Validate());
        // Mirrored into the engine's space: the texture's left edge (u = 0) faces the camera's side (-z).
        Assert.True(mesh.vertices[Array.FindIndex(mesh.uv, t => t == new Vector2(0, 0.5f))].Z < -0.99f);

        var markers = globe.GetComponent<ContryClick>()!.levelList;
        Assert.Equal(["Marker 0", "Marker 10"], markers.Where(m => m.activeSelf).Select(m => m.name));
        Assert.Equal(5, markers.Count);
        Assert.Equal(new Vector3(0, 4.04f, -8.67f), Camera.main!.transform.localPosition);

        var lightmap = Assert.Single(LightmapSettings.lightmaps);
        Assert.Equal("FloorLightmap", lightmap.lightmapColor!.name);
        var floor = GameObject.Find("Floor")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(0, floor.lightmapIndex);
        var items = MeshRenderSystem.Of(World).DrawList.Items.ToArray();
        Assert.Contains(items, i => ReferenceEquals(i.Lightmap, lightmap.lightmapColor) && ReferenceEquals(i.Mesh, floor.Mesh));
        // Globe, two markers, floor, spinner, flag and model.
        Assert.Equal(7, items.Length);
        Assert.All(items, i => Assert.True(i.Lit));

        // The model is hit by a ray through its centre and publishes its body.
        var model = GameObject.Find("Model")!;
        var ray = Camera.main.ScreenPointToRay(Camera.main.WorldToScreenPoint(model.transform.position));
        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit));
        Assert.Same(model, hit.collider.gameObject);
        Assert.Same(model.transform, model.GetComponent<ModelOutlet>()!.GetNode("Body"));
    }
}
