using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tarn.Engine.Meshes;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Tarn.Engine.Desktop.Rendering;

/// <summary>
/// GPU vertex and index buffers of engine meshes, uploaded on first draw and again when the mesh's version moves.
/// The light-map region of a renderer is baked into its copy's second UV set (the fixed effects have no UV
/// transform), so a mesh has one copy per light-map scale-offset in use.
/// </summary>
internal sealed class GpuMeshCache(GraphicsDevice device) : IDisposable
{
    internal sealed class Entry
    {
        public VertexBuffer? Vertices;
        public IndexBuffer? Indices;
        public int Version;
        public int TriangleCount;
        public bool Used;
    }

    static readonly Vector4 NoRegion = new(1, 1, 0, 0);
    readonly Dictionary<(Mesh Mesh, Vector4 Region), Entry> entries = [];
    MeshVertex[] scratch = new MeshVertex[256];

    public int Count => entries.Count;

    public Entry Get(Mesh mesh, Vector4? lightmapRegion)
    {
        var key = (mesh, lightmapRegion ?? NoRegion);
        if (!entries.TryGetValue(key, out var entry))
        {
            entry = new Entry();
            entries.Add(key, entry);
        }
        entry.Used = true;
        if (entry.Vertices is null || entry.Version != mesh.Version) Upload(entry, mesh, key.Item2);
        return entry;
    }

    void Upload(Entry entry, Mesh mesh, Vector4 region)
    {
        var positions = mesh.vertices;
        var normals = mesh.normals;
        var uv = mesh.uv;
        var uv2 = mesh.uv2.Length != 0 ? mesh.uv2 : uv;
        var colours = mesh.colors32;
        var n = positions.Length;
        if (scratch.Length < n) scratch = new MeshVertex[Math.Max(n, scratch.Length * 2)];
        for (var i = 0; i < n; i++)
        {
            ref var v = ref scratch[i];
            var p = positions[i];
            v.Position = new XnaVector3(p.X, p.Y, p.Z);
            var normal = normals.Length != 0 ? normals[i] : Vector3.UnitY;
            v.Normal = new XnaVector3(normal.X, normal.Y, normal.Z);
            var c = colours.Length != 0 ? colours[i] : new Color32(255, 255, 255, 255);
            v.Color = new XnaColor(c.r, c.g, c.b, c.a);
            var t = uv.Length != 0 ? uv[i] : Vector2.Zero;
            // Engine v runs up from the bottom row; GPU rows are top first.
            v.TextureCoordinate = new XnaVector2(t.X, 1f - t.Y);
            var l = uv2.Length != 0 ? uv2[i] * new Vector2(region.X, region.Y) + new Vector2(region.Z, region.W) : Vector2.Zero;
            v.LightmapCoordinate = new XnaVector2(l.X, 1f - l.Y);
        }
        if (entry.Vertices is null || entry.Vertices.VertexCount < n)
        {
            entry.Vertices?.Dispose();
            entry.Vertices = new VertexBuffer(device, MeshVertex.Declaration, Math.Max(n, 1), BufferUsage.WriteOnly);
        }
        if (n > 0) entry.Vertices.SetData(scratch, 0, n);
        var indices = mesh.triangles;
        if (entry.Indices is null || entry.Indices.IndexCount < indices.Length)
        {
            entry.Indices?.Dispose();
            entry.Indices = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(indices.Length, 3), BufferUsage.WriteOnly);
        }
        if (indices.Length > 0) entry.Indices.SetData(indices);
        entry.TriangleCount = indices.Length / 3;
        entry.Version = mesh.Version;
    }

    /// <summary>Releases the copies no draw asked for since the last sweep (destroyed meshes, old regions).</summary>
    public void Sweep()
    {
        foreach (var (key, entry) in entries)
        {
            if (entry.Used && !key.Mesh.IsDestroyed) { entry.Used = false; continue; }
            entry.Vertices?.Dispose();
            entry.Indices?.Dispose();
            entries.Remove(key);
        }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values)
        {
            entry.Vertices?.Dispose();
            entry.Indices?.Dispose();
        }
        entries.Clear();
    }
}
