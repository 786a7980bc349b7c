namespace Tarn.Engine.Rendering;

/// <summary>
/// What one frame draws: batches of indexed triangles in drawing order over one shared vertex array (a quad is four
/// vertices and six indices). Buffers grow and are reused, so building the same frame again allocates nothing.
/// </summary>
/// <remarks>
/// The render system keeps the list from frame to frame and rebuilds it only after something it shows has changed
/// (<see cref="World.DrawingRevision"/>, and the passes' own checks, <see cref="IRenderPass.ChangedSinceDrawn"/>).
/// </remarks>
public sealed class DrawList
{
    DrawVertex[] vertices = new DrawVertex[1024];
    int[] indices = new int[1536];
    DrawBatch[] batches = new DrawBatch[64];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public int BatchCount { get; private set; }

    public Color ClearColor { get; set; } = Color.Black;

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>Increases every time the list is rebuilt; unchanged while frames reuse it.</summary>
    public int Revision { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        BatchCount = 0;
        Revision++;
    }

    /// <summary>Appends triangles, joining the last batch when texture, clip and key match.</summary>
    public void AddTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> triangleVertices, in Rect? clip, long sortKey)
    {
        if (triangleVertices.Length == 0) return;
        if (triangleVertices.Length % 3 != 0) throw new ArgumentException("Triangles need vertices in groups of three.", nameof(triangleVertices));
        var first = VertexCount;
        var target = Append(texture, triangleVertices.Length, triangleVertices.Length, clip, sortKey);
        for (var i = 0; i < target.Length; i++) target[i] = first + i;
        triangleVertices.CopyTo(vertices.AsSpan(first));
    }

    /// <summary>
    /// Appends a quad of four corners in turn round its edge (drawn as the triangles 0-1-2 and 2-3-0), joining the
    /// last batch when texture, clip and key match.
    /// </summary>
    public void AddQuad(Texture2D? texture, ReadOnlySpan<DrawVertex> corners, in Rect? clip, long sortKey)
    {
        if (corners.Length != 4) throw new ArgumentException($"A quad needs four corners, got {corners.Length}.", nameof(corners));
        var first = VertexCount;
        var target = Append(texture, 4, 6, clip, sortKey);
        target[0] = first;
        target[1] = first + 1;
        target[2] = first + 2;
        target[3] = first + 2;
        target[4] = first + 3;
        target[5] = first;
        corners.CopyTo(vertices.AsSpan(first));
    }

    // Makes room for the vertices and indices, counts them into the last batch or a new one, and returns the span
    // the caller fills with indices.
    Span<int> Append(Texture2D? texture, int vertexCount, int indexCount, in Rect? clip, long sortKey)
    {
        EnsureVertices(VertexCount + vertexCount);
        if (indices.Length < IndexCount + indexCount) Array.Resize(ref indices, Math.Max(IndexCount + indexCount, indices.Length * 2));
        var target = indices.AsSpan(IndexCount, indexCount);

        var hasClip = clip.HasValue;
        var clipRect = clip.GetValueOrDefault();
        var joined = false;
        if (BatchCount > 0)
        {
            ref var last = ref batches[BatchCount - 1];
            if (ReferenceEquals(last.Texture, texture) && last.HasClip == hasClip && (!hasClip || last.Clip == clipRect) && last.SortKey == sortKey
                && last.FirstVertex + last.VertexCount == VertexCount)
            {
                last.VertexCount += vertexCount;
                last.IndexCount += indexCount;
                joined = true;
            }
        }
        if (!joined)
        {
            if (BatchCount == batches.Length) Array.Resize(ref batches, batches.Length * 2);
            batches[BatchCount++] = new DrawBatch
            {
                Texture = texture,
                FirstVertex = VertexCount,
                VertexCount = vertexCount,
                FirstIndex = IndexCount,
                IndexCount = indexCount,
                HasClip = hasClip,
                Clip = clipRect,
                SortKey = sortKey,
            };
        }
        VertexCount += vertexCount;
        IndexCount += indexCount;
        return target;
    }

    void EnsureVertices(int needed)
    {
        if (needed <= vertices.Length) return;
        var size = vertices.Length;
        while (size < needed) size *= 2;
        Array.Resize(ref vertices, size);
    }
}
