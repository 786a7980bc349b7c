using Tarn.Engine.Rendering;

namespace Tarn.Engine.Meshes;

/// <summary>
/// Fills a world's <see cref="MeshDrawList"/> at the end of each frame: the active perspective cameras by depth, the
/// first active directional light, and every active mesh renderer that can draw. A renderer whose mesh, light map
/// or light-map index is bad is left out with one logged error naming it. Steady frames allocate nothing. It also
/// receives the light maps a loaded scene asset carries.
/// </summary>
public sealed class MeshRenderSystem : IFrameHook, ISceneLightmapTarget
{
    readonly World world;
    readonly List<MeshRenderer> renderers = [];
    readonly List<Light> lights = [];
    Camera[] sortedCameras = new Camera[4];

    MeshRenderSystem(World world)
    {
        this.world = world;
        RenderSystem.Of(world);
        world.AddFrameHook(FramePhase.Render, this);
        world.GetService<ISceneLightmapTarget>(_ => this);
    }

    /// <summary>
    /// Puts a loaded scene's light maps in place of the current ones. A scene that carries none leaves them (and the
    /// mode) as they are, so light maps its own objects set up while waking are kept.
    /// </summary>
    public void ApplyLightmaps(Scene scene, SceneLightmapSettings settings)
    {
        if (settings.lightmaps.Count == 0) return;
        var maps = new LightmapData[settings.lightmaps.Count];
        for (var i = 0; i < maps.Length; i++)
            maps[i] = new LightmapData { lightmapColor = settings.lightmaps[i].Color, lightmapDir = settings.lightmaps[i].Direction };
        LightmapSettings.lightmaps = maps;
        LightmapSettings.lightmapsMode = settings.mode == SceneLightmapMode.CombinedDirectional ? LightmapsMode.CombinedDirectional : LightmapsMode.NonDirectional;
    }

    /// <summary>The 3D render system of a world, created (and hooked into the frame) on first use.</summary>
    public static MeshRenderSystem Of(World world) => world.GetService(static w => new MeshRenderSystem(w));

    public MeshDrawList DrawList { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public void OnFrame(World w) => Build();

    /// <summary>Fills the draw list from the current scene.</summary>
    public void Build()
    {
        var list = DrawList;
        list.Clear();
        CollectPasses(list);
        if (list.PassCount == 0) return;
        ApplyLight(list);
        var lightmaps = LightmapSettings.lightmaps;
        foreach (var renderer in renderers)
        {
            if (!renderer.isActiveAndEnabled) continue;
            if (TryItem(renderer, lightmaps, out var item))
            {
                renderer.Problem.Clear();
                list.AddItem(item);
            }
        }
    }

    void CollectPasses(MeshDrawList list)
    {
        var cameras = RenderSystem.Of(world).Cameras;
        var n = 0;
        foreach (var camera in cameras)
        {
            if (camera.orthographic || !camera.isActiveAndEnabled) continue;
            if (n == sortedCameras.Length) Array.Resize(ref sortedCameras, n * 2);
            // Insertion by depth keeps cameras of equal depth in the order they were enabled.
            var i = n++;
            while (i > 0 && sortedCameras[i - 1].depth > camera.depth)
            {
                sortedCameras[i] = sortedCameras[i - 1];
                i--;
            }
            sortedCameras[i] = camera;
        }
        for (var i = 0; i < n; i++)
        {
            var camera = sortedCameras[i];
            sortedCameras[i] = null!;
            list.AddPass(new MeshCameraPass
            {
                View = camera.worldToCameraMatrix,
                Projection = camera.projectionMatrix,
                Viewport = camera.pixelRect,
                ClearFlags = camera.clearFlags,
                Background = camera.backgroundColor,
            });
        }
    }

    void ApplyLight(MeshDrawList list)
    {
        foreach (var light in lights)
        {
            if (!light.isActiveAndEnabled) continue;
            list.LightDirection = light.direction;
            list.LightColor = light.color * light.intensity;
            list.AmbientColor = light.ambientColor;
            return;
        }
        list.LightColor = Color.Black;
    }

    static bool TryItem(MeshRenderer renderer, LightmapData[] lightmaps, out MeshDrawItem item)
    {
        item = default;
        var mesh = renderer.Mesh;
        if (mesh is null || mesh.vertexCount == 0) return false;
        if (!mesh.Exists())
        {
            renderer.Problem.Report(renderer, $"its mesh '{mesh.name}' was destroyed");
            return false;
        }
        if (mesh.Validate() is { } problem)
        {
            renderer.Problem.Report(renderer, $"mesh '{mesh.name}' is not drawable: {problem}");
            return false;
        }
        Texture2D? lightmap = null;
        var index = renderer.lightmapIndex;
        if (index >= 0)
        {
            if (index >= lightmaps.Length)
            {
                renderer.Problem.Report(renderer, $"its light-map index {index} is past the scene's {lightmaps.Length} light maps");
                return false;
            }
            lightmap = lightmaps[index]?.lightmapColor;
            if (!lightmap.Exists())
            {
                renderer.Problem.Report(renderer, $"light map {index} has no colour texture");
                return false;
            }
        }
        var material = renderer.sharedMaterial;
        var texture = material?.mainTexture;
        if (texture is not null && !texture.Exists())
        {
            renderer.Problem.Report(renderer, $"the texture '{texture.name}' of material '{material!.name}' was destroyed");
            return false;
        }
        item = new MeshDrawItem
        {
            Mesh = mesh,
            World = renderer.transform.localToWorldMatrix,
            Color = material?.color ?? Color.White,
            Texture = texture,
            Lit = material is null || !Shading.IsUnlit(material),
            Lightmap = lightmap,
            LightmapScaleOffset = renderer.lightmapScaleOffset,
        };
        return true;
    }

    internal void AddRenderer(MeshRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void RemoveRenderer(MeshRenderer r) => renderers.Remove(r);
    internal void AddLight(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void RemoveLight(Light l) => lights.Remove(l);
}
