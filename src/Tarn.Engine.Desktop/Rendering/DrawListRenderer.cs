using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine.Desktop.Windowing;
using Tarn.Engine.Meshes;
using Tarn.Engine.Rendering;
using EngineTexture = Tarn.Engine.Texture2D;
using GpuTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tarn.Engine.Desktop.Rendering;

/// <summary>
/// Draws the engine's draw list into the letterboxed picture of the back buffer: one textured, vertex-coloured
/// triangle list per batch with straight alpha blending, clip rectangles as scissor rectangles. The 3D part of the
/// frame, when there is one, is drawn first, over the background and under everything 2D.
/// </summary>
/// <remarks>
/// The projection maps engine screen pixels (origin lower left, y up) straight onto the viewport, so positions
/// need no flip; texture rows are top first on the GPU, so v is flipped while copying vertices.
/// Vertex buffers are reused frame to frame, so steady frames allocate nothing.
/// </remarks>
internal sealed class DrawListRenderer : IDisposable
{
    // The scissor test stays on: unclipped batches get the whole picture as their scissor rectangle, so nothing
    // spills into the letterbox bars and no scissor state lingers from one batch or frame into the next.
    static readonly RasterizerState Scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    readonly GraphicsDevice device;
    readonly BasicEffect effect;
    readonly GpuTexture white;
    readonly GpuTextureCache textures;
    readonly MeshPassRenderer meshPass;
    VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[4096];
    readonly VertexPositionColorTexture[] background = new VertexPositionColorTexture[6];

    public DrawListRenderer(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        white = new GpuTexture(device, 1, 1, false, SurfaceFormat.Color) { Name = "white" };
        white.SetData([XnaColor.White]);
        textures = new GpuTextureCache(device);
        meshPass = new MeshPassRenderer(device, textures, white);
    }

    public int CachedTextureCount => textures.Count;

    public void Draw(DrawList list, in ScreenMapping mapping, MeshDrawList? meshes = null)
    {
        textures.DropDestroyed();
        // Clearing only covers the viewport, so the whole back buffer is the viewport while the bars are cleared.
        var backBuffer = device.PresentationParameters;
        device.Viewport = new Viewport(0, 0, backBuffer.BackBufferWidth, backBuffer.BackBufferHeight);
        device.Clear(XnaColor.Black);
        if (mapping.Picture.IsEmpty) return;

        var picture = mapping.Picture;
        device.Viewport = new Viewport(picture.X, picture.Y, picture.Width, picture.Height);
        device.RasterizerState = Scissored;
        device.DepthStencilState = DepthStencilState.None;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, mapping.ScreenWidth, 0, mapping.ScreenHeight, 0, 1);

        DrawBackground(list.ClearColor, mapping);
        if (meshes is { PassCount: > 0 })
        {
            meshPass.Draw(meshes, mapping);
            device.Viewport = new Viewport(picture.X, picture.Y, picture.Width, picture.Height);
            device.RasterizerState = Scissored;
            device.DepthStencilState = DepthStencilState.None;
            device.BlendState = BlendState.NonPremultiplied;
        }
        CopyVertices(list.Vertices);

        foreach (ref readonly var batch in list.Batches)
        {
            if (batch.VertexCount < 3) continue;
            var scissor = batch.HasClip ? mapping.ScreenRectToWindow(batch.Clip) : picture;
            if (scissor.IsEmpty) continue;
            device.ScissorRectangle = new Rectangle(scissor.X, scissor.Y, scissor.Width, scissor.Height);
            ApplyTexture(batch.Texture);
            device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, batch.FirstVertex, batch.VertexCount / 3);
        }
    }

    // The clear colour covers the picture only; the bars around it stay black.
    void DrawBackground(Engine.Color clear, in ScreenMapping mapping)
    {
        var c = new XnaColor(clear.r, clear.g, clear.b, 1f);
        float w = mapping.ScreenWidth, h = mapping.ScreenHeight;
        background[0] = new VertexPositionColorTexture(new Vector3(0, 0, 0), c, Vector2.Zero);
        background[1] = new VertexPositionColorTexture(new Vector3(w, 0, 0), c, Vector2.Zero);
        background[2] = new VertexPositionColorTexture(new Vector3(w, h, 0), c, Vector2.Zero);
        background[3] = background[0];
        background[4] = background[2];
        background[5] = new VertexPositionColorTexture(new Vector3(0, h, 0), c, Vector2.Zero);
        var p = mapping.Picture;
        device.ScissorRectangle = new Rectangle(p.X, p.Y, p.Width, p.Height);
        device.BlendState = BlendState.Opaque;
        ApplyTexture(null);
        device.DrawUserPrimitives(PrimitiveType.TriangleList, background, 0, 2);
        device.BlendState = BlendState.NonPremultiplied;
    }

    void CopyVertices(ReadOnlySpan<DrawVertex> source)
    {
        if (vertices.Length < source.Length)
        {
            var size = vertices.Length;
            while (size < source.Length) size *= 2;
            vertices = new VertexPositionColorTexture[size];
        }
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            ref var target = ref vertices[i];
            target.Position = new Vector3(v.Position.X, v.Position.Y, 0);
            target.Color = new XnaColor(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
            target.TextureCoordinate = new Vector2(v.UV.X, 1f - v.UV.Y);
        }
    }

    void ApplyTexture(EngineTexture? texture)
    {
        effect.Texture = texture is null ? white : textures.Get(texture);
        effect.CurrentTechnique.Passes[0].Apply();
        device.SamplerStates[0] = texture switch
        {
            { filterMode: FilterMode.Point, wrapMode: TextureWrapMode.Repeat } => SamplerState.PointWrap,
            { filterMode: FilterMode.Point } => SamplerState.PointClamp,
            { wrapMode: TextureWrapMode.Repeat } => SamplerState.LinearWrap,
            _ => SamplerState.LinearClamp,
        };
    }

    public void Dispose()
    {
        meshPass.Dispose();
        textures.Dispose();
        white.Dispose();
        effect.Dispose();
    }
}
