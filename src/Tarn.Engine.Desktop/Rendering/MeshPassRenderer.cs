using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine.Desktop.Windowing;
using Tarn.Engine.Meshes;
using EngineColor = Tarn.Engine.Color;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using NumericsMatrix = System.Numerics.Matrix4x4;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tarn.Engine.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the frame: each perspective camera's pass into its viewport with a depth buffer, every mesh
/// lit by one directional light (basic effect), or, when light-mapped, its texture times its light map on the second
/// UV set (dual-texture effect; light maps are stored at half intensity, so 0.5 is full light and brighter up to 1).
/// </summary>
internal sealed class MeshPassRenderer : IDisposable
{
    // Meshes are drawn from both sides, so imported models of either winding show.
    static readonly RasterizerState TwoSided = new() { CullMode = CullMode.None };

    readonly GraphicsDevice device;
    readonly GpuTextureCache textures;
    readonly GpuTexture white;
    readonly BasicEffect lit;
    readonly DualTextureEffect lightmapped;
    readonly BasicEffect background;
    readonly VertexPositionColor[] backgroundQuad = new VertexPositionColor[6];
    readonly GpuMeshCache meshes;
    int frames;

    public MeshPassRenderer(GraphicsDevice device, GpuTextureCache textures, GpuTexture white)
    {
        this.device = device;
        this.textures = textures;
        this.white = white;
        lit = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, PreferPerPixelLighting = true };
        lightmapped = new DualTextureEffect(device) { VertexColorEnabled = true };
        background = new BasicEffect(device) { VertexColorEnabled = true, LightingEnabled = false, TextureEnabled = false };
        meshes = new GpuMeshCache(device);
    }

    public int CachedMeshCount => meshes.Count;

    public void Draw(MeshDrawList list, in ScreenMapping mapping)
    {
        device.BlendState = BlendState.Opaque;
        device.DepthStencilState = DepthStencilState.Default;
        device.RasterizerState = TwoSided;
        device.SamplerStates[0] = SamplerState.LinearWrap;
        device.SamplerStates[1] = SamplerState.LinearClamp;
        ApplyLight(list);
        foreach (ref readonly var pass in list.Passes)
        {
            var area = mapping.ScreenRectToWindow(pass.Viewport);
            if (area.IsEmpty) continue;
            device.Viewport = new Viewport(area.X, area.Y, area.Width, area.Height);
            // The GPU's clear ignores the viewport, so the colour is painted into the viewport as a quad; the depth
            // buffer may be cleared whole, since the passes before this one are finished.
            if (pass.ClearFlags != Engine.Rendering.CameraClearFlags.Nothing) device.Clear(ClearOptions.DepthBuffer, XnaColor.Black, 1f, 0);
            if (pass.ClearFlags == Engine.Rendering.CameraClearFlags.SolidColor) FillViewport(pass.Background);
            var view = ToXna(pass.View);
            var projection = ToXna(pass.Projection);
            foreach (ref readonly var item in list.Items) DrawItem(item, view, projection);
        }
        // A sweep every few seconds frees the copies of meshes and regions no longer drawn.
        if (++frames % 300 == 0) meshes.Sweep();
    }

    void FillViewport(EngineColor colour)
    {
        var c = ToXna(colour);
        c.A = 255;
        backgroundQuad[0] = new VertexPositionColor(new Vector3(-1, -1, 1), c);
        backgroundQuad[1] = new VertexPositionColor(new Vector3(-1, 1, 1), c);
        backgroundQuad[2] = new VertexPositionColor(new Vector3(1, 1, 1), c);
        backgroundQuad[3] = backgroundQuad[0];
        backgroundQuad[4] = backgroundQuad[2];
        backgroundQuad[5] = new VertexPositionColor(new Vector3(1, -1, 1), c);
        device.DepthStencilState = DepthStencilState.None;
        background.CurrentTechnique.Passes[0].Apply();
        device.DrawUserPrimitives(PrimitiveType.TriangleList, backgroundQuad, 0, 2);
        device.DepthStencilState = DepthStencilState.Default;
    }

    void DrawItem(in MeshDrawItem item, in Matrix view, in Matrix projection)
    {
        var gpu = meshes.Get(item.Mesh, item.Lightmap is null ? null : item.LightmapScaleOffset);
        if (gpu.TriangleCount == 0) return;
        var texture = item.Texture is null ? white : textures.Get(item.Texture);
        Effect effect;
        if (item.Lightmap is { } lightmap)
        {
            lightmapped.World = ToXna(item.World);
            lightmapped.View = view;
            lightmapped.Projection = projection;
            lightmapped.DiffuseColor = ToXna(item.Color).ToVector3();
            lightmapped.Alpha = item.Color.a;
            lightmapped.Texture = texture;
            lightmapped.Texture2 = textures.Get(lightmap);
            effect = lightmapped;
        }
        else
        {
            lit.World = ToXna(item.World);
            lit.View = view;
            lit.Projection = projection;
            lit.LightingEnabled = item.Lit;
            lit.DiffuseColor = ToXna(item.Color).ToVector3();
            lit.Alpha = item.Color.a;
            lit.Texture = texture;
            effect = lit;
        }
        device.SetVertexBuffer(gpu.Vertices);
        device.Indices = gpu.Indices;
        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, gpu.TriangleCount);
        }
    }

    void ApplyLight(MeshDrawList list)
    {
        var light = lit.DirectionalLight0;
        light.Enabled = true;
        var d = list.LightDirection;
        light.Direction = new Vector3(d.X, d.Y, d.Z);
        light.DiffuseColor = ToXna(list.LightColor).ToVector3();
        light.SpecularColor = Vector3.Zero;
        lit.DirectionalLight1.Enabled = false;
        lit.DirectionalLight2.Enabled = false;
        lit.AmbientLightColor = ToXna(list.AmbientColor).ToVector3();
        lit.SpecularPower = 16;
        lit.SpecularColor = Vector3.Zero;
        lit.EmissiveColor = Vector3.Zero;
    }

    static XnaColor ToXna(EngineColor c) => new(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1));

    // Both libraries use row vectors, so the elements carry over one to one.
    static Matrix ToXna(in NumericsMatrix m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public void Dispose()
    {
        meshes.Dispose();
        background.Dispose();
        lit.Dispose();
        lightmapped.Dispose();
    }
}
