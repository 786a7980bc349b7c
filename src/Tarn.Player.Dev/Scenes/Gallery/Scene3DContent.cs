using System.Numerics;
using Tarn.Engine;
using Tarn.Engine.Meshes;
using Tarn.Engine.Physics;
using Tarn.Engine.Rendering;
using Tarn.Engine.UI;
using Layout = Tarn.Player.Scenes.Gallery.Scene3DLayout;

namespace Tarn.Player.Scenes.Gallery;

/// <summary>
/// The gallery's 3D page, built here in code: a lit globe whose country markers show only on the camera's side, a
/// floor with a light map baked by <see cref="Scene3DTextures"/>, a spinning cube, a flag that keeps facing the
/// camera, a cube that turns under a drag, and a second camera's side view in a corner, with the UI drawn over it all. <see cref="Scene3DLayout"/> says
/// where everything is.
/// </summary>
public sealed class Scene3DContent : IFirstSceneContent
{
    public string SceneName => "Gallery 3D";

    public void Populate(SceneRoots roots)
    {
        var camera = roots.MainCamera;
        camera.orthographic = false;
        camera.fieldOfView = Layout.FieldOfView;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 100f;
        camera.backgroundColor = Layout.Background;
        camera.transform.position = Layout.CameraFrom;

        AddLight();
        var globe = AddGlobe(camera);
        // The camera keeps the globe in the middle of the picture while it moves in.
        camera.gameObject.AddComponent<LookAtCamera>().target = globe.transform;
        AddInsetCamera(globe);
        AddFloor();
        AddSpinner();
        AddFlag();
        AddModel();
        AddLabels(roots);
    }

    static void AddLight()
    {
        var light = new GameObject("Sun");
        light.transform.LookAt(new Vector3(0.35f, -1f, 0.45f));
        light.AddComponent<Light>().ambientColor = new Color(0.3f, 0.3f, 0.35f, 1f);
    }

    static GameObject AddGlobe(Camera camera)
    {
        // Inactive while it is put together, so the globe collects its finished markers when it wakes.
        var globe = Shape("Globe", PrimitiveMeshes.Sphere(Layout.GlobeRadius, 48, 24, "globe"), Lit(Color.White, Scene3DTextures.Globe()), Layout.GlobeCentre, active: false);
        globe.AddComponent<SphereCollider>().radius = Layout.GlobeRadius;
        var markerMesh = PrimitiveMeshes.Sphere(Layout.MarkerRadius, 12, 8, "marker");
        var markerMaterial = Lit(Layout.MarkerColour.ToColor(), null);
        for (var i = 0; i < Layout.MarkerAngles.Length; i++)
        {
            var marker = Shape($"Marker {Layout.MarkerAngles[i]:0}°", markerMesh, markerMaterial, Layout.MarkerPosition(i));
            marker.transform.SetParent(globe.transform, worldPositionStays: true);
        }
        globe.AddComponent<ContryClick>().cam = camera.transform;
        globe.SetActive(true);
        return globe;
    }

    // Cameras draw by depth, each into its own viewport with its own depth buffer: this one over the main view.
    static void AddInsetCamera(GameObject globe)
    {
        var go = new GameObject("Side Camera");
        go.transform.position = Layout.InsetCameraPosition;
        go.transform.LookAt(globe.transform.position);
        var inset = go.AddComponent<Camera>();
        inset.orthographic = false;
        inset.fieldOfView = 40f;
        inset.depth = 1;
        inset.rect = Layout.InsetViewport;
        inset.backgroundColor = Layout.InsetBackground;
    }

    static void AddFloor()
    {
        var floor = Shape("Floor", PrimitiveMeshes.Plane(Layout.FloorSize, "floor"), Lit(Color.White, Scene3DTextures.Floor()), new Vector3(0, Layout.FloorHeight, 0), active: false);
        var setting = floor.AddComponent<RendererLightMapSetting>();
        setting.lightmapIndex = 0;
        setting.lightmapScaleOffset = new Vector4(1, 1, 0, 0);

        var lightmaps = new GameObject("Lightmaps");
        lightmaps.SetActive(false);
        var scene = lightmaps.AddComponent<SceneLightMapSetting>();
        scene.lightmapFar = [Scene3DTextures.FloorLightmap()];
        scene.mode = LightmapsMode.NonDirectional;
        lightmaps.SetActive(true);
        floor.SetActive(true);
    }

    static void AddSpinner()
    {
        var spinner = Shape("Spinner", PrimitiveMeshes.Cube(0.9f, "spinner"), Lit(new Color(0.95f, 0.55f, 0.15f, 1f), null), Layout.SpinnerPosition);
        spinner.transform.eulerAngles = new Vector3(20, 0, 15);
        spinner.AddComponent<Rotate>();
    }

    static void AddFlag()
    {
        var flag = Shape("Flag", PrimitiveMeshes.Cube(1f, "flag"), Lit(new Color(0.95f, 0.85f, 0.25f, 1f), null), Layout.FlagPosition);
        flag.transform.localScale = new Vector3(1.1f, 0.7f, 0.08f);
        flag.AddComponent<LookAtCamera>().IsLootAtMain = true;
    }

    static void AddModel()
    {
        var mesh = PrimitiveMeshes.Cube(Layout.ModelSize, "model");
        // One colour per face, so its turning shows.
        Color32[] faces = [new(230, 60, 60, 255), new(60, 200, 90, 255), new(70, 110, 230, 255), new(240, 210, 60, 255), new(240, 240, 240, 255), new(160, 80, 200, 255)];
        var colours = new Color32[mesh.vertexCount];
        for (var i = 0; i < colours.Length; i++) colours[i] = faces[i / 4];
        mesh.colors32 = colours;
        var model = Shape("Model", mesh, Lit(Color.White, null), Layout.ModelPosition);
        model.transform.eulerAngles = new Vector3(-20, 30, 0);
        model.AddComponent<BoxCollider>().size = new Vector3(Layout.ModelSize);
        var turn = model.AddComponent<ModelScrol>();
        turn.Horizontal = true;
        turn.Vertical = true;
        var outlet = model.AddComponent<ModelOutlet>();
        outlet.OutletInfos.Add(new ModelOutlet.ModelOutletInfo { NodeName = "Body", transform = model.transform });
    }

    static void AddLabels(SceneRoots roots)
    {
        var ui = new GalleryBuilder(GalleryContent.NewPage(roots, "Labels"), roots.Fonts.Regular);
        var white = new Color32(240, 240, 240, 255);
        ui.Label("Title", new GallerySlot(60, 130, 960, 90), "Tarn 3D scene", 60, TextAnchor.MiddleLeft, white).font = roots.Fonts.Bold;
        ui.Label("Hint", new GallerySlot(60, 2200, 960, 70), "Drag the coloured cube to turn it", 40, TextAnchor.MiddleCenter, white);
    }

    static Material Lit(Color colour, Texture2D? texture) => new("Lit") { color = colour, mainTexture = texture };

    static GameObject Shape(string name, Mesh mesh, Material material, Vector3 position, bool active = true)
    {
        var go = new GameObject(name);
        if (!active) go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
