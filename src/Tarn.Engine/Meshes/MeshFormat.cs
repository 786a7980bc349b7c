/*
 * Converts meshes to and from a compact little-endian binary file and registers the reader as the
 * loader for that extension. Write validates the mesh, sizes one buffer exactly and fills it front
 * to back; Read checks the header and total length first, then walks the same streams in the same
 * order and validates the result. VertexSize gives both sides the bytes per vertex, so a change to
 * the streams must touch Write, Read and VertexSize together.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarn.Engine.Meshes;

/// <summary>
/// The engine's own mesh file (".mesh"), which content builds write from model sources: the magic "TMSH", a format
/// version, which vertex streams follow, the vertex and index counts, then the streams (positions, normals, UVs,
/// second UVs as little-endian floats; colours as RGBA bytes) and the 32-bit indices.
/// </summary>
public static class MeshFormat
{
    public const string Extension = ".mesh";
    /// <summary>
    /// Written little-endian, the low byte 0x54 comes first, so the file starts with the letters T,
    /// M, S, H in reading order.
    /// </summary>
    const uint Magic = 0x48534D54; // "TMSH"
    const ushort Version = 1;
    /// <summary>
    /// Magic 4, version 2, stream flags 2, vertex count 4 and index count 4 bytes; the streams
    /// start right after.
    /// </summary>
    const int HeaderSize = 16;

    /// <summary>
    /// These bits are stored in the file, so renumbering one changes the meaning of files already
    /// written.
    /// </summary>
    [Flags]
    enum Streams : ushort
    {
        None = 0,
        Normals = 1,
        UV = 2,
        UV2 = 4,
        Colours = 8,
    }

    public static byte[] Write(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        // Validation also guarantees that each optional array is empty or holds one entry per
        // vertex, which the size computed below relies on.
        if (mesh.Validate() is { } problem) throw new InvalidDataException($"Mesh '{mesh.name}' cannot be written: {problem}.");
        var n = mesh.vertexCount;
        var streams = (mesh.normals.Length != 0 ? Streams.Normals : 0) | (mesh.uv.Length != 0 ? Streams.UV : 0)
            | (mesh.uv2.Length != 0 ? Streams.UV2 : 0) | (mesh.colors32.Length != 0 ? Streams.Colours : 0);
        // For example, 3 vertices with normals and UVs and 3 indices take 16 + 3 * 32 + 3 * 4 =
        // 124 bytes.
        var bytes = new byte[HeaderSize + n * VertexSize(streams) + mesh.triangles.Length * 4];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], Version);
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], (ushort)streams);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], n);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], mesh.triangles.Length);
        var at = HeaderSize;
        // Stream order is part of the format and must match Read. An empty array writes nothing,
        // in step with its cleared flag.
        foreach (var p in mesh.vertices) at = WriteFloats(span, at, p.X, p.Y, p.Z);
        foreach (var v in mesh.normals) at = WriteFloats(span, at, v.X, v.Y, v.Z);
        foreach (var t in mesh.uv) at = WriteFloats(span, at, t.X, t.Y);
        foreach (var t in mesh.uv2) at = WriteFloats(span, at, t.X, t.Y);
        foreach (var c in mesh.colors32)
        {
            span[at++] = c.r; span[at++] = c.g; span[at++] = c.b; span[at++] = c.a;
        }
        foreach (var i in mesh.triangles)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[at..], i);
            at += 4;
        }
        return bytes;
    }

    /// <summary>Reads a mesh file; anything malformed or undrawable throws <see cref="InvalidDataException"/> naming the mesh.</summary>
    public static Mesh Read(ReadOnlySpan<byte> data, string name)
    {
        // The length is tested first so that the fixed-offset header reads below stay inside the
        // data.
        if (data.Length < HeaderSize || BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic)
            throw Bad(name, "it is not a mesh file (no TMSH header)");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(data[4..]);
        if (version != Version) throw Bad(name, $"its format version {version} is not {Version}");
        var streams = (Streams)BinaryPrimitives.ReadUInt16LittleEndian(data[6..]);
        // An unknown bit would mean data that VertexSize does not count, so it is refused by name
        // here.
        if ((streams & ~(Streams.Normals | Streams.UV | Streams.UV2 | Streams.Colours)) != 0) throw Bad(name, $"it names unknown vertex streams ({(ushort)streams:X})");
        var n = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
        var indexCount = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
        if (n < 0 || indexCount < 0) throw Bad(name, $"it declares {n} vertices and {indexCount} indices");
        // Checked against the data before anything is allocated, so a lying header cannot ask for gigabytes.
        var expected = HeaderSize + (long)n * VertexSize(streams) + (long)indexCount * 4;
        // The sum is done in long so large counts cannot wrap, and an exact match means the loops
        // below consume the data to its last byte.
        if (expected != data.Length) throw Bad(name, $"its {data.Length} bytes do not match the {expected} its header declares");

        var at = HeaderSize;
        var positions = new Vector3[n];
        for (var i = 0; i < n; i++, at += 12) positions[i] = new Vector3(Float(data, at), Float(data, at + 4), Float(data, at + 8));
        // A missing stream becomes an empty array, which Mesh takes as absent, and leaves the
        // offset where it is.
        var normals = new Vector3[streams.HasFlag(Streams.Normals) ? n : 0];
        for (var i = 0; i < normals.Length; i++, at += 12) normals[i] = new Vector3(Float(data, at), Float(data, at + 4), Float(data, at + 8));
        var uv = new Vector2[streams.HasFlag(Streams.UV) ? n : 0];
        for (var i = 0; i < uv.Length; i++, at += 8) uv[i] = new Vector2(Float(data, at), Float(data, at + 4));
        var uv2 = new Vector2[streams.HasFlag(Streams.UV2) ? n : 0];
        for (var i = 0; i < uv2.Length; i++, at += 8) uv2[i] = new Vector2(Float(data, at), Float(data, at + 4));
        var colours = new Color32[streams.HasFlag(Streams.Colours) ? n : 0];
        for (var i = 0; i < colours.Length; i++, at += 4) colours[i] = new Color32(data[at], data[at + 1], data[at + 2], data[at + 3]);
        var indices = new int[indexCount];
        for (var i = 0; i < indexCount; i++, at += 4) indices[i] = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);

        var mesh = new Mesh(name) { vertices = positions, normals = normals, uv = uv, uv2 = uv2, colors32 = colours, triangles = indices };
        // The length check says nothing about values; this catches indices outside the vertices,
        // partial triangles and non-finite positions.
        if (mesh.Validate() is { } problem) throw Bad(name, problem);
        return mesh;
    }

    /// <summary>
    /// Positions are always present, hence the base of 12; with all four optional streams a vertex
    /// takes 44 bytes.
    /// </summary>
    static int VertexSize(Streams s) => 12 + (s.HasFlag(Streams.Normals) ? 12 : 0) + (s.HasFlag(Streams.UV) ? 8 : 0) + (s.HasFlag(Streams.UV2) ? 8 : 0) + (s.HasFlag(Streams.Colours) ? 4 : 0);

    static float Float(ReadOnlySpan<byte> data, int at) => BinaryPrimitives.ReadSingleLittleEndian(data[at..]);

    /// <summary>
    /// Returns the offset just past the last float, which the caller must carry into its next
    /// write.
    /// </summary>
    static int WriteFloats(Span<byte> span, int at, params ReadOnlySpan<float> values)
    {
        foreach (var v in values)
        {
            BinaryPrimitives.WriteSingleLittleEndian(span[at..], v);
            at += 4;
        }
        return at;
    }

    static InvalidDataException Bad(string name, string problem) => new($"Mesh '{name}': {problem}.");

#pragma warning disable CA2255 // the engine registers its own asset kinds when it loads; Assets sits below Meshes and cannot name it
    /// <summary>
    /// The runtime runs this once, before other code in the module is used, so no explicit setup
    /// call is needed for mesh files to be known.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterAssetKind() =>
        AssetKinds.Register(new AssetKind(typeof(Mesh), [Extension], static s => Read(s.Bytes.Span, s.Name)));
#pragma warning restore CA2255
}
