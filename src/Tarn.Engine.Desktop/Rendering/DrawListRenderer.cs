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
/// indexed triangle list per batch with straight alpha blending, clip rectangles as scissor rectangles. The picture
/// is cleared to the background colour; the 3D part of the frame, when there is one, is drawn over it and under
/// everything 2D.
/// </summary>
/// <remarks>
/// The projection maps engine screen pixels (origin lower left, y up) straight onto the viewport, so positions
/// need no flip; texture rows are top first on the GPU, so v is flipped while copying vertices.
/// The list's vertices and indices stay in GPU buffers while its revision is unchanged, so a frame that shows the
/// same list converts and uploads nothing; buffers are reused frame to frame, so steady frames allocate nothing.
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
    int[] indices = new int[6144];
    readonly VertexPositionColorTexture[] backgroundQuad = new VertexPositionColorTexture[4];
    static readonly short[] QuadIndices = [0, 1, 2, 2, 3, 0];
    DynamicVertexBuffer? vertexBuffer;
    DynamicIndexBuffer? indexBuffer;
    // The list and revision the GPU buffers hold.
    DrawList? uploadedList;
    int uploadedRevision;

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
        var backBuffer = device.PresentationParameters;
        Draw(list, mapping, meshes, backBuffer.BackBufferWidth, backBuffer.BackBufferHeight);
    }

    /// <summary>Draws into the render target that is set, of <paramref name="targetWidth"/> × <paramref name="targetHeight"/> pixels.</summary>
    public void Draw(DrawList list, in ScreenMapping mapping, MeshDrawList? meshes, int targetWidth, int targetHeight)
    {
        textures.DropDestroyed();
        var picture = mapping.Picture;
        var whole = new PixelRect(0, 0, targetWidth, targetHeight);
        var clear = list.ClearColor;
        var background = new XnaColor(clear.r, clear.g, clear.b, 1f);
        // A picture that fills the window is cleared to the background colour; with letterbox bars the back buffer is
        // cleared black and the picture filled with a background quad (a clear would cover the bars too).
        var letterboxed = picture != whole;
        device.Viewport = new Viewport(0, 0, whole.Width, whole.Height);
        // Only the 3D part uses the depth and stencil buffers; a frame without it clears the colour alone.
        var hasMeshes = meshes is { PassCount: > 0 };
        var cleared = hasMeshes ? ClearOptions.Target | ClearOptions.DepthBuffer | ClearOptions.Stencil : ClearOptions.Target;
        device.Clear(cleared, letterboxed ? XnaColor.Black : background, 1f, 0);
        if (picture.IsEmpty) return;

        device.Viewport = new Viewport(picture.X, picture.Y, picture.Width, picture.Height);
        device.RasterizerState = Scissored;
        device.DepthStencilState = DepthStencilState.None;
        device.BlendState = BlendState.NonPremultiplied;
        effect.World = Matrix.Identity;
        effect.View = Matrix.Identity;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, mapping.ScreenWidth, 0, mapping.ScreenHeight, 0, 1);
        if (letterboxed) FillPicture(background, mapping);

        if (meshes is { PassCount: > 0 })
        {
            meshPass.Draw(meshes, mapping);
            device.Viewport = new Viewport(picture.X, picture.Y, picture.Width, picture.Height);
            device.RasterizerState = Scissored;
            device.DepthStencilState = DepthStencilState.None;
            device.BlendState = BlendState.NonPremultiplied;
        }
        if (list.IndexCount == 0) return;
        Upload(list);
        device.SetVertexBuffer(vertexBuffer);
        device.Indices = indexBuffer;

        foreach (ref readonly var batch in list.Batches)
        {
            if (batch.IndexCount < 3) continue;
            var scissor = batch.HasClip ? mapping.ScreenRectToWindow(batch.Clip) : picture;
            if (scissor.IsEmpty) continue;
            device.ScissorRectangle = new Rectangle(scissor.X, scissor.Y, scissor.Width, scissor.Height);
            ApplyTexture(batch.Texture);
            device.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, batch.FirstIndex, batch.IndexCount / 3);
        }
    }

    void FillPicture(XnaColor colour, in ScreenMapping mapping)
    {
        float w = mapping.ScreenWidth, h = mapping.ScreenHeight;
        backgroundQuad[0] = new VertexPositionColorTexture(new Vector3(0, 0, 0), colour, Vector2.Zero);
        backgroundQuad[1] = new VertexPositionColorTexture(new Vector3(w, 0, 0), colour, Vector2.Zero);
        backgroundQuad[2] = new VertexPositionColorTexture(new Vector3(w, h, 0), colour, Vector2.Zero);
        backgroundQuad[3] = new VertexPositionColorTexture(new Vector3(0, h, 0), colour, Vector2.Zero);
        var p = mapping.Picture;
        device.ScissorRectangle = new Rectangle(p.X, p.Y, p.Width, p.Height);
        device.BlendState = BlendState.Opaque;
        ApplyTexture(null);
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, backgroundQuad, 0, 4, QuadIndices, 0, 2);
        device.BlendState = BlendState.NonPremultiplied;
    }

    // Converts and uploads the list unless the buffers already hold this revision of it.
    void Upload(DrawList list)
    {
        if (ReferenceEquals(list, uploadedList) && list.Revision == uploadedRevision) return;
        var source = list.Vertices;
        if (vertices.Length < source.Length) vertices = new VertexPositionColorTexture[GrownSize(vertices.Length, source.Length)];
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            ref var target = ref vertices[i];
            target.Position = new Vector3(v.Position.X, v.Position.Y, 0);
            target.Color = new XnaColor(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
            target.TextureCoordinate = new Vector2(v.UV.X, 1f - v.UV.Y);
        }
        var sourceIndices = list.Indices;
        if (indices.Length < sourceIndices.Length) indices = new int[GrownSize(indices.Length, sourceIndices.Length)];
        sourceIndices.CopyTo(indices);

        if (vertexBuffer is null || vertexBuffer.VertexCount < source.Length)
        {
            vertexBuffer?.Dispose();
            vertexBuffer = new DynamicVertexBuffer(device, VertexPositionColorTexture.VertexDeclaration, vertices.Length, BufferUsage.WriteOnly);
        }
        if (indexBuffer is null || indexBuffer.IndexCount < sourceIndices.Length)
        {
            indexBuffer?.Dispose();
            indexBuffer = new DynamicIndexBuffer(device, IndexElementSize.ThirtyTwoBits, indices.Length, BufferUsage.WriteOnly);
        }
        vertexBuffer.SetData(vertices, 0, source.Length, SetDataOptions.Discard);
        indexBuffer.SetData(indices, 0, sourceIndices.Length, SetDataOptions.Discard);
        uploadedList = list;
        uploadedRevision = list.Revision;
    }

    static int GrownSize(int size, int needed)
    {
        while (size < needed) size *= 2;
        return size;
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
        vertexBuffer?.Dispose();
        indexBuffer?.Dispose();
        textures.Dispose();
        white.Dispose();
        effect.Dispose();
    }
}
