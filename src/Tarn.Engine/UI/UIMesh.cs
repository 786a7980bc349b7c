namespace Tarn.Engine.UI;

/// <summary>
/// The mesh of a graphic as a triangle stream: every three vertices make a triangle, a quad is six vertices
/// (top-left, top-right, bottom-right, bottom-right, bottom-left, top-left). Mesh effects edit it in place after the
/// graphic has filled it. Buffers are reused, so rebuilding allocates nothing once they have grown.
/// </summary>
public sealed class UIMesh
{
    UIVertex[] vertices = new UIVertex[24];
    int count;
    // Texts whose glyphs span several atlas pages mark where each page's vertices start.
    readonly List<(int Start, Texture2D? Texture)> textureRuns = [];

    public int currentVertCount => count;

    /// <summary>The vertices, editable in place.</summary>
    public Span<UIVertex> Vertices => vertices.AsSpan(0, count);

    public ref UIVertex this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), index, $"The mesh has {count} vertices.");
            return ref vertices[index];
        }
    }

    public void Clear()
    {
        count = 0;
        textureRuns.Clear();
    }

    public void AddVertex(in UIVertex v)
    {
        if (count == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[count++] = v;
    }

    public void AddTriangle(in UIVertex a, in UIVertex b, in UIVertex c)
    {
        AddVertex(a);
        AddVertex(b);
        AddVertex(c);
    }

    /// <summary>Adds a quad as two triangles: top-left, top-right, bottom-right; bottom-right, bottom-left, top-left.</summary>
    public void AddQuad(in UIVertex topLeft, in UIVertex topRight, in UIVertex bottomRight, in UIVertex bottomLeft)
    {
        AddVertex(topLeft);
        AddVertex(topRight);
        AddVertex(bottomRight);
        AddVertex(bottomRight);
        AddVertex(bottomLeft);
        AddVertex(topLeft);
    }

    /// <summary>Copies the triangle stream into a list (replacing its contents).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        for (var i = 0; i < count; i++) stream.Add(vertices[i]);
    }

    /// <summary>Appends a triangle stream (a multiple of three vertices).</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream.Count % 3 != 0) throw new ArgumentException($"A triangle stream needs vertices in groups of three, got {stream.Count}.", nameof(stream));
        foreach (var v in stream) AddVertex(v);
    }

    /// <summary>
    /// Says that the vertices added from now on sample <paramref name="texture"/> (a text's glyphs may span several
    /// atlas pages). A mesh effect that rebuilds the stream marks the pages again as it adds their vertices back.
    /// </summary>
    public void MarkTexture(Texture2D? texture)
    {
        if (textureRuns.Count > 0 && ReferenceEquals(textureRuns[^1].Texture, texture)) return;
        textureRuns.Add((count, texture));
    }

    /// <summary>Runs of vertices sampling one texture each, in order; none when the graphic's own texture applies.</summary>
    public int TextureRunCount => textureRuns.Count;

    public (int Start, Texture2D? Texture) GetTextureRun(int index) => textureRuns[index];
}
