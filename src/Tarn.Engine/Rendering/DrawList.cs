namespace Tarn.Engine.Rendering;

/// <summary>
/// What one frame draws: batches of triangles in drawing order over one shared vertex array. Buffers grow and are
/// reused, so building the same frame again allocates nothing.
/// </summary>
/// <remarks>
/// The render system keeps the list from frame to frame and rebuilds it only after something it shows has changed
/// (<see cref="World.DrawingRevision"/>, and the passes' own checks, <see cref="IRenderPass.ChangedSinceDrawn"/>).
/// </remarks>
public sealed class DrawList
{
    DrawVertex[] vertices = new DrawVertex[1024];
    DrawBatch[] batches = new DrawBatch[64];

    public int VertexCount { get; private set; }

    public int BatchCount { get; private set; }

    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>Increases every time the list is rebuilt; unchanged while frames reuse it.</summary>
    public int Revision { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        BatchCount = 0;
        Revision++;
    }

    /// <summary>Appends triangles, joining the last batch when texture, clip and key match.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> triangleVertices, in Rect? clip, long sortKey)
    {
        if (triangleVertices.Length == 0) return;
        if (triangleVertices.Length % 3 != 0) throw new ArgumentException("Triangles need vertices in groups of three.", nameof(triangleVertices));
        EnsureVertices(VertexCount + triangleVertices.Length);
        triangleVertices.CopyTo(vertices.AsSpan(VertexCount));

        var hasClip = clip.HasValue;
        var clipRect = clip.GetValueOrDefault();
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && last.HasClip == hasClip && (!hasClip || last.Clip == clipRect) && last.SortKey == sortKey
                && last.FirstVertex + last.VertexCount == VertexCount)
            {
                last.VertexCount += triangleVertices.Length;
                VertexCount += triangleVertices.Length;
                return;
            }
        }
        if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
        batches[BatchCount++] = new DrawBatch
        {
            Texture = texture,
            FirstVertex = VertexCount,
            VertexCount = triangleVertices.Length,
            HasClip = hasClip,
            Clip = clipRect,
            SortKey = sortKey,
        };
        VertexCount += triangleVertices.Length;
    }

    void EnsureVertices(int needed)
    {
        if (needed <= vertices.Length) return;
        var size = vertices.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref vertices, size);
    }
}
