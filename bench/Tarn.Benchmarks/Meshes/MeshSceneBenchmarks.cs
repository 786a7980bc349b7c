using System.Numerics;
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine;
using Tarn.Engine.Desktop.Rendering;
using Tarn.Engine.Desktop.Windowing;
using Tarn.Engine.Meshes;
using EngineCamera = Tarn.Engine.Rendering.Camera;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using Vector3 = System.Numerics.Vector3;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;

namespace Tarn.Benchmarks.Meshes;

/// <summary>
/// One frame of an unchanged lit 3D scene of 500 meshes (the engine's frame, its 3D draw list and the window
/// backend's 3D pass), against issuing the same 500 draws of the same GPU buffers through MonoGame directly with a
/// basic effect. Needs a display (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class MeshSceneBenchmarks
{
    const int MeshCount = 500;
    const int ScreenWidth = 1080, ScreenHeight = 1920;

    HiddenGame game = null!;
    GraphicsDevice device = null!;
    World world = null!;
    MeshPassRenderer pass = null!;
    GpuTextureCache textures = null!;
    GpuTexture white = null!;
    ScreenMapping mapping;
    BasicEffect effect = null!;
    VertexBuffer[] vertexBuffers = null!;
    IndexBuffer[] indexBuffers = null!;
    XnaMatrix[] worlds = null!;
    int triangles;
    XnaMatrix view, projection;

    sealed class HiddenGame : Microsoft.Xna.Framework.Game
    {
        public HiddenGame()
        {
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960, PreferredDepthStencilFormat = DepthFormat.Depth24 };
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        game = new HiddenGame();
        game.RunOneFrame();
        device = game.GraphicsDevice;
        white = new GpuTexture(device, 1, 1);
        white.SetData([XnaColor.White]);
        textures = new GpuTextureCache(device);
        pass = new MeshPassRenderer(device, textures, white);
        mapping = new ScreenMapping(ScreenWidth, ScreenHeight, new PixelRect(0, 0, 540, 960));

        world = World.Create();
        world.Screen.Set(ScreenWidth, ScreenHeight);
        var cameraObject = new GameObject(world, "Main Camera");
        cameraObject.transform.position = new Vector3(0, 0, -40);
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.orthographic = false;
        new GameObject(world, "Sun").AddComponent<Light>();
        var material = new Material("Lit") { color = new Tarn.Engine.Color(0.8f, 0.7f, 0.5f, 1f) };
        for (var i = 0; i < MeshCount; i++)
        {
            var go = new GameObject(world, "Mesh " + i);
            go.transform.position = new Vector3(i % 25 - 12, i / 25 - 10, i % 7);
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Sphere(0.4f, 12, 8, "sphere " + i);
            go.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        // Settle first-frame callbacks, list growth and the GPU uploads.
        for (var i = 0; i < 3; i++) EngineFrame();

        // The baseline draws the very same GPU buffers, placed the same way, with one basic effect.
        var list = MeshRenderSystem.Of(world).DrawList;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, Texture = white, LightingEnabled = true, PreferPerPixelLighting = true };
        effect.DirectionalLight0.Enabled = true;
        var cache = new GpuMeshCache(device);
        vertexBuffers = new VertexBuffer[MeshCount];
        indexBuffers = new IndexBuffer[MeshCount];
        worlds = new XnaMatrix[MeshCount];
        for (var i = 0; i < MeshCount; i++)
        {
            var item = list.Items[i];
            var entry = cache.Get(item.Mesh, null);
            vertexBuffers[i] = entry.Vertices!;
            indexBuffers[i] = entry.Indices!;
            triangles = entry.TriangleCount;
            worlds[i] = ToXna(item.World);
        }
        view = ToXna(list.Passes[0].View);
        projection = ToXna(list.Passes[0].Projection);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        pass.Dispose();
        game.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void MonoGameDirect()
    {
        device.Viewport = new Viewport(0, 0, 540, 960);
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = RasterizerState.CullNone;
        device.Clear(ClearOptions.Target | ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
        effect.View = view;
        effect.Projection = projection;
        for (var i = 0; i < MeshCount; i++)
        {
            effect.World = worlds[i];
            device.SetVertexBuffer(vertexBuffers[i]);
            device.Indices = indexBuffers[i];
            effect.CurrentTechnique.Passes[0].Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, triangles);
        }
    }

    /// <summary>The engine's part alone: the frame step, which fills the 3D draw list, without the GPU work.</summary>
    [Benchmark]
    public void EngineStepOnly() => world.Step(1f / 60f);

    /// <summary>The whole frame: engine step (updates, 3D draw list) and the backend's 3D pass.</summary>
    [Benchmark]
    public void EngineFrame()
    {
        world.Step(1f / 60f);
        pass.Draw(MeshRenderSystem.Of(world).DrawList, mapping);
    }

    static XnaMatrix ToXna(in Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);
}
