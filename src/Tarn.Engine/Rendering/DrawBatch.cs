namespace Tarn.Engine.Rendering;

/// <summary>
/// A run of triangles of the draw list that share a texture and a clip rectangle: its indices (three per triangle)
/// point into its own run of vertices. A null texture means plain white (vertex colours only).
/// </summary>
public struct DrawBatch
{
    public Texture2D? Texture;
    public int FirstVertex;
    public int VertexCount;
    public int FirstIndex;
    public int IndexCount;

    /// <summary>When set, pixels outside <see cref="Clip"/> (screen pixels, origin lower left) are not drawn.</summary>
    public bool HasClip;
    public Rect Clip;

    /// <summary>Drawing order key the batch was sorted by (lower draws first).</summary>
    public long SortKey;
}
