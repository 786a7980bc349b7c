using System.Numerics;
using Tarn.Engine.Rendering;

namespace Tarn.Engine.Meshes;

/// <summary>
/// The 3D part of a frame's drawing, beside the 2D draw list: the perspective cameras by depth and the meshes they
/// all draw. A backend draws it first, each pass with its own depth buffer, then the 2D list over it. Arrays grow and
/// are reused, so an unchanged scene fills it again without allocating.
/// </summary>
public sealed class MeshDrawList
{
    MeshCameraPass[] passes = new MeshCameraPass[4];
    MeshDrawItem[] items = new MeshDrawItem[64];

    public int PassCount { get; private set; }

    public int ItemCount { get; private set; }

    public ReadOnlySpan<MeshCameraPass> Passes => passes.AsSpan(0, PassCount);

    public ReadOnlySpan<MeshDrawItem> Items => items.AsSpan(0, ItemCount);

    /// <summary>The directional light of the frame (direction travelled, colour times intensity) and the ambient colour.</summary>
    public Vector3 LightDirection { get; internal set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    public Color LightColor { get; internal set; } = Color.White;

    public Color AmbientColor { get; internal set; } = new(0.25f, 0.25f, 0.3f, 1f);

    public void Clear()
    {
        PassCount = 0;
        ItemCount = 0;
    }

    public void AddPass(in MeshCameraPass pass)
    {
        if (PassCount == passes.Length) Array.Resize(ref passes, passes.Length * 2);
        passes[PassCount++] = pass;
    }

    public void AddItem(in MeshDrawItem item)
    {
        if (ItemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[ItemCount++] = item;
    }
}

/// <summary>One perspective camera's view of the meshes: matrices, viewport (screen pixels) and what it clears.</summary>
public struct MeshCameraPass
{
    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Rect Viewport;
    public CameraClearFlags ClearFlags;
    public Color Background;
}

/// <summary>One mesh to draw: its world matrix, material values and, when light-mapped, the light map's texture and region.</summary>
public struct MeshDrawItem
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public Texture2D? Texture;
    public bool Lit;
    public Texture2D? Lightmap;

    /// <summary>Scale (x, y) and offset (z, w) applied to the second UV set to find the renderer's light-map region.</summary>
    public Vector4 LightmapScaleOffset;
}
